/*
 * Resets the travel direction when a gameplay scene wakes and routes button clicks by game state.
 * OnButtonClick picks the branch from GlobalVariables.mGameState first and the button name second,
 * so one name can act differently, or not at all, in another state. Most actions are passed on to
 * GamePlayManager, and without one a click does nothing. The free-coins button has its own cycle:
 * a click hides it and blocks further use, and a delayed call to dolleractive brings it back.
 */
using Ironway.Engine;
using Ironway.Engine.UI;
using Ironway.Game.Core;
using Ironway.Game.Ui.Effects;
using Ironway.Game.Ui.Gameplay;

namespace Ironway.Game.Driving;

/// <summary>
/// Owns the direction of travel shared by the driving code, reset when a gameplay scene wakes,
/// and routes the buttons bound to it (the second router of the gameplay scene).
/// </summary>
public class LevelEnabler : Component
{
    private static GameContext.DirectionState S => GameContext.Current.Direction;

    /// <summary>
    /// Held in the context's services: Awake puts this instance there and OnDestroy takes it out.
    /// </summary>
    public static LevelEnabler mee { get => GameContext.Current.Services.Get<LevelEnabler>(); set => GameContext.Current.Services.Set(value); }
    /// <summary>1 forward, -1 reverse.</summary>
    public static int TrainDirection { get => S.TrainDirection; set => S.TrainDirection = value; }
    /// <summary>Set once the reversing train has come to a standstill.</summary>
    public static bool ReverseDone { get => S.ReverseDone; set => S.ReverseDone = value; }

    /// <summary>Seconds the free-coins button stays away after a use.</summary>
    public const float FreeCoinsCooldown = 30f;

    public GameObject _GamePlayUI;
    public ButtonAnims _LevelComplete, _LevelFailed, _LevelCrashed, _Pause, _ExitPopUp, _RatePopUp, _SharePopUp;
    /// <summary>
    /// False while the free-coins button rests; OnButtonClick then ignores a click on it.
    /// </summary>
    public bool dollerbutonactive = true;

    public override void Awake()
    {
        mee = this;
        // Both values live in the context and outlast the scene, so a run left in reverse would
        // otherwise hand -1 to the next one.
        ReverseDone = false;
        TrainDirection = 1;
    }

    public override void Start()
    {
        dollerbutonactive = true;
        SetDataObjects();
    }

    public override void OnDestroy()
    {
        var services = GameContext.Of(Runtime).Services;
        // Removes the entry only while it is still this instance, so a successor that has already
        // registered stays in place.
        if (services.Get<LevelEnabler>() == this) services.Remove<LevelEnabler>();
    }

    /// <summary>
    /// Fills this component's own references by object name and marks the current scene as
    /// gameplay. Only the crash popup is looked up as optional.
    /// </summary>
    public void SetDataObjects()
    {
        GlobalVariables.mCurrentScene = eCURRENT_SCENE.GamePlay;
        _GamePlayUI = SceneObjects.Find(Runtime, HudNames.GamePlayUICanvas);
        _LevelComplete = SceneObjects.Find<ButtonAnims>(Runtime, HudNames.LevelComplete);
        _LevelFailed = SceneObjects.Find<ButtonAnims>(Runtime, HudNames.LevelFailed);
        _LevelCrashed = SceneObjects.FindOptional<ButtonAnims>(Runtime, HudNames.LevelCrashed);
        _Pause = SceneObjects.Find<ButtonAnims>(Runtime, HudNames.PausePopUp);
        _ExitPopUp = SceneObjects.Find<ButtonAnims>(Runtime, HudNames.ExitCanvas);
        _RatePopUp = SceneObjects.Find<ButtonAnims>(Runtime, HudNames.RateCanvas);
        _SharePopUp = SceneObjects.Find<ButtonAnims>(Runtime, HudNames.ShareCanvas);
    }

    /// <summary>Shows the free-coins button again after its rest.</summary>
    private Action _dolleractive;   // made once: a delayed call asked in play allocates nothing
    /// <summary>
    /// Runs from the delayed call. The flag comes back even when the manager or the button is gone,
    /// so the rest always ends.
    /// </summary>
    public void dolleractive()
    {
        var gm = GamePlayManager.Instance;
        if (gm?.dollerbutton != null) gm.dollerbutton.SetActive(true);
        dollerbutonactive = true;
    }

    private static void Click() => SoundController.Instance?.OnButtonClick();

    /// <summary>The second router: the same states as the main one, a few names of its own.</summary>
    public void OnButtonClick(string name)
    {
        var gm = GamePlayManager.Instance;
        if (gm == null) return;
        // Read before the switch, because the completion popup is a flag on the manager and not a
        // game state of its own.
        bool completeShown = gm.isTutorialCompletePopUpShow;
        switch (GlobalVariables.mGameState)
        {
            case eGAME_STATE.InitialDelay:
                // During the initial delay only this button works. It loads the scene directly and
                // not through LeaveTo, so the menu page and the time scale are set here first.
                if (name == ButtonNames.Homegg)
                {
                    GlobalVariables.iMenuEnableIndex = 4;
                    Time.timeScale = 1;
                    Runtime.LoadScene(SceneNames.GameUI);
                }
                break;
            case eGAME_STATE.GamePlay:
                // While the tutorial's completion popup is up it takes over: only its continue
                // button acts, and every other name is dropped.
                if (completeShown)
                {
                    if (name == ButtonNames.TutorialContinue) { Click(); gm.OnHomeClick(); }
                    break;
                }
                switch (name)
                {
                    // Passed whole to the manager's own router, with no click sound from here.
                    case ButtonNames.CameraButton or ButtonNames.Horn or ButtonNames.PauseButton:
                        gm.OnButtonClick(name);
                        break;
                    case ButtonNames.InsOkButton:
                        Click(); gm.AdvanceInstructionFromSecondRouter();
                        break;
                    case ButtonNames.TarvexBackButton:
                        Click(); gm.OnShowExitPopUp((int)eGAME_STATE.GamePlay);
                        break;
                    case ButtonNames.FreeCoins:
                        // The flag, not the hidden button, is the real guard: dollerbutton may be
                        // null, and then there is nothing to hide.
                        if (!dollerbutonactive) break;
                        Click();
                        if (gm.dollerbutton != null) gm.dollerbutton.SetActive(false);
                        dollerbutonactive = false;
                        Invoke(nameof(dolleractive), FreeCoinsCooldown, _dolleractive ??= dolleractive);
                        break;
                }
                break;
            case eGAME_STATE.LevelComplete:
                switch (name)
                {
                    // The sound can follow the action because leaving waits a frame before it
                    // loads the scene.
                    case ButtonNames.RetryLc: gm.OnRetryClick(); Click(); break;
                    case ButtonNames.NextLevel: gm.OnNextClick(); Click(); break;
                    case ButtonNames.Home: gm.OnHomeClick(); Click(); break;
                    // These two only make the click sound; the result popup stays as it is.
                    case ButtonNames.TarvexBackButton or ButtonNames.ShareFBBtn: Click(); break;
                    case ButtonNames.MoreGames: Click(); GameContext.Current.Events.RaiseMoreGamesRequested(); break;
                }
                break;
            case eGAME_STATE.LevelFailed:
                switch (name)
                {
                    case ButtonNames.Retry: Click(); gm.OnRetryClick(); break;
                    case ButtonNames.Home: gm.OnHomeClick(); Click(); break;
                    case ButtonNames.TarvexBackButton: Click(); break;
                    case ButtonNames.MoreGames: Click(); GameContext.Current.Events.RaiseMoreGamesRequested(); break;
                }
                break;
            case eGAME_STATE.Pause:
                gm.RoutePause(name);
                break;
            case eGAME_STATE.Station:
                // At a station, clicks count only while the pause popup is opening; they then take
                // the same route as in the Pause state.
                if (gm.PauseOpening) gm.RoutePause(name);
                break;
            case eGAME_STATE.Instruction:
                if (name is ButtonNames.InsOkButton or ButtonNames.Halt) gm.DismissInstruction();
                break;
            case eGAME_STATE.ExitPopUp:
                switch (name)
                {
                    case ButtonNames.TarvexBackButton or ButtonNames.PlayOn:
                        // Playing on depends on where the popup was opened: CloseExit when
                        // InPlayArea is set, OnPlayOnClick otherwise.
                        if (GamePlayManager.InPlayArea) gm.CloseExit(); else gm.OnPlayOnClick();
                        Click();
                        break;
                    case ButtonNames.Exit:
                        // The state goes back to GamePlay before ShowFailRef; OnLevelFailed, for
                        // one, does nothing in any other state.
                        if (GamePlayManager.InPlayArea) { GlobalVariables.SetGameState(eGAME_STATE.GamePlay); gm.ShowFailRef(); }
                        else gm.OnExitClick();
                        break;
                }
                break;
            case eGAME_STATE.Share:
                switch (name)
                {
                    case ButtonNames.Share:
                        Click();
                        // Stores that the player has shared, then closes by the same call as
                        // Cancel, so the stored mark is the only difference between the two.
                        Runtime.Prefs.SetInt(GlobalVariables._sSharingString, 1);
                        gm.OnShareCancelClick();
                        break;
                    case ButtonNames.Cancel or ButtonNames.TarvexBackButton:
                        Click(); gm.OnShareCancelClick();
                        break;
                }
                break;
        }
    }
}
