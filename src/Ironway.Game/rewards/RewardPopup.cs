using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Tweens;
using Ironway.Engine.UI;
using Ironway.Game.Ads;
using Ironway.Game.Core;

namespace Ironway.Game.Rewards;

/// <summary>
/// What the reward popups share: the popup is its own canvas, named after its class, shown by
/// enabling the canvas over every popup already open (so two popups that open together stack and
/// both can be answered); its panel <see cref="PopUp"/> slides in and its buttons grow. The
/// animations run on real time, so a popup opened while the game stands still (time scale 0)
/// still comes in. <see cref="BackButton"/> and <see cref="MainButton"/> are the buttons Escape
/// and Enter press while the popup is on top.
/// </summary>
public abstract class RewardPopup : Component
{
    /// <summary>The sorting order of the first popup; each popup opened over others sorts one higher.</summary>
    public const int BaseOrder = 30;
    /// <summary>Seconds a claimed popup stays before it closes (its coin effect plays meanwhile).</summary>
    public const float ClaimCloseDelay = 1.5f;

    public GameObject PopUp;
    public Button BackButton;
    public Button MainButton;

    /// <summary>When the popup last opened (a count across the popups of the run, for "on top").</summary>
    public long openedAt = -1;
    /// <summary>The frame it opened in: the key press that opened it is not also its own.</summary>
    public int openedFrame = -1;

    public Canvas RootCanvas => GetComponent<Canvas>();
    public bool IsOpen => openedAt >= 0 && gameObject.activeInHierarchy && RootCanvas is { enabled: true };

    /// <summary>The rewards' hub of this run (registers the popups, keeps the prompts in order).</summary>
    protected RewardHub Hub => RewardHub.Of(Runtime);
    /// <summary>The ad scheduler, or the shipped values when the run has none.</summary>
    protected AdManager Ads => Hub.Ads;

    public override void Awake()
    {
        HideRoot();
    }

    /// <summary>Closes the popup (its way out, as its own button does).</summary>
    public abstract void Close();

    /// <summary>Shows the root canvas over every popup already open and reports the popup.</summary>
    protected void ShowRoot()
    {
        gameObject.SetActive(true);
        var c = RootCanvas;
        if (c != null)
        {
            c.sortingOrder = BaseOrder + Hub.OpenCount(except: this) + 1;
            c.enabled = true;
        }
        openedAt = Hub.NextOpening();
        openedFrame = Time.frameCount;
        ResetVideo();
        RunNotices.PopupShown(GetType().Name);
    }

    /// <summary>Hides the root canvas; the prompts waiting behind it may open.</summary>
    protected void HideRoot()
    {
        bool was = openedAt >= 0;
        openedAt = -1;
        var c = RootCanvas;
        if (c != null) c.enabled = false;
        Runtime.Tweens.KillAll(this);
        if (was) Hub?.PopupClosed(this);
    }

    /// <summary>Puts the panel at (0, 0, 0) and moves it in from <paramref name="from"/> over 0.4 s, spring.</summary>
    protected void SlideIn(Vector3 from, Vector3? to = null)
    {
        if (PopUp == null) return;
        var tr = PopUp.transform;
        Runtime.Tweens.KillAll(tr);
        tr.localPosition = from;
        Tween.MoveLocal(tr, to ?? Vector3.Zero, 0.4f).SetEase(Ease.Spring).SetIgnoreTimeScale();
    }

    /// <summary>Slides the panel in from local y = 1000.</summary>
    protected void SlideInFromTop() => SlideIn(new Vector3(0, 1000, 0));

    /// <summary>Stops the object's tweens, sets its scale to 0 (x and y) and grows it to 1 over 0.5 s after the delay, spring.</summary>
    protected void Grow(GameObject go, float delay, float duration = 0.5f)
    {
        if (go == null) return;
        var tr = go.transform;
        Runtime.Tweens.KillAll(tr);
        tr.localScale = new Vector3(0, 0, 1);
        Tween.ScaleLocal(tr, Vector3.One, duration).SetDelay(delay).SetEase(Ease.Spring).SetIgnoreTimeScale();
    }

    protected static void Grow(RewardPopup p, Component c, float delay) => p.Grow(c?.gameObject, delay);

    /// <summary>Makes the buttons answer (or not): a claim disables them so that one claim credits once.</summary>
    protected static void SetInteractable(bool on, params Button[] buttons)
    {
        foreach (var b in buttons) if (b != null) b.interactable = on;
    }

    /// <summary>Runs <paramref name="then"/> after a real-time wait (it runs on while the game is paused).</summary>
    protected void After(float seconds, Action then) => StartCoroutine(AfterRoutine(seconds, then));

    private static IEnumerator<object> AfterRoutine(float seconds, Action then)
    {
        yield return new WaitForSecondsRealtime(seconds);
        then();
    }

    /// <summary>
    /// Shows an amount in its text and centres the row it sits in (a coin, then the figure) on the
    /// card, whatever the number of digits.
    /// </summary>
    public static void ShowAmount(Text text, int value)
    {
        if (text == null) return;
        string s = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        text.text = s;
        var row = text.transform.parent?.gameObject.GetComponent<RectTransform>();
        var own = text.gameObject.GetComponent<RectTransform>();
        if (row == null || own == null) return;
        // the coin's left edge and the figure's right edge, in the row (a digit of the figure's size is about 0.6 of it wide)
        float left = 26, right = own.anchoredPosition.X - own.sizeDelta.X / 2 + s.Length * text.fontSize * 0.62f;
        row.anchoredPosition = row.anchoredPosition with { X = row.sizeDelta.X / 2 - (left + right) / 2 };
    }

    /// <summary>The message every claim shows: the figure announced, then " coins added successfully".</summary>
    public static string CoinsAddedMessage(int coins) => coins.ToString(System.Globalization.CultureInfo.InvariantCulture) + " coins added successfully";

    protected void Toast(string msg)
    {
        Ads.ShowToast(msg);
    }

    /// <summary>The line under the card that says a video was closed before its end.</summary>
    public const string VideoNoticeName = "VideoNotice";
    public const string VideoNotFinishedMessage = "The video was not finished: no bonus this time";

    /// <summary>The line that says why a video paid nothing; made under the card the first time it is needed.</summary>
    public Text VideoNotice;

    /// <summary>A rewarded video this popup asked for has not answered yet: its button waits for it.</summary>
    protected bool VideoWaiting { get; private set; }

    private Action<AdManager.RewardVideoCallback, bool> _unanswered;

    /// <summary>
    /// Asks the scheduler for a rewarded video; the answer comes once (true when watched to the end,
    /// false when skipped). A video that cannot be shown (the player is told) or is closed before its
    /// end without an answer lets the button be pressed again; the latter also says so under the card.
    /// </summary>
    protected void WatchVideo(Action<bool> answer)
    {
        var ads = Ads;
        StopListening(ads);
        VideoWaiting = true;
        SayVideoNotice(null);
        AdManager.RewardVideoCallback asked = null;
        Action<AdManager.RewardVideoCallback, bool> unanswered = null;
        unanswered = (callback, shown) =>
        {
            if (!ReferenceEquals(callback, asked)) return;
            StopListening(ads);
            VideoWaiting = false;
            if (shown && IsOpen) SayVideoNotice(VideoNotFinishedMessage);
        };
        asked = ok =>
        {
            StopListening(ads);
            VideoWaiting = false;
            answer(ok);
        };
        _unanswered = unanswered;
        ads.RewardVideoUnanswered += unanswered;
        ads.ShowRewardVideoWithCallback(asked);
    }

    private void StopListening(AdManager ads)
    {
        if (_unanswered != null) ads.RewardVideoUnanswered -= _unanswered;
        _unanswered = null;
    }

    /// <summary>A new opening starts with no video waiting and nothing said.</summary>
    private void ResetVideo()
    {
        VideoWaiting = false;
        SayVideoNotice(null);
    }

    private void SayVideoNotice(string text)
    {
        if (text == null)
        {
            if (VideoNotice != null && !VideoNotice.destroyed) VideoNotice.gameObject.SetActive(false);
            return;
        }
        if (VideoNotice == null || VideoNotice.destroyed)
        {
            var under = PopUp ?? gameObject;
            VideoNotice = Runtime.Instantiate(() => Ui.UiKit.Label(under, VideoNoticeName, "", new Vector2(0.5f, 0), new Vector2(0, -32), new Vector2(660, 36), 22, Ui.UiKit.Accent));
        }
        VideoNotice.text = text;
        VideoNotice.gameObject.SetActive(true);
    }
}
