using Ironway.Engine;
using Ironway.Engine.Input;
using Ironway.Engine.UI;
using Ironway.Game.Core;

namespace Ironway.Game.Ui;

/// <summary>
/// The keys of one popup. Add it to the popup's root object and name two of its buttons:
/// <code>
/// popupRoot.AddComponent(new PopupKeys { back = noButton, main = yesButton });
/// </code>
/// <list type="bullet">
/// <item><see cref="back"/>: pressed by Escape (the back key). Null: Escape does nothing while this popup is on top.</item>
/// <item><see cref="main"/>: pressed by Enter, and shown highlighted while the popup is on top. Null: Enter does nothing.
/// Hidden (a race's result has no next level): Enter presses <see cref="back"/> instead, and the highlight is there.</item>
/// </list>
/// The keys press the buttons exactly as a click does (the buttons' own handlers and routers run),
/// and only while the popup shows: its object active and every canvas above it enabled. Of several
/// popups that show, the top one takes the keys: the one whose canvas sorts highest, and of equal
/// canvases the one opened last. With no popup showing, Escape goes to the page (a menu page's way
/// back, the run's exit popup, the main menu's exit panel); see <see cref="BackKeyRouter"/>.
/// </summary>
public sealed class PopupKeys : Component
{
    /// <summary>Pressed by Escape; null: Escape does nothing for this popup.</summary>
    public Button back;
    /// <summary>Pressed by Enter, and highlighted; null: Enter does nothing for this popup.</summary>
    public Button main;
    /// <summary>
    /// The popup covers the whole screen (a full-screen ad): while it is on top no key reaches anything
    /// under it, reward popups and pages included; a key its own buttons cannot take (the close button
    /// not there yet) does nothing.
    /// </summary>
    public bool covers;

    /// <summary>The button Enter presses now: <see cref="main"/>, or the way back while the popup shows without it.</summary>
    public Button Main => main == null || main.isActiveAndEnabled ? main : back;

    // when the popup last came on screen, for "opened last" among equal canvases
    internal long shownSince = -1;
    // the main button's own outline, put back when the highlight leaves it
    private Image _lit;
    private Color _litColour;
    private float _litWidth;

    public override void OnEnable() => PopupKeyStack.Of(Runtime).Add(this);

    public override void OnDisable()
    {
        PopupKeyStack.Of(Runtime).Remove(this);
        shownSince = -1;
        Highlight(false);
    }

    /// <summary>Draws (or takes away) the highlight round the main button.</summary>
    internal void Highlight(bool on)
    {
        var img = on ? Main?.GetComponent<Image>() : null;
        if (img == _lit) return;
        if (_lit != null) { _lit.outlineColor = _litColour; _lit.outlineWidth = _litWidth; }
        _lit = img;
        if (img == null) return;
        _litColour = img.outlineColor; _litWidth = img.outlineWidth;
        img.outlineColor = HighlightColour;
        img.outlineWidth = HighlightWidth;
    }

    /// <summary>The ring round the button Enter presses: the game's accent, thick enough to see at the smallest window.</summary>
    public static readonly Color HighlightColour = UiKit.Accent;
    public const float HighlightWidth = 5f;
}

/// <summary>
/// The popups of one run that have keys, whether showing or not (a popup shows by its canvas), and
/// what the pages above tell the back key's owner: a page binding a key, a run driving with the pad,
/// what Escape does on the main menu with nothing open.
/// </summary>
public sealed class PopupKeyStack
{
    private readonly List<PopupKeys> _all = new();
    private long _clock;

    /// <summary>The run's stack (made on first use, kept in the run's services).</summary>
    public static PopupKeyStack Of(Runtime rt)
    {
        var services = GameContext.Of(rt).Services;
        var s = services.Get<PopupKeyStack>();
        if (s == null) services.Set(s = new PopupKeyStack());
        return s;
    }

    /// <summary>Set while a page waits for a key of its own (a key being bound): no key is Escape or Enter then.</summary>
    public bool keysHeld;
    /// <summary>The frame a page took a key for itself: that key is nothing else's.</summary>
    public int keyTakenFrame = -1;
    /// <summary>Driving controls that read the pad's A and B are on (a run): the pad then answers popups only.</summary>
    public int padDrivers;
    /// <summary>What Escape does on the main menu with nothing open (the exit panel opens or closes); none: nothing.</summary>
    public Action mainMenuBack;

    /// <summary>A full-screen popup (an ad) is on top: no page under it takes a key.</summary>
    public bool Covered(Runtime rt) => Top(rt) is { covers: true };

    internal void Add(PopupKeys k) { if (!_all.Contains(k)) _all.Add(k); }
    internal void Remove(PopupKeys k) => _all.Remove(k);

    /// <summary>
    /// The popup on top among those that show, or null; also moves the highlight to its main button.
    /// Called once a frame by the router, so a popup's opening time is the frame it first showed.
    /// </summary>
    public PopupKeys Top(Runtime rt)
    {
        PopupKeys top = null;
        int topOrder = int.MinValue;
        for (int i = 0; i < _all.Count; i++)
        {
            var k = _all[i];
            bool shown = k.isActiveAndEnabled && rt.UI.IsShown(k.gameObject);
            if (!shown) { k.shownSince = -1; continue; }
            if (k.shownSince < 0) k.shownSince = ++_clock;
            int order = SortOrder(k.gameObject);
            if (top == null || order > topOrder || order == topOrder && k.shownSince > top.shownSince) { top = k; topOrder = order; }
        }
        for (int i = 0; i < _all.Count; i++) _all[i].Highlight(_all[i] == top);
        return top;
    }

    /// <summary>The sorting order of the nearest canvas at or above the object.</summary>
    private static int SortOrder(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c != null) return c.sortingOrder;
        }
        return 0;
    }
}

/// <summary>
/// A page's own keys, asked by <see cref="BackKeyRouter"/> when no popup is on top: a menu page's
/// way back and main button, the run's exit popup. Each returns true when it used the key.
/// </summary>
public interface IPageKeys
{
    bool Back();
    bool Confirm();
    /// <summary>True while the page is the main menu (Escape there, unused, goes to <see cref="PopupKeyStack.mainMenuBack"/>).</summary>
    bool IsHome => false;
}

/// <summary>
/// The one reader of Escape (the back key) and Enter. Escape goes, in this order, to: the top
/// popup's <see cref="PopupKeys.back"/>; the page's way back (<see cref="IPageKeys"/>: a menu
/// page, the train page, the run, whose back opens its exit popup); and on the main menu with
/// nothing else open, <see cref="mainMenuBack"/> (the exit panel). Enter goes to the top popup's
/// <see cref="PopupKeys.main"/>, else to the page. Lives across scenes.
/// </summary>
public sealed class BackKeyRouter : Component
{
    /// <summary>What Escape does on the main menu with nothing open (the exit panel opens or closes); none: nothing.</summary>
    public Action mainMenuBack;

    private readonly List<IPageKeys> _pages = new();

    public static BackKeyRouter Of(Runtime rt) => rt.FindObjectOfType<BackKeyRouter>();

    public override void Update()
    {
        var stack = PopupKeyStack.Of(Runtime);
        var top = stack.Top(Runtime);
        // the settings page is waiting for a key to bind: every key is its own
        if (stack.keysHeld || stack.keyTakenFrame == Time.frameCount) return;
        bool back = BackDown(top), enter = !back && EnterDown(top);
        // a full-screen popup (an ad) owns every key while it is up, over reward prompts and pages alike
        if (top != null && top.covers)
        {
            if (back) Press(top.back);
            else if (enter) Press(top.Main);
            return;
        }
        // a reward prompt (rate, gift box, exit panel, …) answers its own keys
        var rewards = GameContext.Of(Runtime).Services.Get<IRewardGates>();
        if (rewards != null && (rewards.TakesKeys || rewards.PromptOpen)) return;
        if (back) Back(top);
        else if (enter) Confirm(top);
    }

    // in a run the pad's A and B are the horn and reverse: they answer popups only
    private bool Pad(PopupKeys top) => (SettingsKeeper.Settings(Runtime)?.gamepad ?? true) && (top != null || PopupKeyStack.Of(Runtime).padDrivers == 0);

    private bool BackDown(PopupKeys top)
    {
        var input = Runtime.Input;
        return input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Backspace) || Pad(top) && input.GetPadButtonDown(PadButton.B);
    }

    private bool EnterDown(PopupKeys top) => Runtime.Input.GetKeyDown(Key.Enter) || Pad(top) && Runtime.Input.GetPadButtonDown(PadButton.A);

    private void Back(PopupKeys top)
    {
        if (top != null) { Press(top.back); return; }
        if (ForPages(p => p.Back())) return;
        if (ForPages(p => p.IsHome)) PopupKeyStack.Of(Runtime).mainMenuBack?.Invoke();
    }

    private void Confirm(PopupKeys top)
    {
        if (top != null) { Press(top.Main); return; }
        ForPages(p => p.Confirm());
    }

    private bool ForPages(Func<IPageKeys, bool> use)
    {
        Runtime.FindObjectsOfType(_pages, false);
        for (int i = 0; i < _pages.Count; i++) if (use(_pages[i])) return true;
        return false;
    }

    private void Press(Button b)
    {
        if (KeyPress.Seen(Runtime, b)) Runtime.UI.Click(b.gameObject);
    }
}

/// <summary>
/// What a key may press: only a button the player can see. A button still growing into view (a
/// close button that appears after a while), faded out, or hidden is not pressed, and the key is
/// not kept for later: it did nothing.
/// </summary>
public static class KeyPress
{
    /// <summary>Smallest scale (of the button and every object above it) at which a growing button counts as there.</summary>
    public const float GrownScale = 0.9f;
    /// <summary>Smallest opacity of the button's picture or label at which a fading button counts as there.</summary>
    public const float SeenAlpha = 0.5f;

    /// <summary>True when <paramref name="b"/> answers and shows: active, its canvases on, grown in and not faded out.</summary>
    public static bool Seen(Runtime rt, Button b)
    {
        if (b == null || !b.interactable || !b.isActiveAndEnabled || !rt.UI.IsShown(b.gameObject)) return false;
        float sx = 1, sy = 1;
        for (var t = b.transform; t != null; t = t.parent) { sx *= t.localScale.X; sy *= t.localScale.Y; }
        if (MathF.Abs(sx) < GrownScale || MathF.Abs(sy) < GrownScale) return false;
        // the picture or one of the labels on it must be there to see
        float alpha = b.GetComponent<Image>()?.color.a ?? 0;
        var tr = b.transform;
        for (int i = 0; i < tr.childCount && alpha < SeenAlpha; i++)
        {
            var child = tr.GetChild(i).gameObject;
            if (!child.activeSelf) continue;
            if (child.GetComponent<Text>() is { } text) alpha = MathF.Max(alpha, text.color.a);
            if (child.GetComponent<Image>() is { } img) alpha = MathF.Max(alpha, img.color.a);
        }
        return alpha >= SeenAlpha;
    }
}
