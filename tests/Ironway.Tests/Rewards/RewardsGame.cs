using Ironway.Engine;
using Ironway.Engine.Prefs;
using Ironway.Engine.UI;
using Ironway.Game.Ads;
using Ironway.Game.Core;
using Ironway.Game.Rewards;
using Ironway.Host.Platform;
using Ironway.Tests.Support;

namespace Ironway.Tests.Rewards;

/// <summary>Keeps every toast a run shows.</summary>
public sealed class ToastLog : IToast
{
    public readonly List<string> Shown = new();
    public void ShowToast(string msg) => Shown.Add(msg);
}

/// <summary>
/// The game headless with the rewards' outside world under the test's hand: a wall clock it
/// moves, the links and the clipboard recorded, the toasts kept, and an ad scheduler with the
/// shipped amounts whose rewarded videos the test answers.
/// </summary>
public sealed class RewardsGame : IDisposable
{
    public static readonly DateTimeOffset Morning = new(2027, 3, 10, 10, 0, 0, TimeSpan.FromHours(1));

    public TestGame Game { get; }
    public ManualClock Clock { get; }
    public RecordingLinks Links { get; }
    public RecordingClipboard Clipboard { get; }
    public ToastLog Toasts { get; }
    public AdManager Ads { get; }
    public Runtime Runtime => Game.Runtime;
    public IPreferenceStore Prefs => Game.Prefs;

    private RewardsGame(TestGame game, ManualClock clock, AdManager ads, RecordingLinks links, RecordingClipboard clipboard, ToastLog toasts)
    {
        Game = game; Clock = clock; Ads = ads; Links = links; Clipboard = clipboard; Toasts = toasts;
    }

    /// <summary>A launch in <paramref name="scene"/> at <paramref name="now"/> (the morning of 10 March by default), on <paramref name="prefs"/>.</summary>
    public static RewardsGame Start(string scene = SceneNames.GameUI, IPreferenceStore prefs = null, DateTimeOffset? now = null, Action<AdManager> ads = null)
    {
        var clock = new ManualClock(now ?? Morning);
        var links = new RecordingLinks();
        var clip = new RecordingClipboard();
        var toasts = new ToastLog();
        AdManager scheduler = null;
        prefs ??= new MemoryPreferenceStore();
        if (!prefs.HasKey(SaveKeys.TutorialComplete)) prefs.SetInt(SaveKeys.TutorialComplete, 1);
        var game = TestGame.Start(scene, prefs: prefs, beforeScene: rt =>
        {
            var ctx = GameContext.Of(rt);
            ctx.Platform.Clock = clock;
            ctx.Platform.Links = links;
            ctx.Platform.Clipboard = clip;
            ctx.Services.Set<IToast>(toasts);
            // the run's own scheduler, made before the scene so that its values are set when the pages report
            // no configuration document: the record the test set up stays as it is
            scheduler = AdsFixture.Persistent(rt);
            ads?.Invoke(scheduler);
        });
        var g = new RewardsGame(game, clock, scheduler, links, clip, toasts);
        game.Frames(2);
        return g;
    }

    public RewardHub Hub { get { Runtime.MakeCurrent(); return RewardHub.Of(Runtime); } }
    public int Coins => GameContext.Of(Runtime).Progress.Coins;

    /// <summary>The button <paramref name="button"/> of the popup <paramref name="popup"/>.</summary>
    public GameObject Button(string popup, string button) => Descendant(Game.Find(popup).transform, button) ?? throw new InvalidOperationException($"no {popup}.{button}");

    public bool Click(string popup, string button) => Runtime.UI.Click(Button(popup, button));

    /// <summary>Answers the rewarded video that plays: watched to the end, or closed early.</summary>
    public void AnswerVideo(bool watched)
    {
        Runtime.MakeCurrent();
        var video = Runtime.FindObjectOfType<AdScreen>() ?? throw new InvalidOperationException("no video plays");
        if (watched) video.Finish(true); else video.Close();
        // the network's end-of-video events arrive over the next frames
        Game.Frames(3);
    }

    public bool IsOpen<T>() where T : RewardPopup
    {
        Runtime.MakeCurrent();
        return Hub.Popups.OfType<T>().Single().IsOpen;
    }

    /// <summary>The class names of the popups open, bottom first.</summary>
    public List<string> OpenPopups()
    {
        Runtime.MakeCurrent();
        return Hub.Popups.Where(p => p.IsOpen).OrderBy(p => p.RootCanvas.sortingOrder).ThenBy(p => p.openedAt).Select(p => p.GetType().Name).ToList();
    }

    private static GameObject Descendant(Transform t, string name)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (c.gameObject.name == name) return c.gameObject;
            if (Descendant(c, name) is { } d) return d;
        }
        return null;
    }

    public void Dispose() => Game.Dispose();
}
