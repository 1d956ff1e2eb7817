/*
 * Runs one gameplay scene from start to exit. Start has SetDataOnStart look up the HUD by object
 * name, hide the popups and load the countdown, then zeroes the counters and announces the run;
 * Update refreshes speed, sliders and, in level mode, XP and stops. A failure enters through
 * OnLevelFailed, which either hands over to OnLevelCrashed or ends the run by moving the shared
 * game state to LevelFailed. Leaving goes through LeaveTo, which stores the menu page to open and
 * loads the scene a frame later. The static properties read and write the current GameContext, so
 * their values do not belong to this component.
 */
using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Tweens;
using Ironway.Engine.UI;
using Ironway.Game.Core;
using Ironway.Game.Ui.Effects;
using Ironway.Game.Ui.Gameplay;
using Ironway.Game.World;

namespace Ironway.Game.Driving;

/// <summary>
/// The hub of a run: finds the HUD, keeps the run's counters, drives the per-frame work of
/// the controls, owns the warning banner, decides how a failure ends the run and leaves it.
/// </summary>
public partial class GamePlayManager : Component, IJunctionChoice
{
    /// <summary>
    /// Looked up through the scene cache at each use, and it can be null: the timer and the button
    /// router test it before they call.
    /// </summary>
    public static GamePlayManager Instance => SceneCache.Find<GamePlayManager>();

    public TrainMovementScript _trainMovementScript;
    public LevelData _scrLevelData;

    // driver input and run flags
    public float f_DiffInSpeed;
    public float f_DiffInSpeed_AI;
    public bool mb_IsBreak;
    public bool mb_IsAIBreak;
    public bool isReverse;
    /// <summary>
    /// Read by OnLevelFailed: while false, a single-player failure that is not a time-up goes to
    /// OnLevelCrashed; once true, the same call ends the run.
    /// </summary>
    public bool levelCrashed;
    /// <summary>The run has ended (failed or complete): nothing that answers late may bring it back.</summary>
    public bool runOver;
    /// <summary>
    /// Start sets it true only for level 1. While it is set, the opponent's brake works only at the
    /// Break instruction step.
    /// </summary>
    public bool IsInstructionAvlaiable;
    public bool isTutorialCompletePopUpShow;
    public bool mb_IsStationLeftSide = true;
    public bool mb_HornEnabled;
    public bool isLightsOn;
    public bool mb_isLevelWin;
    /// <summary>
    /// GameTimerHandler sets it just before it fails the run. It makes OnLevelFailed skip the crash
    /// branch, show the time-up text and report "time up" as the reason.
    /// </summary>
    public bool mb_isTimeUp;
    /// <summary>
    /// The state that ShowAdsOnLevelFailed puts the game into.
    /// </summary>
    public eGAME_STATE _ExitState = eGAME_STATE.Pause;

    // junctions
    public eDIRECTION_TO_CHANGE mDirectionToChange;
    public int mi_DirectionChangeArrayVal;
    public int mi_DirectionChangeArrayValAI;
    public GameObject PathChanger_obj;

    // camera view state
    public int iCameraCurrentView;
    public int cameraOldTag;
    public bool isStaticCamera;
    public bool isTrainOnTunnel;

    // run counters
    public int InGameCoins;
    public float InGameDistance;
    public int mi_XPPoint;
    public float mf_TimerToCalculateXP;
    public float mf_TimerTargetToCalculateXP = 1f;
    /// <summary>
    /// The three XP thresholds are copied from the level table in level mode only; in other modes,
    /// or with no table registered, SetDataOnStart leaves them as they are.
    /// </summary>
    public int requiredXP1, requiredXP2, requiredXP3, unlockedStars, previousStarsCount, coinsColledted;

    // multiplayer result flags
    public bool mb_MultiplayerWon, mb_MultiplayerLost;

    // scene references
    public Slider _gAccelSlider;
    public Slider _gDirectionChangeSlider;
    public Text _WarningText;
    public Text _gSpeed;
    public Text _SpeedLimitText;
    public Image _SoundBtn;
    public Text _rateText, _shareText;
    public ButtonAnims _LevelComplete, _LevelFailed, _LevelCrashed, _Pause, _TutorialComplete;
    public ButtonAnims _ExitPopUp, _RatePopUp, _SharePopUp;
    public Text crashResetAlertText;
    public GameObject _GamePlayUI;
    public GameObject _ServerSearchingUI, _MapUI;
    public Text _KMText;
    public Text _StopsText;
    public Text _XPText;
    public Image _star1, _star2, _star3;
    public Image _LC_S1, _LC_S2, _LC_S3;
    public Text _LC_XP, _LC_Rewards, _LC_Distance, _LC_TotalCoins;
    public Text _LF_Coins, _LF_Distance, _LF_TotalCoins, _LF_Title;
    public float OnWarningTextYPosition;

    // editor-set
    public Engine.Render.Texture[] _SoundImgs = new Engine.Render.Texture[2];
    public Color _cColorForNormalText = Color.White;
    public Color _cColorForWaringText = new(1f, 0.25f, 0.2f);
    public GameObject dollerbutton;

    // engine-sound band latches and other values shared by the run, kept in the game's context
    private static GameContext.RunState S => GameContext.Current.Run;
    /// <summary>The level chosen on the level page (0-based).</summary>
    private static int ChosenLevel => GameContext.Current.LevelSelection.OpenLevelNUm;
    public static bool goingSlow { get => S.goingSlow; set => S.goingSlow = value; }
    public static bool goingSpeed { get => S.goingSpeed; set => S.goingSpeed = value; }
    public static bool crowdSnd { get => S.crowdSnd; set => S.crowdSnd = value; }
    public static int normalDirectionDuration { get => S.normalDirectionDuration; set => S.normalDirectionDuration = value; }
    public static bool InPlayArea { get => S.InPlayArea; set => S.InPlayArea = value; }

    /// <summary>Raised for every banner message (the run report lists them).</summary>
    public static event Action<string> BannerShown { add => S.BannerShown += value; remove => S.BannerShown -= value; }
    /// <summary>Raised when a popup is shown (the run report lists them).</summary>
    public static event Action<string> PopupShown { add => S.PopupShown += value; remove => S.PopupShown -= value; }

    /// <summary>Raised with the text of every tutorial step shown (the run report lists them).</summary>
    public static event Action<string> InstructionShown { add => S.InstructionShown += value; remove => S.InstructionShown -= value; }

    // the banner's tween and the delayed calls are made with the scene: in a race this manager wakes only when the
    // search ends, at the race's start, which allocates nothing; a station's end asks for the last two
    public GamePlayManager()
    {
        _bannerTween = new TweenHandle();
        _bannerRise = RaiseBanner;
        _bannerClear = disableWaringingText;
        _checkForLevelComplete = CheckForLevelComplete;
        _goAgain = GoAgain;
    }

    /// <summary>
    /// Registers with the context of its own runtime, so other code can get the manager by type
    /// from the services.
    /// </summary>
    public override void Awake() => GameContext.Of(Runtime).Services.Set(this);

    public override void Start()
    {
        ChangeInstructionState(e_INSTRUCTION_STATE.NoInstruction);
        GlobalVariables.mCurrentScene = eCURRENT_SCENE.GamePlay;
        // Has to come before disableWaringingText below: this call fills _WarningText, and
        // clearing the banner returns without effect while that reference is null.
        SetDataOnStart();
        f_DiffInSpeed = 0;
        InGameCoins = 0;
        InGameDistance = 0;
        mb_MultiplayerWon = mb_MultiplayerLost = false;
        disableWaringingText();
        SoundController.Instance?.playTrainCrowd();
        ShowAdsOnGameStart();
        // Without level data the flag is false, so a scene that lacks it starts with no tutorial.
        IsInstructionAvlaiable = LevelData.Instance != null && LevelData.Instance.mi_Level == 1;
        var events = GameContext.Of(Runtime).Events;
        // The events go out last, so a listener that reads the manager sees zeroed counters and a
        // filled HUD.
        events.RaisePageShown(new PageReport("InGame", 1, 0));
        // The level is the 0-based choice from the level page, or -1 outside level mode, which
        // keeps it apart from the first level's 0.
        events.RaiseRunStarted(new RunStart(Runtime.ActiveScene?.name ?? "", levelManager.LevelMode ? ChosenLevel : -1));
    }

    /// <summary>Tells the run's listeners that it ended, and how.</summary>
    private void RaiseRunEnded(bool won, string reason)
        => GameContext.Of(Runtime).Events.RaiseRunEnded(new RunEnd(Runtime.ActiveScene?.name ?? "", levelManager.LevelMode ? ChosenLevel : -1, won, reason));

    /// <summary>
    /// Accepts null because a popup such as the crash one may be missing from the scene.
    /// </summary>
    private static void Hide(ButtonAnims popup) { if (popup != null) popup.Hide(); }

    private T FindComp<T>(string objectName) where T : class => SceneObjects.Find<T>(Runtime, objectName);
    /// <summary>
    /// For objects that a scene may do without, namely the crash popup and the crash alert text;
    /// their users have to test for null.
    /// </summary>
    private T FindIfPresent<T>(string objectName) where T : class => SceneObjects.FindOptional<T>(Runtime, objectName);

    /// <summary>Looks up the HUD and popups by name and loads the countdown.</summary>
    public void SetDataOnStart()
    {
        bool mp = GlobalVariables.isMultiPlayerMode;
        bool levels = levelManager.LevelMode;
        _gAccelSlider = FindComp<Slider>(HudNames.Accelerometer);
        _gDirectionChangeSlider = FindComp<Slider>(HudNames.DirectionChangeSlider);
        _WarningText = FindComp<Text>(HudNames.WarningText);
        _gSpeed = FindComp<Text>(HudNames.SpeedText);
        _SpeedLimitText = FindComp<Text>(HudNames.MaxSpeedText);
        _SoundBtn = FindComp<Image>(HudNames.Sound);
        _rateText = FindComp<Text>(HudNames.RateText);
        _shareText = FindComp<Text>(HudNames.ShareText);
        _LevelComplete = FindComp<ButtonAnims>(HudNames.LevelComplete);
        _LevelFailed = FindComp<ButtonAnims>(HudNames.LevelFailed);
        _LevelCrashed = FindIfPresent<ButtonAnims>(HudNames.LevelCrashed);
        crashResetAlertText = FindIfPresent<Text>(HudNames.CrashResetAlert);
        if (crashResetAlertText != null) crashResetAlertText.enabled = false;
        _Pause = FindComp<ButtonAnims>(HudNames.PausePopUp);
        var lvl = LevelData.Instance;
        // The level number comes from LevelData.Instance because _scrLevelData is assigned only
        // further down. On levels other than 1 the tutorial popup is not looked up.
        if (lvl != null && lvl.mi_Level == 1) _TutorialComplete = FindComp<ButtonAnims>(HudNames.TutorialComplete);
        _GamePlayUI = SceneObjects.Find(Runtime, HudNames.GamePlayUICanvas);
        if (mp)
        {
            _ServerSearchingUI = SceneObjects.Find(Runtime, HudNames.ServerSearching);
            _MapUI = SceneObjects.Find(Runtime, HudNames.MapPanel);
        }
        _ExitPopUp = FindComp<ButtonAnims>(HudNames.ExitCanvas);
        _RatePopUp = FindComp<ButtonAnims>(HudNames.RateCanvas);
        _SharePopUp = FindComp<ButtonAnims>(HudNames.ShareCanvas);
        if (!mp) _KMText = FindComp<Text>(HudNames.KMDist);
        if (levels)
        {
            var sel = GameContext.Of(Runtime).Services.Get<ILevelTable>();
            // With no level table the thresholds keep their current values, and the rest of the
            // level HUD is still set up.
            if (sel != null) { requiredXP1 = sel.XP1; requiredXP2 = sel.XP2; requiredXP3 = sel.XP3; }
            _StopsText = FindComp<Text>(HudNames.AllStopsText);
            ShowStops();
            _XPText = FindComp<Text>(HudNames.XPGained);
            _star1 = FindComp<Image>(HudNames.Star1); _star2 = FindComp<Image>(HudNames.Star2); _star3 = FindComp<Image>(HudNames.Star3);
            _LC_S1 = FindComp<Image>(HudNames.LC_Star1); _LC_S2 = FindComp<Image>(HudNames.LC_Star2); _LC_S3 = FindComp<Image>(HudNames.LC_Star3);
            if (_LC_S1 != null) _LC_S1.enabled = false;
            if (_LC_S2 != null) _LC_S2.enabled = false;
            if (_LC_S3 != null) _LC_S3.enabled = false;
            _LC_XP = FindComp<Text>(HudNames.LC_XPEarned); _LC_Rewards = FindComp<Text>(HudNames.LC_RewardEarned); _LC_Distance = FindComp<Text>(HudNames.LC_Distance);
            if (_LC_XP != null) _LC_XP.text = "";
            if (_LC_Rewards != null) _LC_Rewards.text = "";
        }
        // Level mode and races share the reward and total-coins texts. The total is blanked only
        // in a race; in level mode the scene's text stays.
        if (levels || mp)
        {
            _LC_Rewards = FindComp<Text>(HudNames.LC_RewardEarned);
            if (_LC_Rewards != null) _LC_Rewards.text = "";
            _LC_TotalCoins = FindComp<Text>(HudNames.LC_TotalCoins);
            if (mp && _LC_TotalCoins != null) _LC_TotalCoins.text = "";
        }
        if (!mp) { _LF_Coins = FindComp<Text>(HudNames.LF_Coins); _LF_Distance = FindComp<Text>(HudNames.LF_Distance); }
        _LF_TotalCoins = FindComp<Text>(HudNames.LF_TotalCoins);
        _LC_Rewards = FindComp<Text>(HudNames.LC_RewardEarned);
        // The named object comes first; the shared instance is only the fallback when the name
        // gives nothing.
        _scrLevelData = FindComp<LevelData>(RunNames.LevelData) ?? LevelData.Instance;
        if (!mp) { _LF_Title = FindComp<Text>(HudNames.LF_Title); if (_LF_Title != null) _LF_Title.text = ""; }

        // Hiding comes after the lookups, since it works through the references they filled.
        if (mp && _ServerSearchingUI != null) HideCanvas(_ServerSearchingUI);
        Hide(_LevelComplete); Hide(_LevelFailed); Hide(_Pause); Hide(_ExitPopUp); Hide(_SharePopUp); Hide(_RatePopUp); Hide(_LevelCrashed);
        // Must precede the timer block, which tests iCurrentLevel to decide whether the countdown
        // starts.
        if (_scrLevelData != null) GlobalVariables.iCurrentLevel = _scrLevelData.mi_Level;
        // A race gets neither an allowance nor a started countdown from here.
        if (!mp)
        {
            var timer = GameTimerHandler.Instance;
            if (timer != null)
            {
                if (levels)
                {
                    var sel = GameContext.Of(Runtime).Services.Get<ILevelTable>();
                    // When the table has no time for the chosen level, the timer keeps the
                    // allowance it already had.
                    if (sel != null && sel.TryTimeFor(ChosenLevel, out var seconds)) timer.UpdateTime(seconds);
                }
                else if (_scrLevelData != null && _scrLevelData.mf_TimeInSec.Count > 0)
                {
                    // Keeps the pattern id inside the list: with three times, id 5 uses index 2
                    // and id -1 uses index 0. The Count test above is needed, because Math.Clamp
                    // throws when its upper bound, here -1 for an empty list, is below the lower
                    // one.
                    int i = Math.Clamp(PatternManager.nextPatternId, 0, _scrLevelData.mf_TimeInSec.Count - 1);
                    timer.UpdateTime(_scrLevelData.mf_TimeInSec[i]);
                }
                // On level 1 the allowance is loaded and shown, but the countdown is not started
                // here.
                if (GlobalVariables.iCurrentLevel != 1) timer.isTimmerUpdate = true;
            }
        }
        isLightsOn = false;
        SetSoundButtonPicture();
    }

    /// <summary>
    /// Disables just the canvas when there is one, so the object stays active; an object without a
    /// canvas is switched off whole.
    /// </summary>
    private static void HideCanvas(GameObject go)
    {
        var c = go.GetComponent<Canvas>();
        if (c != null) c.enabled = false; else go.SetActive(false);
    }

    /// <summary>
    /// A stored setting of 1 means muted and picks the second picture; any other value picks the
    /// first. With fewer than two pictures, or a null one, the button keeps its texture.
    /// </summary>
    public void SetSoundButtonPicture()
    {
        if (_SoundBtn == null || _SoundImgs == null || _SoundImgs.Length < 2) return;
        bool muted = Runtime.Prefs.GetInt(GlobalVariables.sSoundsString) == 1;
        var pic = _SoundImgs[muted ? 1 : 0];
        if (pic != null) _SoundBtn.texture = pic;
    }

    public override void Update()
    {
        UpdatedSpeed();
        OnAccelerometerSlider();
        // The stops text is rewritten only when the station count differs from the one last shown.
        // A missing level manager counts as 0 stations.
        if (levelManager.LevelMode) { OnUpdatedXPValues(); if (_stopsShownOf != (levelManager.mee?.NumofStations ?? 0)) ShowStops(); }
        OnDirectionChangeSlider();
    }

    // ------------------------------------------------------------------ banner

    private TweenHandle _bannerTween;
    /// <summary>
    /// The rect that RaiseBanner moves. Keeping it in a field lets one delegate, made once, serve
    /// every banner.
    /// </summary>
    private RectTransform _bannerRect;
    private Action<float> _bannerRise;
    private Action _bannerClear;

    /// <summary>
    /// How far (canvas units) and how long a banner rises before it clears: a short rise, so it
    /// stays whole on screen long enough to be read at every window and UI size.
    /// </summary>
    public const float BannerRise = 130f, BannerSeconds = 2.5f;

    /// <summary>Shows a banner message that rises and clears; a new one replaces the one on screen.</summary>
    public void SetWarningText(string text, Color colour, int delay)
    {
        // Raised before the null test, so listeners get the message even when the scene has no
        // warning text.
        S.BannerShown?.Invoke(text);
        if (_WarningText == null) return;
        var rect = _WarningText.GetComponent<RectTransform>();
        _WarningText.text = text;
        // The running rise is stopped first, or it would go on moving the text while the new
        // banner waits for its delay.
        _bannerTween?.Kill();
        if (rect != null)
        {
            // Back to zero before the height is read, so a banner that interrupts another rises
            // from 0 to 130 and does not start from where the old one had got to.
            rect.anchoredPosition = Vector2.Zero;
            OnWarningTextYPosition = rect.anchoredPosition.Y;
            float from = OnWarningTextYPosition;
            _bannerRect = rect;
            // one handle for every banner: the new one restarts it
            _bannerTween = Tween.Value(this, from, from + BannerRise, BannerSeconds, _bannerRise, _bannerTween).SetDelay(delay);
        }
        _WarningText.color = colour;
        // The text clears when the rise ends, counting the delay: a delay of 1 gives 1 + 2.5 = 3.5
        // seconds.
        Invoke(nameof(disableWaringingText), BannerSeconds + delay, _bannerClear);
    }

    /// <summary>
    /// Called by the tween with each new height; X is kept. _bannerRect must be set by then, which
    /// SetWarningText does before it starts the tween.
    /// </summary>
    private void RaiseBanner(float y) => _bannerRect.anchoredPosition = new Vector2(_bannerRect.anchoredPosition.X, y);

    /// <summary>
    /// Blanks the banner and puts its rect back to zero. Start calls it to clear the HUD, and
    /// SetWarningText schedules it for the end of each banner.
    /// </summary>
    public void disableWaringingText()
    {
        if (_WarningText == null) return;
        _WarningText.text = "";
        var rect = _WarningText.GetComponent<RectTransform>();
        if (rect != null) rect.anchoredPosition = Vector2.Zero;
    }

    // ------------------------------------------------------------------ failing

    /// <summary>Ends the run as failed (once, and only while driving).</summary>
    public void OnLevelFailed()
    {
        // The path below moves the state to LevelFailed, so a second call stops here and the end
        // is not reported twice.
        if (GlobalVariables.mGameState != eGAME_STATE.GamePlay) return;
        if (mb_isTimeUp)
        {
            var t = Runtime.FindIncludingInactive(HudNames.TimesUpText); // only when the scene has it
            if (t != null) { t.SetActive(true); var tx = t.GetComponent<Text>(); if (tx != null) tx.enabled = true; }
        }
        // A single-player failure that is neither a time-up nor already marked as a crash goes to
        // OnLevelCrashed, and nothing below runs: no runOver, no failed popup, no end report from
        // here. A race, a time-up or a run with levelCrashed set goes on to the end.
        if (!GlobalVariables.isMultiPlayerMode && !levelCrashed && !mb_isTimeUp)
        {
            OnLevelCrashed();
            return;
        }
        // Set before the camera, sound and state calls, so whatever they trigger already finds the
        // run over.
        runOver = true;
        SetCameraBasedOnTag(10);
        SoundController.Instance?.PlayLevelFailed();
        GlobalVariables.SetGameState(eGAME_STATE.LevelFailed);
        mb_isLevelWin = false;
        // The popup follows half a second after the state has changed, so driving input that
        // depends on the GamePlay state stops before it appears.
        Invoke(nameof(EnableLevelFailedPopUp), 0.5f, EnableLevelFailedPopUp);
        mb_IsBreak = true;
        // Time-up is tested first: a race that runs out of time reports "time up", another lost
        // race "race lost", and a single-player failure "crashed".
        RaiseRunEnded(false, mb_isTimeUp ? "time up" : GlobalVariables.isMultiPlayerMode ? "race lost" : "crashed");
        RunFailActions();
    }

    /// <summary>
    /// Reports the failure twice over, as an action and as a page shown, both with the chosen level
    /// and the coin total. Coins count as 0 when there is no GameManager.
    /// </summary>
    private void RunFailActions()
    {
        int coins = GameManager.Instance != null ? GameManager.Instance.totalCoins : 0;
        GameContext.Current.Events.RaiseActionHappened(new ActionReport("Lvl_Fail", ChosenLevel, coins));
        GameContext.Current.Events.RaisePageShown(new PageReport("LFPage", ChosenLevel, coins));
    }

    /// <summary>
    /// Asks for no ad itself: it moves the game to _ExitState and raises the two failure reports
    /// again.
    /// </summary>
    public void ShowAdsOnLevelFailed()
    {
        GlobalVariables.SetGameState(_ExitState);
        RunFailActions();
    }

    /// <summary>
    /// Only raises a request for a full-screen ad; showing one is up to whoever listens to the
    /// event.
    /// </summary>
    public void ShowAdsOnGameStart()
    {
        GameContext.Current.Events.RaiseExternalRequested(new ExternalRequest(eBUTTON_CALL_STATE.ShowFullScreenAds, "", eACHIEVEMENTS_STATE.None, eADS_STATE.GamePlay));
    }

    // ------------------------------------------------------------------ leaving

    public void OnRetryClick()
    {
        if (GlobalVariables.isMultiPlayerMode) LeaveTo(SceneNames.GameUI, 3);
        else LeaveTo(SceneNames.TrainSelectionPage, 1);
    }
    /// <summary>
    /// The number passed by these handlers ends up in GlobalVariables.iMenuEnableIndex, so it has
    /// to match what the target scene reads from there.
    /// </summary>
    public void OnHomeClick() => LeaveTo(SceneNames.GameUI, 0);
    public void OnNextClick() => LeaveTo(SceneNames.GameUI, 5);
    public void OnHomeworldClick() => LeaveTo(SceneNames.GameUI, 4);

    /// <summary>Advances the chosen level, wrapping to 1 after the last; loads nothing.</summary>
    public void OnNextLevelClick()
    {
        GlobalVariables.iCurrentLevel++;
        // Levels count from 1 here: with 20 levels, 19 becomes 20, and 20 becomes 21 and then 1.
        if (GlobalVariables.iCurrentLevel > GlobalVariables.iTotalLevels) GlobalVariables.iCurrentLevel = 1;
    }

    private void LeaveTo(string scene, int page)
    {
        // The time scale outlives the scene, so leaving from a paused game without this would
        // carry the pause into the next one.
        Time.timeScale = 1;
        StartCoroutine(LeaveRoutine(scene, page));
    }

    private IEnumerator<object> LeaveRoutine(string scene, int page)
    {
        // Waiting a frame lets the calling click handler finish; the router, for example, still
        // plays its click sound after OnHomeClick returns.
        yield return null;
        // Stored before the load, so the new scene finds the page index when it wakes.
        GlobalVariables.iMenuEnableIndex = page;
        Runtime.LoadScene(scene);
    }

}
