using Ironway.Engine;
using Ironway.Engine.UI;

namespace Ironway.Game;

/// <summary>Lights the arrow of the swipe slider that points toward the armed junction branch.</summary>
public class SwipeHint : Component
{
    public Text left, right;
    public Color idle = new(0.72f, 0.78f, 0.86f);
    public Color lit = Color.FromHex(0x3DDC84);
    private float _t;

    public override void Awake() => lit = CueColours.Go(lit);

    public override void Update()
    {
        var gm = GamePlayManager.Instance;
        var d = gm == null ? eDIRECTION_TO_CHANGE.None : gm.mDirectionToChange;
        _t += Time.unscaledDeltaTime;
        bool on = ((int)(_t / 0.35f) & 1) == 0;
        if (left != null) left.color = d == eDIRECTION_TO_CHANGE.Left && on ? lit : idle;
        if (right != null) right.color = d == eDIRECTION_TO_CHANGE.Right && on ? lit : idle;
    }
}
