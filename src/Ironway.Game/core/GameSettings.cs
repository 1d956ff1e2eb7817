using Ironway.Engine;
using Ironway.Engine.Input;
using Ironway.Engine.Prefs;

namespace Ironway.Game.Core;

/// <summary>The driving controls a key can be bound to.</summary>
public enum DriveAction { ThrottleUp, ThrottleDown, Brake, Reverse, Horn, Camera, JunctionLeft, JunctionRight, Lights, Pause }

/// <summary>
/// The desktop settings: music and effects volume, full screen, the window's place and size,
/// UI scale, the colour-blind-safe palette, the gamepad and the key of every driving control.
/// They are saved in the progress store, each under its own key, and written the moment they
/// change; a value that is missing, of the wrong type or out of range reads as its default.
/// </summary>
public sealed class GameSettings
{
    public const string MusicKey = SaveKeys.MusicVolume, EffectsKey = SaveKeys.EffectsVolume, FullScreenKey = SaveKeys.FullScreen,
        WindowXKey = SaveKeys.WindowX, WindowYKey = SaveKeys.WindowY, WindowWidthKey = SaveKeys.WindowWidth, WindowHeightKey = SaveKeys.WindowHeight,
        UiScaleKey = SaveKeys.UiScale, ColourBlindKey = SaveKeys.ColourBlindSafe, GamepadKey = SaveKeys.GamepadEnabled,
        AnalyticsKey = SaveKeys.AnalyticsConsent, RemindersKey = SaveKeys.RemindersEnabled;
    /// <summary>The key of a control's binding: "Key" + control + slot (1 main, 2 second).</summary>
    public static string BindingKey(DriveAction a, int slot) => SaveKeys.BindingPrefix + a + slot;

    public const int DefaultMusic = 80, DefaultEffects = 100, DefaultUiScale = 100;
    /// <summary>The UI sizes the settings page steps through, in percent.</summary>
    public static readonly int[] UiScaleSteps = { 75, 90, 100, 115, 130, 150 };
    public const int MinWindowWidth = 320, MinWindowHeight = 240, MaxWindowSide = 8192, MaxWindowOffset = 16384;

    public static readonly DriveAction[] Actions = Enum.GetValues<DriveAction>();

    /// <summary>The keys a fresh game has: a main key and a second one (none where there is no second).</summary>
    public static (Key main, Key second) DefaultKeys(DriveAction a) => a switch
    {
        DriveAction.ThrottleUp => (Key.W, Key.Up),
        DriveAction.ThrottleDown => (Key.S, Key.Down),
        DriveAction.Brake => (Key.Space, Key.B),
        DriveAction.Reverse => (Key.R, Key.None),
        DriveAction.Horn => (Key.H, Key.None),
        DriveAction.Camera => (Key.C, Key.None),
        DriveAction.JunctionLeft => (Key.A, Key.Left),
        DriveAction.JunctionRight => (Key.D, Key.Right),
        DriveAction.Lights => (Key.L, Key.None),
        DriveAction.Pause => (Key.P, Key.None),
        _ => (Key.None, Key.None),
    };

    /// <summary>Keys that are the game's own and never bound to a control (Escape is the back key, F3 the frame times, Tab the driver's strip, O the autopilot).</summary>
    public static bool Reserved(Key k) => k is Key.None or Key.F11 or Key.Enter or Key.Tab or Key.Escape or Key.F3 or Key.O;

    public static string Label(DriveAction a) => a switch
    {
        DriveAction.ThrottleUp => "Power up",
        DriveAction.ThrottleDown => "Power down",
        DriveAction.Brake => "Brake",
        DriveAction.Reverse => "Reverse",
        DriveAction.Horn => "Horn",
        DriveAction.Camera => "Camera",
        DriveAction.JunctionLeft => "Junction left",
        DriveAction.JunctionRight => "Junction right",
        DriveAction.Lights => "Lights",
        DriveAction.Pause => "Pause",
        _ => a.ToString(),
    };

    public static string KeyLabel(Key k) => k switch
    {
        Key.None => "—",
        Key.Space => "Space",
        Key.Escape => "Esc",
        Key.Up => "↑", Key.Down => "↓", Key.Left => "←", Key.Right => "→",
        Key.LeftShift => "L-Shift", Key.RightShift => "R-Shift",
        Key.LeftControl => "L-Ctrl", Key.RightControl => "R-Ctrl", Key.LeftAlt => "L-Alt",
        Key.PageUp => "PgUp", Key.PageDown => "PgDn",
        >= Key.Digit1 and <= Key.Digit5 => ((int)(k - Key.Digit1) + 1).ToString(),
        Key.Digit0 => "0",
        >= Key.Digit6 and <= Key.Digit9 => ((int)(k - Key.Digit6) + 6).ToString(),
        _ => k.ToString(),
    };

    private readonly IPreferenceStore _prefs;
    private readonly Key[,] _keys = new Key[Actions.Length, 2];

    public int musicVolume { get; private set; }
    public int effectsVolume { get; private set; }
    public bool fullScreen { get; private set; }
    public int uiScale { get; private set; }
    public bool colourBlindSafe { get; private set; }
    public bool gamepad { get; private set; }
    /// <summary>The player's consent to anonymous analytics: off until given.</summary>
    public bool analytics { get; private set; }
    /// <summary>Reminders on the desktop while the game is closed: on until turned off.</summary>
    public bool reminders { get; private set; }
    /// <summary>The remembered window, or none (a first launch, or a damaged value).</summary>
    public WindowPlacement? window { get; private set; }

    /// <summary>Fires after any setting changed (pages redraw, the game applies it).</summary>
    public event Action Changed;

    public GameSettings(IPreferenceStore prefs)
    {
        _prefs = prefs;
        Load();
    }

    /// <summary>Reads every setting from the store; anything unusable takes its default.</summary>
    public void Load()
    {
        musicVolume = Percent(MusicKey, DefaultMusic, 0, 100);
        effectsVolume = Percent(EffectsKey, DefaultEffects, 0, 100);
        fullScreen = Flag(FullScreenKey, false);
        int s = _prefs.GetInt(UiScaleKey, DefaultUiScale);
        uiScale = Array.IndexOf(UiScaleSteps, s) >= 0 ? s : DefaultUiScale;
        colourBlindSafe = Flag(ColourBlindKey, false);
        gamepad = Flag(GamepadKey, true);
        analytics = Flag(AnalyticsKey, false);
        reminders = Flag(RemindersKey, true);
        window = ReadWindow();
        for (int i = 0; i < Actions.Length; i++)
        {
            var (main, second) = DefaultKeys(Actions[i]);
            _keys[i, 0] = ReadKey(BindingKey(Actions[i], 1), main);
            _keys[i, 1] = ReadKey(BindingKey(Actions[i], 2), second);
        }
        // a damaged store may hold one key under two controls: the later one gives it up
        for (int i = 0; i < Actions.Length; i++)
            for (int slot = 0; slot < 2; slot++)
            {
                var k = _keys[i, slot];
                if (k == Key.None) continue;
                for (int j = 0; j <= i; j++)
                    for (int t = 0; t < 2; t++)
                        if ((j < i || t < slot) && _keys[j, t] == k) { _keys[i, slot] = slot == 0 ? FreeDefault(i) : Key.None; goto next; }
                next:;
            }
    }

    /// <summary>The control's default main key when no other control holds it, else none.</summary>
    private Key FreeDefault(int i)
    {
        var d = DefaultKeys(Actions[i]).main;
        for (int j = 0; j < Actions.Length; j++)
            for (int t = 0; t < 2; t++)
                if ((j != i || t != 0) && _keys[j, t] == d) return Key.None;
        return d;
    }

    private int Percent(string key, int def, int lo, int hi)
    {
        if (!_prefs.HasKey(key)) return def;
        int v = _prefs.GetInt(key, int.MinValue);
        return v >= lo && v <= hi ? v : def;
    }

    private bool Flag(string key, bool def)
    {
        int v = _prefs.GetInt(key, -1);
        return v == 1 ? true : v == 0 ? false : def;
    }

    private Key ReadKey(string prefKey, Key def)
    {
        if (!_prefs.HasKey(prefKey)) return def;
        string name = _prefs.GetString(prefKey, null);
        if (name == "None") return Key.None;
        if (name == null || !Enum.TryParse<Key>(name, false, out var k) || !Enum.IsDefined(k) || int.TryParse(name, out _) || Reserved(k)) return def;
        return k;
    }

    private WindowPlacement? ReadWindow()
    {
        int x = _prefs.GetInt(WindowXKey, int.MinValue), y = _prefs.GetInt(WindowYKey, int.MinValue);
        int w = _prefs.GetInt(WindowWidthKey, 0), h = _prefs.GetInt(WindowHeightKey, 0);
        if (w < MinWindowWidth || h < MinWindowHeight || w > MaxWindowSide || h > MaxWindowSide) return null;
        if (x < -MaxWindowOffset || x > MaxWindowOffset || y < -MaxWindowOffset || y > MaxWindowOffset) return null;
        return new WindowPlacement(x, y, w, h);
    }

    // ------------------------------------------------------------------ changing

    public void SetMusicVolume(int percent) { musicVolume = Math.Clamp(percent, 0, 100); _prefs.SetInt(MusicKey, musicVolume); Changed?.Invoke(); }
    public void SetEffectsVolume(int percent) { effectsVolume = Math.Clamp(percent, 0, 100); _prefs.SetInt(EffectsKey, effectsVolume); Changed?.Invoke(); }
    public void SetFullScreen(bool on) { fullScreen = on; _prefs.SetInt(FullScreenKey, on ? 1 : 0); Changed?.Invoke(); }
    public void SetColourBlindSafe(bool on) { colourBlindSafe = on; _prefs.SetInt(ColourBlindKey, on ? 1 : 0); Changed?.Invoke(); }
    public void SetGamepad(bool on) { gamepad = on; _prefs.SetInt(GamepadKey, on ? 1 : 0); Changed?.Invoke(); }
    public void SetAnalytics(bool on) { analytics = on; _prefs.SetInt(AnalyticsKey, on ? 1 : 0); Changed?.Invoke(); }
    public void SetReminders(bool on) { reminders = on; _prefs.SetInt(RemindersKey, on ? 1 : 0); Changed?.Invoke(); }

    /// <summary>Steps the UI scale up (+1) or down (-1) through <see cref="UiScaleSteps"/>, stopping at the ends.</summary>
    public void StepUiScale(int direction)
    {
        int i = Array.IndexOf(UiScaleSteps, uiScale);
        if (i < 0) i = Array.IndexOf(UiScaleSteps, DefaultUiScale);
        i = Math.Clamp(i + Math.Sign(direction), 0, UiScaleSteps.Length - 1);
        uiScale = UiScaleSteps[i];
        _prefs.SetInt(UiScaleKey, uiScale);
        Changed?.Invoke();
    }

    /// <summary>Remembers the window (windowed mode only); nothing is written when it is unchanged or not a usable size.</summary>
    public void RememberWindow(WindowPlacement w)
    {
        if (w.width < MinWindowWidth || w.height < MinWindowHeight || w.width > MaxWindowSide || w.height > MaxWindowSide) return;
        if (window == w) return;
        window = w;
        _prefs.SetInt(WindowXKey, w.x);
        _prefs.SetInt(WindowYKey, w.y);
        _prefs.SetInt(WindowWidthKey, w.width);
        _prefs.SetInt(WindowHeightKey, w.height);
    }

    public Key KeyFor(DriveAction a, int slot) => _keys[(int)a, Math.Clamp(slot, 1, 2) - 1];

    /// <summary>True when <paramref name="k"/> drives the control (either of its keys).</summary>
    public bool IsBound(DriveAction a, Key k) => k != Key.None && (_keys[(int)a, 0] == k || _keys[(int)a, 1] == k);

    /// <summary>
    /// Binds a key to a control's slot. A key another control holds moves here, and that control
    /// takes this slot's old key, so no key ever drives two controls. Reserved keys are refused.
    /// </summary>
    public bool Bind(DriveAction a, int slot, Key k)
    {
        if (Reserved(k) || slot < 1 || slot > 2) return false;
        int ai = (int)a, si = slot - 1;
        var old = _keys[ai, si];
        for (int j = 0; j < Actions.Length; j++)
            for (int t = 0; t < 2; t++)
                if ((j != ai || t != si) && _keys[j, t] == k)
                {
                    _keys[j, t] = old;
                    Save(j, t);
                }
        _keys[ai, si] = k;
        Save(ai, si);
        Changed?.Invoke();
        return true;
    }

    /// <summary>Clears a slot (the control keeps its other key).</summary>
    public void Unbind(DriveAction a, int slot)
    {
        if (slot < 1 || slot > 2) return;
        _keys[(int)a, slot - 1] = Key.None;
        Save((int)a, slot - 1);
        Changed?.Invoke();
    }

    /// <summary>Every control back to its default keys.</summary>
    public void ResetKeys()
    {
        for (int i = 0; i < Actions.Length; i++)
        {
            var (main, second) = DefaultKeys(Actions[i]);
            _keys[i, 0] = main; _keys[i, 1] = second;
            Save(i, 0); Save(i, 1);
        }
        Changed?.Invoke();
    }

    private void Save(int action, int slotIndex) => _prefs.SetString(BindingKey(Actions[action], slotIndex + 1), _keys[action, slotIndex].ToString());
}
