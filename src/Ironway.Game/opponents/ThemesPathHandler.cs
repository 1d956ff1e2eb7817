using Ironway.Engine;
using Ironway.Engine.Render;
using Ironway.Game.Core;
using Ironway.Game.Driving;
using Ironway.Game.World;

namespace Ironway.Game.Opponents;

/// <summary>One race route's look: its scenery, where it finishes, its sky.</summary>
public sealed class ThemesInfo
{
    public GameObject theme;
    public Transform finalPosition;
    public SkyLook skyBox;
}

/// <summary>Chooses the race route's scenery, sky and finish, then starts the race.</summary>
public class ThemesPathHandler : Component
{
    public ThemesInfo[] _themesInfo = Array.Empty<ThemesInfo>();
    /// <summary>The far ground, tinted to the route's sky.</summary>
    public MeshRenderer ground;

    public void RequestToSetTheme(int tIndex)
    {
        if (_themesInfo.Length == 0) return;
        // a route the scene does not have races on the first one
        if (tIndex < 0 || tIndex >= _themesInfo.Length) tIndex = 0;
        var gm = GameManager.Instance;
        if (gm != null) gm.themesIndex = tIndex;
        foreach (var t in _themesInfo) t?.theme?.SetActive(false);
        var chosen = _themesInfo[tIndex];
        chosen?.theme?.SetActive(true);
        if (chosen?.skyBox != null)
        {
            chosen.skyBox.ApplyTo(Runtime.RenderSettings);
            if (ground?.material != null) ground.material.color = chosen.skyBox.ground;
        }
        var map = PointerHandler.Instance;
        if (map != null && chosen?.finalPosition != null) map.finalPosition = chosen.finalPosition;
        TrainMultiPlayerManager.Instance?.RequestToStartRace();
    }
}

/// <summary>Shows the scenery of the route the player chose (<see cref="GameManager.pathIndex"/>).</summary>
public class ThemesHandler : Component
{
    public GameObject[] Themes = Array.Empty<GameObject>();

    public override void Start()
    {
        int chosen = GameManager.Instance?.pathIndex ?? 0;
        if (chosen < 0 || chosen >= Themes.Length) chosen = 0;
        for (int i = 0; i < Themes.Length; i++) Themes[i]?.SetActive(i == chosen);
    }
}
