using Ironway.Engine;
using Ironway.Engine.Input;

namespace Ironway.Game.Core;

/// <summary>
/// Lives across scene loads and keeps the game in line with its settings: volumes, UI scale
/// and full screen as soon as they change, F11 for full screen anywhere, and the window's
/// place and size remembered once it has rested there for a moment.
/// </summary>
public class SettingsKeeper : Component
{
    /// <summary>Seconds a new window place must hold before it is written (a drag writes once).</summary>
    public const float WindowSettleSeconds = 0.5f;

    private GameSettings _settings;
    private WindowPlacement _seen;
    private float _steady;

    /// <summary>The running game's settings (made from its store on first use).</summary>
    public static GameSettings Settings(Runtime rt)
    {
        if (rt == null) return null;
        var m = GameContext.Of(rt).Menus;
        return m.settings ??= new GameSettings(rt.Prefs);
    }

    public override void Awake()
    {
        _settings = Settings(Runtime);
        _settings.Changed += Apply;
        Apply();
        var app = Runtime.App;
        if (_settings.window is WindowPlacement w && !_settings.fullScreen) app.windowRequest = w;
    }

    public override void OnDestroy()
    {
        if (_settings != null) _settings.Changed -= Apply;
    }

    /// <summary>Puts every setting into effect.</summary>
    public void Apply()
    {
        var s = _settings;
        Runtime.Audio.musicVolume = s.musicVolume / 100f;
        Runtime.Audio.effectsVolume = s.effectsVolume / 100f;
        Runtime.UI.uiScale = s.uiScale / 100f;
        Runtime.App.fullScreen = s.fullScreen;
    }

    public override void Update()
    {
        var input = Runtime.Input;
        if (input.GetKeyDown(Key.F11)) _settings.SetFullScreen(!_settings.fullScreen);
        var app = Runtime.App;
        if (!app.hasWindow || app.fullScreen || app.windowRequest != null) { _steady = 0; return; }
        var now = new WindowPlacement(app.windowX, app.windowY, app.screenWidth, app.screenHeight);
        if (now != _seen) { _seen = now; _steady = 0; return; }
        if (_steady < WindowSettleSeconds)
        {
            _steady += Time.unscaledDeltaTime;
            if (_steady >= WindowSettleSeconds) _settings.RememberWindow(now);
        }
    }
}
