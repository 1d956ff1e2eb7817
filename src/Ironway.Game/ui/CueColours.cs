using Ironway.Engine;
using Ironway.Game.Core;

namespace Ironway.Game.Ui;

/// <summary>
/// The colours that tell go from stop: signal lamps, junction boards, the swipe hint. With the
/// colour-blind-safe setting on, go is a clear blue and stop an orange red, a pair that reads
/// apart in every common kind of colour blindness; scenes take them as they are built.
/// </summary>
public static class CueColours
{
    public static readonly Color SafeGo = new(0.2f, 0.62f, 1f);
    public static readonly Color SafeStop = new(1f, 0.38f, 0.05f);

    /// <summary>True when the running game's player asked for the colour-blind-safe palette.</summary>
    public static bool Safe
    {
        get
        {
            var rt = Runtime.Current;
            return rt != null && SettingsKeeper.Settings(rt).colourBlindSafe;
        }
    }

    public static Color Go(Color normal) => Safe ? SafeGo : normal;
    public static Color Stop(Color normal) => Safe ? SafeStop : normal;
}
