using Ironway.Engine;
using Ironway.Engine.Input;
using Ironway.Engine.UI;
using Ironway.Game.Core;
using Ironway.Game.Ui;
using Ironway.Game.World;

namespace Ironway.Game.Menus;

/// <summary>
/// The race page (page 4): the routes with their entry fees and prizes. Entering a route pays
/// its fee through <see cref="GameManager.RequestTopayEntryFee"/>, which moves on to train
/// selection; too few coins shows a notice instead.
/// </summary>
public class MultiplayerPageHandler : MenuPage
{
    public int[] fees = Array.Empty<int>();
    public List<Text> prizeTexts = new();
    public GameObject notice;

    public override void OnEnable()
    {
        TotalCoinInfo();
        notice?.SetActive(false);
        var gm = GameManager.Instance;
        // A text with no prize at its index, or with no GameManager to ask, is emptied rather than
        // left showing an old value.
        for (int i = 0; i < prizeTexts.Count; i++)
            if (prizeTexts[i] != null) prizeTexts[i].text = gm != null && i < gm.Prize.Length ? MenuText.Coins(gm.Prize[i]) : "";
    }

    /// <summary>The route's button: pays the fee and moves on, or says the coins are short.</summary>
    public void OnRoute(int route) => OnClick("Route" + route);

    public override void OnClickComplete(string click)
    {
        if (click == MenuNames.BTN_BACK) { ShowPage(MenuNames.ModeSelection); return; }
        // "Route2" gives route 2; a name without a number is ignored. "Route-1" does parse, to -1,
        // so the range check that follows is needed before fees is indexed.
        if (click == null || !click.StartsWith("Route", StringComparison.Ordinal) || !int.TryParse(click.AsSpan(5), out int route)) return;
        if (route < 0 || route >= fees.Length) return;
        var gm = GameManager.Instance;
        if (gm == null) return;
        if (gm.totalCoins < fees[route]) { notice?.SetActive(true); return; }
        notice?.SetActive(false);
        // Set before the fee is requested, because that call moves on to train selection, whose
        // Play button passes loadScene to the loading page.
        GlobalVariables.loadScene = SceneNames.MultiPlayerMode;
        GlobalVariables.isMultiPlayerMode = true;
        levelManager.LevelMode = false;
        gm.RequestTopayEntryFee(fees[route], 1, route);
    }
}

/// <summary>The gift page (page 6): a finished page whose gift the rewards fill in (its text and claim button); Back returns to the page it came from.</summary>
public class GiftPageHandler : MenuPage
{
    public Text giftText;
    public Button claim;

    public override void OnEnable() => TotalCoinInfo();

    public override void OnClickComplete(string click)
    {
        if (click != MenuNames.BTN_BACK) return;
        var ui = UIHandler.Instance;
        if (ui == null) return;
        // If the gift page is recorded as its own previous page, going back to it would leave the
        // player stuck here, so the main menu is used.
        int back = ui.previousPage == MenuNames.Gift ? MenuNames.MainMenu : ui.previousPage;
        ui.RequestToEnableObject(back);
    }
}

/// <summary>
/// Keys and the gamepad on the menu pages: the arrows, the d-pad and the stick move a highlight
/// through the buttons that show. Escape or B goes back and Enter or A presses the highlighted
/// button (or the page's main one) when <see cref="BackKeyRouter"/> hands them to the page.
/// </summary>
public class MenuKeys : Component, IPageKeys
{
    private readonly List<GameObject> _buttons = new(64);
    private GameObject _focus;
    private Image _focusImage;
    private Color _focusOutline;
    private float _focusWidth;
    private float _stickRepeat;

    public override void Update()
    {
        var input = Runtime.Input;
        var ui = UIHandler.Instance;
        if (ui == null) return;
        var settings = SettingPageHandler.Instance;
        if (settings != null && settings.waitingForKey != null) return;
        bool pad = SettingsKeeper.Settings(Runtime)?.gamepad ?? true;
        // a reward popup on top takes the keys itself
        var rewards = GameContext.Of(Runtime).Services.Get<IRewardGates>();
        if (rewards is { TakesKeys: true }) return;

        int dx = 0, dy = 0;
        // on the level page left and right scroll the strip (its own control) instead
        bool strip = ui.currentPage == MenuNames.LevelSelection;
        if (!strip && (input.GetKeyDown(Key.Left) || pad && input.GetPadButtonDown(PadButton.DPadLeft))) dx = -1;
        if (!strip && (input.GetKeyDown(Key.Right) || pad && input.GetPadButtonDown(PadButton.DPadRight))) dx = 1;
        if (input.GetKeyDown(Key.Up) || pad && input.GetPadButtonDown(PadButton.DPadUp)) dy = -1;
        if (input.GetKeyDown(Key.Down) || pad && input.GetPadButtonDown(PadButton.DPadDown)) dy = 1;
        if (pad && dx == 0 && dy == 0)
        {
            float sx = input.GetPadAxis(PadAxis.LeftX), sy = input.GetPadAxis(PadAxis.LeftY);
            if (MathF.Abs(sx) < 0.5f && MathF.Abs(sy) < 0.5f) _stickRepeat = 0;
            else if ((_stickRepeat -= Time.unscaledDeltaTime) <= 0)
            {
                _stickRepeat = 0.3f;
                if (MathF.Abs(sx) > MathF.Abs(sy)) dx = sx > 0 ? 1 : -1; else dy = sy > 0 ? 1 : -1;
            }
        }
        if (dx != 0 || dy != 0) MoveFocus(dx, dy);
    }

    public bool IsHome => UIHandler.Instance is { } ui && ui.currentPage == MenuNames.MainMenu;

    /// <summary>The page's way back; false on a page without one (the main menu).</summary>
    public bool Back()
    {
        var ui = UIHandler.Instance;
        if (ui == null) return false;
        // the main menu has no way back: the back key opens the exit panel there
        if (ui.currentPage == MenuNames.MainMenu)
        {
            var rewards = GameContext.Of(Runtime).Services.Get<IRewardGates>();
            if (rewards == null) return false;
            rewards.MainMenuBack();
            return true;
        }
        return Press(BackOf(ui.currentPage));
    }

    /// <summary>The highlighted button, or the page's main one.</summary>
    public bool Confirm()
    {
        if (_focus != null && Runtime.UI.IsShown(_focus)) return Runtime.UI.Click(_focus);
        var ui = UIHandler.Instance;
        return ui != null && Press(MainOf(ui.currentPage));
    }

    /// <summary>
    /// A page without an entry gives null, which Press ignores, so back does nothing there.
    /// </summary>
    private static string BackOf(int page) => page switch
    {
        MenuNames.Settings => MenuNames.SettingsBack,
        MenuNames.ModeSelection => MenuNames.ModeBack,
        MenuNames.Multiplayer => MenuNames.MultiplayerBack,
        MenuNames.LevelSelection => MenuNames.BTN_BACK,
        MenuNames.Gift => MenuNames.GiftBack,
        _ => null,
    };

    private static string MainOf(int page) => page switch
    {
        MenuNames.MainMenu => MenuNames.BTN_PLAY,
        MenuNames.ModeSelection => MenuNames.BTN_ENDLESS,
        MenuNames.LevelSelection => MenuNames.LevelPlay,
        _ => null,
    };

    private bool Press(string name)
    {
        if (name == null) return false;
        var go = Runtime.FindIncludingInactive(name);
        return go != null && Runtime.UI.IsShown(go) && Runtime.UI.Click(go);
    }

    /// <summary>Moves the highlight to the nearest shown button in the direction pressed.</summary>
    private void MoveFocus(int dx, int dy)
    {
        _buttons.Clear();
        foreach (var b in Runtime.FindObjectsOfType<Button>())
            if (b.interactable && Runtime.UI.IsShown(b.gameObject)) _buttons.Add(b.gameObject);
        if (_buttons.Count == 0) { SetFocus(null); return; }
        // With no usable highlight the first press just places one on the first button found,
        // whatever its direction.
        if (_focus == null || !Runtime.UI.IsShown(_focus)) { SetFocus(_buttons[0]); return; }
        var from = Runtime.UI.ScreenRect(_focus).center;
        GameObject best = null; float bestScore = float.MaxValue;
        foreach (var go in _buttons)
        {
            if (go == _focus) continue;
            var d = Runtime.UI.ScreenRect(go).center - from;
            float along = dx != 0 ? d.X * dx : d.Y * dy;
            float across = dx != 0 ? MathF.Abs(d.Y) : MathF.Abs(d.X);
            if (along <= 1) continue;
            // Sideways distance counts double, which favours buttons in line. Pressing right, a
            // button 100 across and level scores 100, while one 60 across and 30 down scores 60 +
            // 60 = 120, so the first wins. Buttons behind, or within one unit ahead, were skipped
            // above.
            float score = along + across * 2;
            if (score < bestScore) { bestScore = score; best = go; }
        }
        // With nothing in that direction the highlight stays put; it does not wrap round.
        if (best != null) SetFocus(best);
    }

    private void SetFocus(GameObject go)
    {
        if (_focusImage != null) { _focusImage.outlineColor = _focusOutline; _focusImage.outlineWidth = _focusWidth; }
        _focus = go;
        _focusImage = go?.GetComponent<Image>();
        if (_focusImage == null) return;
        _focusOutline = _focusImage.outlineColor; _focusWidth = _focusImage.outlineWidth;
        _focusImage.outlineColor = Ui.UiKit.Accent;
        _focusImage.outlineWidth = 4;
    }
}
