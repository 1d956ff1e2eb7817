using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.UI;
using Ironway.Game.Core;
using Ironway.Game.Driving;
using Ironway.Game.Ui;

namespace Ironway.Game.Ui.Gameplay;

/// <summary>
/// While a junction is armed, the arrow of the swipe slider that points toward the branch to
/// take lights up and pulses; the other arrow stays dim and still.
/// </summary>
public class SwipeHint : Component
{
    public Text left, right;
    public Color idle = new(0.72f, 0.78f, 0.86f);
    public Color lit = Color.FromHex(0x3DDC84);
    /// <summary>Pulses a second, and how much the lit arrow grows at the top of one.</summary>
    public float pulsesPerSecond = 2.5f, grow = 0.35f;
    private float _t;

    public override void Awake() => lit = CueColours.Go(lit);

    public override void Update()
    {
        var gm = GamePlayManager.Instance;
        var d = gm == null ? eDIRECTION_TO_CHANGE.None : gm.mDirectionToChange;
        _t += Time.unscaledDeltaTime;
        float wave = 0.5f + 0.5f * MathF.Sin(_t * MathF.PI * 2 * pulsesPerSecond);
        Show(left, d == eDIRECTION_TO_CHANGE.Left, wave);
        Show(right, d == eDIRECTION_TO_CHANGE.Right, wave);
    }

    private void Show(Text arrow, bool armed, float wave)
    {
        if (arrow == null) return;
        arrow.color = armed ? Color.Lerp(idle, lit, 0.55f + 0.45f * wave) : idle;
        float s = armed ? 1 + grow * wave : 1;
        arrow.transform.localScale = new Vector3(s, s, 1);
    }
}
