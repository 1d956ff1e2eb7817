using System.Globalization;
using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Render;
using Ironway.Engine.UI;
using Ironway.Game.Ui;

namespace Ironway.Game.Ads;

/// <summary>The names of the full-screen ads' objects.</summary>
public static class AdNames
{
    public const string InterstitialCanvas = "InterstitialAdCanvas";
    public const string RewardedVideoCanvas = "RewardedVideoCanvas";
    public const string RewardedVideoCountdown = "RewardedVideoCountdown";
    public const string RewardedVideoProgress = "RewardedVideoProgress";
    public const string CloseAd = "CloseAd";
    public const string CloseAdCountdown = "CloseAdCountdown";
    public const string CloseVideo = "CloseVideo";
    public const string AdTag = "AdTag";
    public const string AdNetworkName = "AdNetworkName";

    /// <summary>
    /// Elements made at run time (an overlay over the scene, not part of it): an input script may
    /// name them before they exist; each step is checked when the script reaches it. Every overlay
    /// made at run time lists its names here.
    /// </summary>
    public static readonly IReadOnlySet<string> MadeAtRunTime = new HashSet<string>(StringComparer.Ordinal)
    {
        InterstitialCanvas, RewardedVideoCanvas, RewardedVideoCountdown, RewardedVideoProgress, CloseAd, CloseAdCountdown, CloseVideo,
    };
}

/// <summary>What a showing ad is.</summary>
public enum AdKind { Interstitial, RewardedVideo }

/// <summary>How long a simulated full-screen ad lasts, in game seconds (the unscaled clock: the game is frozen under it).</summary>
public sealed record AdScreenTimes(float InterstitialSeconds, float CloseAfterSeconds, float VideoSeconds)
{
    public static readonly AdScreenTimes Default = new(8f, 3f, 6f);
}

/// <summary>
/// A full-screen ad of a simulated network: an interstitial card that says it is an
/// advertisement, names its network and can be closed after a few seconds (<see cref="AdNames.CloseAd"/>),
/// or a rewarded video with a progress bar and a close button (<see cref="AdNames.CloseVideo"/>)
/// that, pressed before the end, earns nothing. Both end by themselves after their length.
/// The game stands still underneath: the time scale is held at 0 and given back as it was
/// (a paused game stays paused), and the music is turned down while the ad shows.
/// </summary>
public class AdScreen : Component
{
    /// <summary>Share of the music's volume left while an ad shows.</summary>
    public const float MusicDuck = 0.2f;

    public AdKind kind;
    public float length;
    public float closeAfter;
    public float elapsed;
    public Text countdown;
    public Image progress;
    public Button closeButton;
    public Text closeLabel;

    private Action<bool> _ended;
    private float _timeScaleBefore = 1, _musicBefore = 1;
    private bool _done;
    private int _shownSeconds = -1;

    /// <summary>True while a full-screen ad is up in <paramref name="rt"/>.</summary>
    public static bool IsShowing(Runtime rt) => rt.FindObjectOfType<AdScreen>() != null;

    /// <summary>
    /// Puts up an ad of <paramref name="network"/>. <paramref name="ended"/> hears once whether it ran
    /// to its end (a video watched to the end; for an interstitial, true whenever it was closed).
    /// </summary>
    public static AdScreen Open(Runtime rt, AdKind kind, string network, AdScreenTimes times, Action<bool> ended)
    {
        var screen = rt.Instantiate(() => kind == AdKind.Interstitial ? BuildCard(network, times) : BuildVideo(network, times));
        rt.DontDestroyOnLoad(screen.gameObject);
        screen._ended = ended;
        screen._timeScaleBefore = rt.Time.timeScale;
        rt.Time.timeScale = 0;
        screen._musicBefore = rt.Audio.musicVolume;
        rt.Audio.musicVolume = screen._musicBefore * MusicDuck;
        screen.Refresh();
        return screen;
    }

    private static readonly Vector2 Centre = new(0.5f, 0.5f), TopLeft = new(0, 1), TopRight = new(1, 1), Bottom = new(0.5f, 0);
    private static readonly Color Backdrop = new(0.02f, 0.03f, 0.05f, 1f);
    private static readonly Color Sea = Color.FromHex(0x1D5C8C), SeaDeep = Color.FromHex(0x123C5E), Sand = Color.FromHex(0xF2C14E);

    private static GameObject Root(string name)
    {
        var canvas = UiKit.Canvas(name, 500);
        canvas.AddComponent(new Image { color = Backdrop, raycastTarget = true });
        return canvas;
    }

    /// <summary>The pill in the top-left corner that says what this is, with the network's name under it.</summary>
    private static void Tag(GameObject canvas, string text, string network)
    {
        var pill = UiKit.Box(canvas, AdNames.AdTag, TopLeft, new Vector2(150, -46), new Vector2(244, 48), UiKit.Accent, 24);
        var t = UiKit.Caption(pill.gameObject, AdNames.AdTag + "Label", text, 24, new Color(0.1f, 0.08f, 0.02f, 1f));
        t.bold = true;
        UiKit.Label(canvas, AdNames.AdNetworkName, "Simulated ad network: " + network, TopLeft, new Vector2(350, -102), new Vector2(640, 36), 24, UiKit.TextDim, TextAnchor.MiddleLeft);
    }

    /// <summary>The made-up product every simulated ad shows: a harbour game with a crane and a ship.</summary>
    private static GameObject Creative(GameObject canvas, string name, Vector2 size)
    {
        var card = UiKit.Box(canvas, name, Centre, new Vector2(0, 10), size, Sea, 22).gameObject;
        var sea = UiKit.Box(card, name + "Sea", new Vector2(0.5f, 0), new Vector2(0, size.Y * 0.18f), new Vector2(size.X - 24, size.Y * 0.32f), SeaDeep, 16);
        sea.raycastTarget = false;
        // a ship: hull, bridge and three containers
        UiKit.Box(card, name + "Hull", new Vector2(0.5f, 0), new Vector2(-size.X * 0.12f, size.Y * 0.33f), new Vector2(size.X * 0.42f, 40), Color.FromHex(0xC8372D), 8);
        UiKit.Box(card, name + "Bridge", new Vector2(0.5f, 0), new Vector2(-size.X * 0.28f, size.Y * 0.33f + 44), new Vector2(64, 48), UiKit.TextLight, 6);
        var crates = new[] { Sand, Color.FromHex(0x3DDC84), Color.FromHex(0xE5483B) };
        for (int i = 0; i < crates.Length; i++)
            UiKit.Box(card, name + "Crate" + i, new Vector2(0.5f, 0), new Vector2(-size.X * 0.12f + i * 74, size.Y * 0.33f + 38), new Vector2(66, 36), crates[i], 4);
        // a harbour crane over the quay: a post and its jib
        float craneX = size.X * 0.1f, quay = size.Y * 0.33f;
        UiKit.Box(card, name + "CranePost", new Vector2(0.5f, 0), new Vector2(craneX, quay + 40), new Vector2(18, 150), Sand, 3);
        UiKit.Box(card, name + "CraneJib", new Vector2(0.5f, 0), new Vector2(craneX - 70, quay + 112), new Vector2(200, 14), Sand, 3);
        UiKit.Box(card, name + "CraneHook", new Vector2(0.5f, 0), new Vector2(craneX - 150, quay + 84), new Vector2(4, 44), UiKit.TextDim, 1);
        var title = UiKit.Label(card, name + "Title", "HARBOUR HAUL", new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(size.X - 40, 70), 58, UiKit.TextLight);
        title.bold = true;
        UiKit.Label(card, name + "Line", "Load the ships, run the cranes, build the busiest port", new Vector2(0.5f, 1), new Vector2(0, -118), new Vector2(size.X - 40, 36), 26, new Color(0.85f, 0.92f, 1f, 1f));
        UiKit.Box(card, name + "Get", new Vector2(0.5f, 0), new Vector2(size.X * 0.3f, size.Y * 0.33f + 20), new Vector2(200, 64), UiKit.Good, 20);
        var get = UiKit.Label(card, name + "GetLabel", "PLAY FREE", new Vector2(0.5f, 0), new Vector2(size.X * 0.3f, size.Y * 0.33f + 20), new Vector2(200, 64), 28, new Color(0.03f, 0.12f, 0.06f, 1f));
        get.bold = true;
        return card;
    }

    private static AdScreen BuildCard(string network, AdScreenTimes times)
    {
        var canvas = Root(AdNames.InterstitialCanvas);
        Tag(canvas, "ADVERTISEMENT", network);
        Creative(canvas, "AdCard", new Vector2(920, 430));
        var screen = canvas.AddComponent(new AdScreen { kind = AdKind.Interstitial, length = times.InterstitialSeconds, closeAfter = times.CloseAfterSeconds });
        var close = UiKit.Button(canvas, AdNames.CloseAd, "", TopRight, new Vector2(-64, -54), new Vector2(84, 84), UiKit.PanelLight, () => screen.Close(), 34);
        screen.closeButton = close;
        screen.closeLabel = UiKit.Caption(close.gameObject, AdNames.CloseAdCountdown, "", 34, UiKit.TextLight);
        // Escape and Enter close the card once it may close, and never reach what is under it
        canvas.AddComponent(new PopupKeys { back = close, main = close, covers = true });
        screen.countdown = UiKit.Label(canvas, "AdFooter", "", Bottom, new Vector2(0, 44), new Vector2(900, 40), 26, UiKit.TextDim);
        return screen;
    }

    private static AdScreen BuildVideo(string network, AdScreenTimes times)
    {
        var canvas = Root(AdNames.RewardedVideoCanvas);
        Tag(canvas, "REWARDED VIDEO", network);
        Creative(canvas, "VideoFrame", new Vector2(920, 400));
        var screen = canvas.AddComponent(new AdScreen { kind = AdKind.RewardedVideo, length = times.VideoSeconds });
        var back = UiKit.Box(canvas, AdNames.RewardedVideoProgress + "Back", Bottom, new Vector2(0, 92), new Vector2(920, 18), new Color(0.2f, 0.25f, 0.33f, 1f), 9);
        var fill = UiKit.Fill(back.gameObject, AdNames.RewardedVideoProgress, 2);
        screen.progress = fill.AddComponent(new Image { color = UiKit.Accent, cornerRadius = 7, type = ImageType.Filled, fillMethod = FillMethod.Horizontal, fillAmount = 0, raycastTarget = false });
        screen.countdown = UiKit.Label(canvas, AdNames.RewardedVideoCountdown, "", Bottom, new Vector2(0, 46), new Vector2(900, 44), 28, UiKit.TextLight);
        screen.closeButton = UiKit.Button(canvas, AdNames.CloseVideo, "X", TopRight, new Vector2(-64, -54), new Vector2(84, 84), UiKit.PanelLight, () => screen.Close(), 36);
        // Escape closes the video (as its button says, for no reward); Enter is not taken for a close
        canvas.AddComponent(new PopupKeys { back = screen.closeButton, covers = true });
        UiKit.Label(canvas, "CloseVideoHint", "Closing now earns no reward", TopRight, new Vector2(-250, -120), new Vector2(420, 32), 22, UiKit.TextDim, TextAnchor.MiddleRight);
        return screen;
    }

    public override void Update()
    {
        if (_done) return;
        // nothing under the ad moves: a time scale set meanwhile (leaving the run, a popup closing)
        // is kept for when the ad ends, and never runs the game behind it
        if (Time.timeScale != 0) { _timeScaleBefore = Time.timeScale; Time.timeScale = 0; }
        elapsed += Time.unscaledDeltaTime;
        if (elapsed >= length) { Finish(true); return; }
        Refresh();
    }

    private void Refresh()
    {
        if (progress != null) progress.fillAmount = MathF.Min(1, elapsed / MathF.Max(0.01f, length));
        int left = (int)MathF.Ceiling(MathF.Max(0, length - elapsed));
        if (kind == AdKind.Interstitial && closeButton != null)
        {
            int wait = (int)MathF.Ceiling(MathF.Max(0, closeAfter - elapsed));
            closeButton.interactable = wait == 0;
            if (closeLabel != null) closeLabel.text = wait == 0 ? "X" : wait.ToString(CultureInfo.InvariantCulture);
        }
        if (left == _shownSeconds || countdown == null) return;
        _shownSeconds = left;
        string s = left.ToString(CultureInfo.InvariantCulture);
        countdown.text = kind == AdKind.RewardedVideo ? "Reward in " + s + " s" : "This ad closes by itself in " + s + " s";
    }

    /// <summary>The player closed the ad: an interstitial once it may be closed, a video at any time (earning nothing before its end).</summary>
    public void Close()
    {
        if (_done) return;
        if (kind == AdKind.Interstitial && elapsed < closeAfter) return;
        Finish(kind == AdKind.Interstitial);
    }

    /// <summary>Takes the ad down and gives the clock and the music back.</summary>
    public void Finish(bool toTheEnd)
    {
        if (_done) return;
        _done = true;
        Time.timeScale = _timeScaleBefore;
        Runtime.Audio.musicVolume = _musicBefore;
        Destroy(gameObject);
        _ended?.Invoke(toTheEnd);
    }

    public override void OnDestroy()
    {
        if (_done) return;
        _done = true;
        Time.timeScale = _timeScaleBefore;
        Runtime.Audio.musicVolume = _musicBefore;
        _ended?.Invoke(false);
    }
}
