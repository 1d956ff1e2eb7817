using Ironway.Engine;
using Ironway.Engine.Render;
using Ironway.Engine.UI;
using Ironway.Game.Core;

namespace Ironway.Game.Driving.Stations;

/// <summary>Shows the chosen race's prize and the player's train picture beside it.</summary>
public class PrizeHandler : Component
{
    public Image player;
    /// <summary>One picture per train index.</summary>
    public List<Texture> trainsTexture = new();

    public override void Start()
    {
        int train = GlobalVariables.i_CurrentTrainSelected;
        if (player != null && train >= 0 && train < trainsTexture.Count && trainsTexture[train] != null)
            player.texture = trainsTexture[train];
        var text = GetComponent<Text>();
        var saved = GameManager.Instance;
        if (text == null || saved?.Prize == null) return;
        int path = saved.pathIndex;
        if (path >= 0 && path < saved.Prize.Length) text.text = saved.Prize[path].ToString();
    }
}
