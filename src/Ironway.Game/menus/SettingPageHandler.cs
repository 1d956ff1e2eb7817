/*
 * Turns button clicks, slider moves and key presses into changes on the shared `GameSettings`, and
 * draws the page back from that object. While the page is enabled it subscribes `Redraw` to
 * `Changed`, so a setting changed elsewhere shows here too. Rebinding a key takes two steps: a
 * click on a "Bind…" button stores the control and slot in `waitingForKey`, then `Update` takes
 * the next key pressed and clears it. During the wait, `PopupKeyStack` is told that the keys are
 * held. Sound is the exception: it goes through `SoundController` or the preferences.
 */
using Ironway.Engine;
using Ironway.Engine.Input;
using Ironway.Engine.UI;
using Ironway.Game.Core;

using Ironway.Game.Ui;

namespace Ironway.Game.Menus;

/// <summary>
/// The settings page (page 1): the sound switch, and the desktop settings — music and effects
/// volume, full screen, UI scale, colour-blind-safe palette, gamepad and the driving keys.
/// </summary>
public class SettingPageHandler : MenuPage
{
    /// <summary>
    /// Finds the page while it is inactive too. `MenuKeys` reads `waitingForKey` through it and
    /// leaves its highlight still during a binding.
    /// </summary>
    public static SettingPageHandler Instance => SceneCache.Find<SettingPageHandler>(includeInactive: true);

    public Image BTN_SOUND;
    public GameObject BTN_SOUND_ON, BTN_SOUND_OFF;

    public Slider musicSlider, effectsSlider;
    public Text musicValue, effectsValue, fullScreenText, uiScaleText, colourBlindText, gamepadText, keyPrompt;
    /// <summary>The captions of the key buttons, by control and slot.</summary>
    public readonly Dictionary<(DriveAction, int), Text> keyTexts = new();

    /// <summary>The control and slot waiting for a key, if any.</summary>
    public (DriveAction action, int slot)? waitingForKey;

    public override void Awake()
    {
        GameContext.Of(Runtime).Services.Set(this);
        // The volumes are whole numbers, so a slider value of 41.7 is stored as 42. `Settings` is
        // looked up on each move, and without settings the move is ignored.
        if (musicSlider != null) musicSlider.onValueChanged += v => Settings?.SetMusicVolume((int)MathF.Round(v));
        if (effectsSlider != null) effectsSlider.onValueChanged += v => Settings?.SetEffectsVolume((int)MathF.Round(v));
    }

    private GameSettings Settings => SettingsKeeper.Settings(Runtime);

    public override void OnEnable()
    {
        ShowSoundPicture();
        var gm = GameManager.Instance;
        if (gm != null && _totalCoins != null) _totalCoins.text = MenuText.Coins(gm.totalCoins);
        // Cleared before `Redraw`, so that no caption opens on "press a key".
        waitingForKey = null;
        Redraw();
        var s = Settings;
        if (s != null) s.Changed += Redraw;
    }

    public override void OnDisable()
    {
        // Pairs with the subscription in `OnEnable`; without it each reopening would add one more
        // `Redraw` per change.
        var s = Settings;
        if (s != null) s.Changed -= Redraw;
        waitingForKey = null;
        // Leaving in the middle of a binding must release the keys here, because the flag is
        // otherwise refreshed only in `Update`.
        PopupKeyStack.Of(Runtime).keysHeld = false;
    }

    private void ShowSoundPicture()
    {
        bool muted = SoundController.IsMutedIn(Runtime.Prefs);
        BTN_SOUND_OFF?.SetActive(muted);
        BTN_SOUND_ON?.SetActive(!muted);
    }

    public override void OnClickComplete(string click)
    {
        var s = Settings;
        switch (click)
        {
            case MenuNames.BTN_SOUND:
                var sc = SoundController.Instance;
                if (sc != null) sc.ChangeSoundState();
                else Runtime.Prefs.SetInt(GlobalVariables.sSoundsString, SoundController.IsMutedIn(Runtime.Prefs) ? 0 : 1);
                ShowSoundPicture();
                break;
            case MenuNames.BTN_BACK: ShowPage(MenuNames.MainMenu); break;
            // With no settings, `?.` skips the whole call including its argument, so
            // `!s.fullScreen` is not evaluated on null.
            case MenuNames.FullScreen: s?.SetFullScreen(!s.fullScreen); break;
            case MenuNames.UiScaleDown: s?.StepUiScale(-1); break;
            case MenuNames.UiScaleUp: s?.StepUiScale(1); break;
            case MenuNames.ColourBlind: s?.SetColourBlindSafe(!s.colourBlindSafe); break;
            case MenuNames.Gamepad: s?.SetGamepad(!s.gamepad); break;
            case MenuNames.ResetKeys: waitingForKey = null; s?.ResetKeys(); break;
            case MenuNames.Privacy: GameContext.Current.Events.RaiseExternalRequested(new ExternalRequest(eBUTTON_CALL_STATE.None, "PrivacyPolicy", eACHIEVEMENTS_STATE.None, eADS_STATE.Menu)); break;
            default:
                // Clicking another key button during a wait moves the wait to that button; an
                // unknown name changes nothing.
                if (TryBinding(click, out var a, out int slot)) { waitingForKey = (a, slot); Redraw(); }
                break;
            // "BTN_SHARE" and "BTN_MORE_GAMES" act through their own components
        }
    }

    public void OnPrivacyClick() => OnClickComplete(MenuNames.Privacy);

    /// <summary>
    /// Splits a name into "Bind", a control name and a final slot digit, 1 or 2. "BindX2" has the
    /// minimum six characters and gives "X" and slot 2. The control name is case-sensitive, and
    /// `IsDefined` is needed because `TryParse` also accepts plain numbers.
    /// </summary>
    private static bool TryBinding(string click, out DriveAction a, out int slot)
    {
        a = default; slot = 0;
        if (click == null || !click.StartsWith("Bind", StringComparison.Ordinal) || click.Length < 6) return false;
        char last = click[^1];
        if (last != '1' && last != '2') return false;
        slot = last - '0';
        return Enum.TryParse(click.AsSpan(4, click.Length - 5), false, out a) && Enum.IsDefined(a);
    }

    public override void Update()
    {
        // while a key is being bound, Escape and Enter are not the back key's
        var keys = PopupKeyStack.Of(Runtime);
        // Set before the early return, so the flag also drops when "reset keys" ends the wait.
        keys.keysHeld = waitingForKey != null;
        if (waitingForKey is not (var action, var slot)) return;
        var k = Runtime.Input.FirstKeyDown();
        if (k == Key.None) return;
        waitingForKey = null;
        keys.keysHeld = false;
        // Marks this frame's key as used, since `keysHeld` is already false again.
        keys.keyTakenFrame = Time.frameCount;
        var s = Settings;
        // Escape and Backspace are caught before `Bind`, so neither can be assigned to a control
        // here.
        if (k == Key.Escape) { Redraw(); return; }
        if (k == Key.Backspace) { s?.Unbind(action, slot); Redraw(); return; }
        // A refused key redraws here to remove "press a key"; after an accepted one the page
        // relies on `Changed`.
        if (s == null || !s.Bind(action, slot, k)) Redraw();
    }

    /// <summary>Shows every setting as it stands.</summary>
    public void Redraw()
    {
        var s = Settings;
        if (s == null) return;
        // Setting the value silently keeps a redraw from running the slider handlers and writing
        // the volume back.
        musicSlider?.SetValueWithoutNotify(s.musicVolume);
        effectsSlider?.SetValueWithoutNotify(s.effectsVolume);
        if (musicValue != null) musicValue.text = MenuText.Percent(s.musicVolume);
        if (effectsValue != null) effectsValue.text = MenuText.Percent(s.effectsVolume);
        if (fullScreenText != null) fullScreenText.text = s.fullScreen ? "FULL SCREEN: ON" : "FULL SCREEN: OFF";
        if (uiScaleText != null) uiScaleText.text = MenuText.Percent(s.uiScale);
        if (colourBlindText != null) colourBlindText.text = s.colourBlindSafe ? "COLOUR-BLIND SAFE: ON" : "COLOUR-BLIND SAFE: OFF";
        if (gamepadText != null) gamepadText.text = s.gamepad ? "GAMEPAD: ON" : "GAMEPAD: OFF";
        foreach (var ((a, slot), text) in keyTexts)
            text.text = waitingForKey == (a, slot) ? "press a key" : GameSettings.KeyLabel(s.KeyFor(a, slot));
        if (keyPrompt != null)
            keyPrompt.text = waitingForKey is (var wa, _) ? $"Press a key for {GameSettings.Label(wa)} — Esc cancels, Backspace clears" : "Click a key to change it";
    }
}
