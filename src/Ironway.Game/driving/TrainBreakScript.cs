/*
 * Turns presses on a HUD button into braking or a change of travel direction. A press runs
 * UseBreak and a release runs PostBreak; both act by writing the brake flag and throttle values on
 * GamePlayManager. With isReverse set, the press is handed on to UseReverse, which flips
 * LevelEnabler.TrainDirection. Going back to forward keeps the brake on for half a second:
 * waitForbreak, held in the current GameContext and so shared by pedal and toggle, stops a release
 * from ending it, and pickup does so instead.
 */
using Ironway.Engine;
using Ironway.Engine.Render;
using Ironway.Engine.UI;
using Ironway.Game.Core;
using Ironway.Game.Ui.Gameplay;

namespace Ironway.Game.Driving;

/// <summary>
/// The brake pedal of the HUD or, with <see cref="isReverse"/> set, the reverse toggle.
/// Holding the pedal brakes; the toggle flips the direction of travel while the countdown runs.
/// </summary>
public partial class TrainBreakScript : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The brake pedal (never the reverse toggle) of the loaded scene.</summary>
    public static TrainBreakScript Instance
    {
        get
        {
            var ctx = GameContext.Current;
            var cached = ctx.Services.Get<TrainBreakScript>();
            if (SceneCache.Alive(cached) && !cached.isReverse) return cached;
            // the HUD's pedal by its name first (found without a list: a race's opponent asks at its first mark)
            cached = SceneObjects.FindOptional<TrainBreakScript>(ctx.Runtime, HudNames.Halt);
            if (cached == null || cached.isReverse)
            {
                // The object found by name may be a reverse toggle; without this reset it would be
                // returned when the scan finds no pedal.
                cached = null;
                foreach (var b in ctx.Runtime.FindObjectsOfType<TrainBreakScript>(true))
                    if (!b.isReverse) { cached = b; break; }
            }
            ctx.Services.Set(cached);
            return cached;
        }
    }

    public bool isReverse;
    public Texture[] ReverseButtons = new Texture[2];
    public GameObject reverseIndication;
    public static bool waitForbreak { get => GameContext.Current.Brake.waitForbreak; set => GameContext.Current.Brake.waitForbreak = value; }

    public override void Start()
    {
        // Pedal and toggle both run this, so a scene begins facing forward (1) with no brake hold
        // left over.
        waitForbreak = false;
        LevelEnabler.TrainDirection = 1;
        if (isReverse) ShowPicture(1);
    }

    public void OnPointerDown(PointerEventData e) => UseBreak();
    public void OnPointerUp(PointerEventData e) => PostBreak();

    public void UseBreak()
    {
        var gm = GamePlayManager.Instance;
        if (gm == null) return;
        if (GlobalVariables.mGameState != eGAME_STATE.GamePlay || gm.levelCrashed) return;
        if (isReverse) { UseReverse(gm); return; }
        // On level 3 the instruction flag is dropped before it is tested, so the press brakes
        // normally whatever the tutorial step.
        if (GlobalVariables.iCurrentLevel == 3) gm.IsInstructionAvlaiable = false;
        if (gm.IsInstructionAvlaiable)
        {
            // While an instruction shows, the pedal works only on the Break step, and that press
            // moves the tutorial on to Horn.
            if (GlobalVariables.mInsState != e_INSTRUCTION_STATE.Break) return;
            gm.ChangeInstructionState(e_INSTRUCTION_STATE.Horn);
            gm.f_DiffInSpeed = 0;
        }
        else gm.f_DiffInSpeed = -1;
        if (gm._gAccelSlider != null) gm._gAccelSlider.value = 0;
        gm.mb_IsBreak = true;
        SoundController.Instance?.PlayBreakSound();
    }

    private void UseReverse(GamePlayManager gm)
    {
        var timer = GameTimerHandler.Instance;
        // The direction flips only while the timer is updating; otherwise the press changes
        // nothing.
        if (timer == null || !timer.isTimmerUpdate) { Runtime.Log.Debug("reverse dont work"); return; }
        LevelEnabler.ReverseDone = false;
        LevelEnabler.TrainDirection = -LevelEnabler.TrainDirection;
        if (LevelEnabler.TrainDirection == -1)
        {
            if (gm._gAccelSlider != null) gm._gAccelSlider.value = 3;
            gm.mb_IsBreak = true;
            SoundController.Instance?.PlayBreakSound();
            ShowPicture(0);
            reverseIndication?.SetActive(true);
        }
        else
        {
            reverseIndication?.SetActive(false);
            // Must be set before the finger lifts: PostBreak then leaves mb_IsBreak alone, and a
            // quick tap still brakes until pickup runs 0.5 s later.
            waitForbreak = true;
            gm.mb_IsBreak = true;
            if (gm._gAccelSlider != null) gm._gAccelSlider.value = 0.1f;
            ShowPicture(1);
            Invoke(nameof(pickup), 0.5f, _pickup ??= pickup);
        }
    }

    private Action _pickup;   // made once: a delayed call asked in play allocates nothing
    public void pickup()
    {
        var gm = GamePlayManager.Instance;
        if (gm != null)
        {
            gm.mb_IsBreak = false;
            // Throttle returns to 3 from the 0.1 that UseReverse set for the hold.
            if (gm._gAccelSlider != null) gm._gAccelSlider.value = 3;
        }
        waitForbreak = false;
    }

    public void PostBreak()
    {
        var gm = GamePlayManager.Instance;
        if (gm == null) return;
        // When reverse is switched on there is normally no hold, so the brake lasts just as long
        // as the press.
        if (!waitForbreak) gm.mb_IsBreak = false;
        SoundController.Instance?.StopBreakSound();
    }

    private void ShowPicture(int i)
    {
        var img = GetComponent<Image>();
        // A missing image, short array or empty slot leaves the current picture. Index 0 is shown
        // in reverse, 1 when forward.
        if (img != null && ReverseButtons != null && i < ReverseButtons.Length && ReverseButtons[i] != null) img.texture = ReverseButtons[i];
    }
}
