using Ironway.Engine;
using Ironway.Engine.UI;
using Ironway.Game.Core;

namespace Ironway.Game.Ui.Gameplay;

/// <summary>
/// The last couple of seconds of frame times, fed by the program after every frame: how long
/// the engine step and the drawing took. The overlay reads its median and 99th percentile.
/// </summary>
public sealed class RecentFrameTimes
{
    public const int Frames = 120;
    private readonly float[] _update = new float[Frames], _draw = new float[Frames], _dt = new float[Frames];
    private readonly float[] _scratch = new float[Frames];
    private int _next, _count;

    public int Count => _count;

    /// <summary>The frame times of a game (made on first use and kept in its services).</summary>
    public static RecentFrameTimes Of(Runtime rt)
    {
        var services = GameContext.Of(rt).Services;
        var times = services.Get<RecentFrameTimes>();
        if (times == null) services.Set(times = new RecentFrameTimes());
        return times;
    }

    public void Record(double updateMs, double drawMs, float frameSeconds)
    {
        _update[_next] = (float)updateMs;
        _draw[_next] = (float)drawMs;
        _dt[_next] = frameSeconds;
        _next = (_next + 1) % Frames;
        if (_count < Frames) _count++;
    }

    public float UpdatePercentile(float p) => Percentile(_update, p);
    public float DrawPercentile(float p) => Percentile(_draw, p);

    /// <summary>Frames a second over the recorded frames.</summary>
    public float Fps()
    {
        double sum = 0;
        for (int i = 0; i < _count; i++) sum += _dt[i];
        return sum <= 0 ? 0 : (float)(_count / sum);
    }

    private float Percentile(float[] values, float p)
    {
        if (_count == 0) return 0;
        Array.Copy(values, _scratch, _count);
        Array.Sort(_scratch, 0, _count);
        int i = Math.Clamp((int)MathF.Ceiling(p * _count) - 1, 0, _count - 1);
        return _scratch[i];
    }
}

/// <summary>F3 shows and hides the frame-time overlay (off at start): fps, update and draw ms, p50 and p99.</summary>
public class FrameTimeOverlay : Component
{
    public GameObject panel;
    public Text text;
    /// <summary>Seconds between two refreshes of the figures.</summary>
    public float period = 0.5f;
    private float _wait;

    public override void Update()
    {
        if (Runtime.Input.GetKeyDown(Engine.Input.Key.F3) && panel != null)
        {
            panel.SetActive(!panel.activeSelf);
            _wait = 0;
        }
        if (panel == null || !panel.activeSelf || text == null) return;
        _wait -= Time.unscaledDeltaTime;
        if (_wait > 0) return;
        _wait = period;
        var t = RecentFrameTimes.Of(Runtime);
        // formatted only while shown, twice a second
        text.text = string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{t.Fps():0} fps\nupdate {t.UpdatePercentile(0.5f):0.00} / {t.UpdatePercentile(0.99f):0.00} ms\ndraw   {t.DrawPercentile(0.5f):0.00} / {t.DrawPercentile(0.99f):0.00} ms\n(p50 / p99)");
    }
}
