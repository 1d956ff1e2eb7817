using Ironway.Engine;
using Ironway.Engine.Input;
using Ironway.Engine.UI;
using Ironway.Game.Ads;
using Ironway.Game.Core;
using Ironway.Game.Ui;

namespace Ironway.Game.Rewards;

/// <summary>
/// The rewards of one run, on an object that lives across scenes: it holds the popups, opens them
/// for the ad scheduler (<see cref="IRewardPopups"/>), keeps the main menu's prompts in order
/// (offline earnings, then the daily gift, then the house ad, one after the other), gives Escape
/// and Enter to the popup on top, opens the welcome gift in the start scene of a first launch and
/// keeps the moment the game last ran, for the offline earnings.
/// </summary>
public class RewardHub : Component, IRewardPopups, IRewardGates
{
    /// <summary>Seconds of play between two saves of the moment the game runs at.</summary>
    public const float RunMomentPeriod = 30f;

    /// <summary>The hub of the game running on this thread, or none.</summary>
    public static RewardHub Current => GameContext.Current.Services.Get<RewardHub>();
    public static RewardHub Of(Runtime rt) => GameContext.Of(rt).Services.Get<RewardHub>();

    public DateController Dates;
    public CallbacksController Callbacks;
    public DailyGiftPage DailyGift;
    public OfflineEarningsPage OfflineEarnings;
    public GiftBoxPopUp GiftBox;
    public CoinsAddedPopUp CoinsAdded;
    public WatchToUnlockPopUp WatchToUnlock;
    public WelcomeGiftPage WelcomeGift;
    public RatePage Rate;
    public SharePage Share;
    public ExitPopUp Exit;
    public MenuAdPage MenuAd;

    /// <summary>The game's page: where rating leads and what a share links to (a publisher setting).</summary>
    public string GamePage = "https://kestrio.example/games/ironway";
    /// <summary>The welcome gift when the scheduler names none.</summary>
    public int welcomeGiftReward = 500;

    /// <summary>The rewards' own random stream, derived from the run's seed (the game's stream keeps its track and weather).</summary>
    public GameRandom Random;
    public event Action RateSuccess;

    /// <summary>The prompts of the main menu, in the order they open.</summary>
    public enum Prompt { OfflineEarnings = 0, DailyGift = 1, MenuAd = 2 }

    private readonly List<Prompt> _queue = new();
    private Prompt? _active;
    private double _offlineHours;
    private bool _menuVisited, _dailyPending;
    private DateTimeOffset? _lastRunBefore;
    /// <summary>The latest moment saved as the game's last run: a clock set back never moves it back.</summary>
    private DateTimeOffset? _savedRunMoment;
    private float _sinceRunMoment;
    private double _runMomentSavedAt = double.NaN;
    private long _openings;
    private int _keysUsedFrame = -1;
    private AdManager _shipped;
    private readonly List<RewardPopup> _all = new();
    private bool _allMade;

    /// <summary>The scheduler, or (in a run without one) the shipped values.</summary>
    public AdManager Ads => AdManager.instance ?? (_shipped ??= new AdManager());
    public int WelcomeGiftCoins => Ads.WelcomeGiftReward > 0 ? Ads.WelcomeGiftReward : welcomeGiftReward;
    public IReadOnlyList<Prompt> Queued => _queue;

    public override void Awake()
    {
        var game = GameContext.Of(Runtime);
        game.Services.Set(this);
        game.Services.Set<IRewardPopups>(this);
        game.Services.Set<IRewardGates>(this);
        game.Events.PageShown += OnPageShown;
        game.Events.SceneLoaded += OnSceneLoaded;
        game.Events.Closing += OnClosing;
        Random = new GameRandom(unchecked(Runtime.Random.Seed * 31 + 0x5245));
        // the moment the game last ran, before this run saves its own (before any scene starts and asks)
        Dates ??= GetComponent<DateController>();
        _lastRunBefore = Runtime.Prefs.HasKey(SaveKeys.LastRunTime) ? Dates.Read(SaveKeys.LastRunTime, Dates.Now) : null;
        _savedRunMoment = _lastRunBefore;
        SaveRunMoment();
    }

    public override void OnDestroy()
    {
        var game = GameContext.Of(Runtime);
        game.Events.PageShown -= OnPageShown;
        game.Events.SceneLoaded -= OnSceneLoaded;
        game.Events.Closing -= OnClosing;
        if (game.Services.Get<RewardHub>() == this)
        {
            game.Services.Remove<RewardHub>();
            game.Services.Remove<IRewardPopups>();
            game.Services.Remove<IRewardGates>();
        }
    }

    /// <summary>
    /// Saves the moment the game runs at (while it runs, and before it ends). While the clock stands
    /// before the moment saved last (it was set back), that one stays: the hours up to it are paid
    /// already, and setting the clock forward again must not pay them twice.
    /// </summary>
    public void SaveRunMoment()
    {
        _sinceRunMoment = 0;
        _runMomentSavedAt = Time.unscaledTimeAsDouble;
        var now = Dates.Now;
        if (_savedRunMoment is { } saved && now < saved) return;
        _savedRunMoment = now;
        Runtime.Prefs.SetString(SaveKeys.LastRunTime, DateController.Encode(now));
    }

    /// <summary>
    /// However the program ends (the window's close button, a signal to end), the offline time counts
    /// from its last moment, not from the last periodic save up to <see cref="RunMomentPeriod"/> before;
    /// an end that saved it already (the exit popup's Yes) is not saved twice.
    /// </summary>
    private void OnClosing()
    {
        if (_runMomentSavedAt != Time.unscaledTimeAsDouble) SaveRunMoment();
    }

    public IEnumerable<RewardPopup> Popups => All;

    /// <summary>The popups as a list: looked through every frame, so walked without an enumerator object.</summary>
    private List<RewardPopup> All
    {
        get
        {
            if (_all.Count == 0 && !_allMade)
                foreach (RewardPopup p in new RewardPopup[] { DailyGift, OfflineEarnings, GiftBox, CoinsAdded, WatchToUnlock, WelcomeGift, Rate, Share, Exit, MenuAd })
                    if (p != null) _all.Add(p);
            _allMade = _all.Count > 0;
            return _all;
        }
    }

    internal int OpenCount(RewardPopup except)
    {
        int n = 0;
        foreach (var p in All) if (p != except && p.IsOpen) n++;
        return n;
    }

    internal long NextOpening() => ++_openings;
    internal void PopupClosed(RewardPopup p) { }

    /// <summary>The popup on top of those open (the one sorting highest, of equals the one opened last), or none.</summary>
    public RewardPopup Top
    {
        get
        {
            RewardPopup top = null;
            foreach (var p in All)
            {
                if (!p.IsOpen) continue;
                if (top == null || p.RootCanvas.sortingOrder > top.RootCanvas.sortingOrder
                    || p.RootCanvas.sortingOrder == top.RootCanvas.sortingOrder && p.openedAt > top.openedAt) top = p;
            }
            return top;
        }
    }

    // ------------------------------------------------------------------ gates

    public bool HoldsMenuOpening => WelcomeGift != null && WelcomeGift.IsOpen;
    public bool PromptOpen => TakesKeys || MenuAd is { pending: true } || _active != null && !ActiveDone || _queue.Count > 0 && InMenu;
    /// <summary>Escape and Enter belong to a reward popup now (or did this frame: the key that closed one is used up).</summary>
    public bool TakesKeys => Top != null || _keysUsedFrame == Time.frameCount;
    public void MainMenuBack() => Exit?.BackKey();

    private bool InMenu => Runtime.ActiveScene?.name == SceneNames.GameUI;

    // ------------------------------------------------------------------ the scheduler's calls

    public void OpenRate() => Rate?.Open();
    public void OpenShare() => Share?.Open();
    public void OpenGiftBox() => GiftBox?.Open();
    public void OpenWatchToUnlock() => WatchToUnlock?.Open();
    /// <summary>The house ad waits its turn behind the offline earnings and the daily gift.</summary>
    public void OpenMenuAd() => Enqueue(Prompt.MenuAd);

    // ------------------------------------------------------------------ the main menu's prompts

    private void OnSceneLoaded(string scene)
    {
        if (scene == SceneNames.Start && Runtime.Prefs.GetInt(SaveKeys.WelcomeGiftClaimed) == 0) WelcomeGift?.Open();
    }

    private void OnPageShown(PageReport page)
    {
        if (page.Page != nameof(AdManager.PageType.Menu)) return;
        if (!_menuVisited)
        {
            // only the first visit of a launch pays for the time away: time spent playing is not "offline"
            _menuVisited = true;
            _offlineHours = OfflineHours();
            if (OfflineEarningsPage.Amount(_offlineHours, Ads.OfflineBonus_Hour) > 0) Enqueue(Prompt.OfflineEarnings);
        }
        if (DailyGiftDueByDay()) Enqueue(Prompt.DailyGift);
    }

    /// <summary>Hours since the game last ran (0 at the first launch, and when the clock was set back).</summary>
    public double OfflineHours()
    {
        if (_lastRunBefore is not { } before) return 0;
        var span = Dates.Now - before;
        return span < TimeSpan.Zero ? 0 : span.TotalHours;
    }

    /// <summary>
    /// A calendar day after the one the daily gift was last offered on has come. A saved moment after
    /// now (the clock was set back) offers nothing and stays as it is, so the day it was offered on
    /// does not pay again when the clock is set forward.
    /// </summary>
    public bool DailyGiftDueByDay()
    {
        var now = Dates.Now;
        var then = Dates.Read(SaveKeys.DailyGiftLastTime, now);
        return now.Date > then.Date;
    }

    /// <summary>A gift is there to claim: a new day, or one offered in this run and not claimed yet.</summary>
    public bool DailyGiftAvailable => _dailyPending || DailyGiftDueByDay();

    internal void DailyGiftOffered() => _dailyPending = true;
    internal void DailyGiftClaimed() => _dailyPending = false;

    /// <summary>The gift page's button: opens the daily gift while one is there to claim.</summary>
    public bool OpenDailyGiftFromPage()
    {
        if (!DailyGiftAvailable || DailyGift == null || DailyGift.IsOpen) return false;
        DailyGift.Open();
        return true;
    }

    public void Enqueue(Prompt p)
    {
        if (_active == p || _queue.Contains(p)) return;
        _queue.Add(p);
        _queue.Sort();
    }

    private bool ActiveDone => _active switch
    {
        Prompt.OfflineEarnings => OfflineEarnings == null || !OfflineEarnings.IsOpen,
        Prompt.DailyGift => DailyGift == null || !DailyGift.IsOpen,
        Prompt.MenuAd => MenuAd == null || !MenuAd.pending && !MenuAd.IsOpen,
        _ => true,
    };

    private void NextPrompt()
    {
        if (_active != null && !ActiveDone) return;
        _active = null;
        if (_queue.Count == 0 || !InMenu || Top != null) return;
        var p = _queue[0];
        _queue.RemoveAt(0);
        _active = p;
        switch (p)
        {
            case Prompt.OfflineEarnings: OfflineEarnings?.Open(_offlineHours); break;
            case Prompt.DailyGift: DailyGift?.Open(); break;
            case Prompt.MenuAd: MenuAd?.Open(); break;
        }
    }

    public override void Update()
    {
        _sinceRunMoment += Time.unscaledDeltaTime;
        if (_sinceRunMoment >= RunMomentPeriod) SaveRunMoment();
        NextPrompt();
        Keys();
    }

    // ------------------------------------------------------------------ keys

    private void Keys()
    {
        var top = Top;
        if (top == null || top.openedFrame == Time.frameCount) return;
        // a full-screen ad over the popup takes the keys itself
        if (AdScreen.IsShowing(Runtime)) return;
        var input = Runtime.Input;
        bool pad = SettingsKeeper.Settings(Runtime)?.gamepad ?? true;
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Backspace) || pad && input.GetPadButtonDown(PadButton.B)) { _keysUsedFrame = Time.frameCount; Press(top.BackButton); }
        else if (input.GetKeyDown(Key.Enter) || pad && input.GetPadButtonDown(PadButton.A)) { _keysUsedFrame = Time.frameCount; Press(top.MainButton); }
    }

    private void Press(Button b)
    {
        if (KeyPress.Seen(Runtime, b)) Runtime.UI.Click(b.gameObject);
    }

    internal void RaiseRateSuccess()
    {
        var listeners = RateSuccess;
        if (listeners == null) return;
        foreach (Action l in listeners.GetInvocationList())
        {
            try { l(); }
            catch (Exception e) { Runtime.Log.Warn("a rate listener failed: " + e.Message); }
        }
    }
}
