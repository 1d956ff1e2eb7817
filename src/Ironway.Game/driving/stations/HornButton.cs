using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.UI;
using Ironway.Game.Ui;
using Ironway.Game.Ui.Gameplay;
using static Ironway.Game.Ui.UiKit;

namespace Ironway.Game.Driving.Stations;

/// <summary>The HUD's horn: a round button beside the brake pedal, held to sound.</summary>
public static class HornButton
{
    public static readonly Vector2 Position = new(240, 165);
    public const float Size = 124;

    /// <summary>Adds the "Horn" button (with its <see cref="HornCheckScript"/>) to the driving HUD's canvas.</summary>
    public static GameObject Add(GameObject hudCanvas)
    {
        var horn = Rect(hudCanvas, HudNames.Horn, new Vector2(0, 0), Position, new Vector2(Size, Size));
        horn.AddComponent(new Image { color = Accent, cornerRadius = Size / 2, raycastTarget = true, outlineColor = new Color(0.08f, 0.11f, 0.16f, 0.6f), outlineWidth = 5 });
        Caption(horn, "HornLabel", "HORN", 26, new Color(0.1f, 0.1f, 0.12f));
        horn.AddComponent(new HornCheckScript());
        return horn;
    }
}
