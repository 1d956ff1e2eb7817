/*
 * Plays the tutorial run headless and checks which step it is on, what moves it forward and what
 * stays blocked. A test starts a game that has already been stepped to the driving state, presses
 * HUD controls by object name, lets a few frames pass, then reads the step from the runtime's own
 * globals and the text from the instruction label. The main line has a fixed order that the
 * helpers rely on: two camera taps, four OKs, the accelerator, the brake, and a last OK at the
 * horn. Prompts raised by track volumes are tested apart from it on a straight line, where no step
 * shows until the train reaches one. Progress is saved to memory, so one test's saves do not reach
 * another.
 */
using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.UI;
using Ironway.Game.Core;
using Ironway.Game.Driving;
using Ironway.Game.Scenes;
using Ironway.Game.Tutorial;
using Ironway.Game.Ui.Effects;
using Ironway.Game.Ui.Gameplay;
using Ironway.Game.World;
using Ironway.Tests.Support;

namespace Ironway.Tests.Tutorial;

/// <summary>The tutorial run: its steps, what moves each on, what each blocks, and the instructions track volumes raise.</summary>
public class TutorialTests
{
    /// <summary>
    /// Drive steps through the opening sweep and throws when driving has not begun within 6 s, so a
    /// returned game already stands at its first step. Without prefs the game gets a new in-memory
    /// store, and nothing is completed yet.
    /// </summary>
    private static TestGame Tutorial(Engine.Prefs.IPreferenceStore prefs = null) => TestGame.Start(SceneNames.TutorialMode, prefs: prefs).Drive();

    /// <summary>
    /// Read through this game's runtime instead of a static, so a game stepped by another test
    /// cannot answer for it.
    /// </summary>
    private static e_INSTRUCTION_STATE Step(TestGame g) => GameContext.Of(g.Runtime).Globals.mInsState;
    private static string ShownText(TestGame g) => g.Text(InstructionHandler.InstructionTextName);
    /// <summary>
    /// Find also returns inactive objects and throws on an unknown name, so false here means hidden
    /// and not misspelt.
    /// </summary>
    private static bool Shown(TestGame g, string name) => g.Runtime.UI.IsShown(g.Find(name));

    /// <summary>
    /// The pedal is held for two frames and released for two, about 0.03 s each, so code that looks
    /// once a frame sees both the press and the release. That is long enough to move the brake step
    /// on but far too short to stop a fast train.
    /// </summary>
    private static void Brake(TestGame g) { g.PointerDown(HudNames.Halt); g.Frames(2); g.PointerUp(HudNames.Halt); g.Frames(2); }

    /// <summary>From the first step to the accelerator step by the controls each step names.</summary>
    private static void ToAccelerator(TestGame g)
    {
        // The camera step takes two taps: the first changes the view and the text but not the
        // step, the second moves on to TimeForLevels.
        g.Click(HudNames.Camera); g.Frames(2);
        g.Click(HudNames.Camera); g.Frames(2);
        // Four OKs lead from TimeForLevels through SpeedLimit, Speed and XpPoints to Accelration.
        // A step added to or taken from that stretch changes this count here and in the tests that
        // repeat the loop.
        for (int i = 0; i < 4; i++) { g.Click(InstructionHandler.InsOkButtonName); g.Frames(2); }
    }

    /// <summary>
    /// Walks the whole line once and compares it as one list, so a missing, extra or swapped step
    /// fails along with a changed text.
    /// </summary>
    [Fact]
    public void The_main_line_runs_from_the_camera_button_to_the_horn_and_ends_saved_with_its_popup()
    {
        // The test keeps its own store so that it can read the completion flag before and after
        // the last OK.
        var prefs = new Engine.Prefs.MemoryPreferenceStore();
        using var g = Tutorial(prefs);
        // The first entry is taken before any input. With two camera taps, four OKs, the slider
        // and the brake, the list ends with 1 + 2 + 4 + 1 + 1 = 9 entries.
        var seen = new List<(e_INSTRUCTION_STATE, string)> { (Step(g), ShownText(g)) };
        void Record() => seen.Add((Step(g), ShownText(g)));
        g.Click(HudNames.Camera); g.Frames(2); Record();
        // The step is still CameraButton after the first tap, so the camera mode and the new text
        // are what show that the tap counted.
        Assert.Equal(e_CAMERA_MODE.DriverView, GameContext.Of(g.Runtime).Globals.mCameraMode);
        g.Click(HudNames.Camera); g.Frames(2); Record();
        Assert.Equal(e_CAMERA_MODE.FreeHandView, GameContext.Of(g.Runtime).Globals.mCameraMode);
        for (int i = 0; i < 4; i++) { g.Click(InstructionHandler.InsOkButtonName); g.Frames(2); Record(); }
        // The slider has to go far enough to finish this step: 0.8 does, as does 0.6 in other
        // tests, while 0.4 drives the train but leaves the step where it is.
        g.SetSlider(HudNames.Accelerometer, 0.8f); g.Frames(2); Record();
        Brake(g); Record();
        // Braking also puts the slider back to zero and clears the requested speed, so the train
        // does not pull away again when the pedal is released.
        Assert.Equal(0f, g.Find(HudNames.Accelerometer).GetComponent<Slider>().value);
        Assert.Equal(0f, g.Manager.f_DiffInSpeed);
        Assert.Equal(new (e_INSTRUCTION_STATE, string)[]
        {
            (e_INSTRUCTION_STATE.CameraButton, "Tap this icon to change the Camera View.\n Touch and drag to change the angle."),
            (e_INSTRUCTION_STATE.CameraButton, "Tap again to change the camera view."),
            (e_INSTRUCTION_STATE.TimeForLevels, "Reach the Station in time and get 500 Coins."),
            (e_INSTRUCTION_STATE.SpeedLimit, "Watch out for the speed limit and drive \n responsibly."),
            (e_INSTRUCTION_STATE.Speed, "Monitor the speed of the train and stay\nwithin the speed limit."),
            (e_INSTRUCTION_STATE.XpPoints, "You can check distance Traveled here."),
            (e_INSTRUCTION_STATE.Accelration, "Drag this slider up to accelerate the train."),
            (e_INSTRUCTION_STATE.Break, "Touch and hold this button to stop the train."),
            (e_INSTRUCTION_STATE.Horn, "Use this to blow the Horn at\nthe crossing and  earn 250 Coins."),
        }, seen);

        // the second router's OK does nothing at the horn step; the main one completes the tutorial
        LevelEnabler.mee.OnButtonClick(ButtonNames.InsOkButton);
        // The step is read straight after the call, with no frame between, and the completion flag
        // must still be 0: a wrong router may neither move the step nor save.
        Assert.Equal(e_INSTRUCTION_STATE.Horn, Step(g));
        Assert.Equal(0, prefs.GetInt(SaveKeys.TutorialComplete));
        g.Click(InstructionHandler.InsOkButtonName); g.Frames(2);
        Assert.Equal(1, prefs.GetInt(SaveKeys.TutorialComplete));
        Assert.True(g.Manager.isTutorialCompletePopUpShow);
        Assert.True(g.Find(HudNames.TutorialComplete).GetComponent<ButtonAnims>().IsShown);
        // Completion clears the step and hides the box, so that the popup stands alone on the
        // screen.
        Assert.Equal(e_INSTRUCTION_STATE.NoInstruction, Step(g));
        Assert.False(Shown(g, InstructionHandler.InsBGName));

        // the popup holds the run: no power, no pause, only its own button, which goes home
        g.SetSlider(HudNames.Accelerometer, 1f);
        // Pause is clicked with the slider already at full. After 2 s, or 120 frames, zero speed
        // shows that the power was refused, and a state still at GamePlay shows that the pause
        // was.
        g.Click(HudNames.Pause);
        g.RunFor(2);
        Assert.Equal(0, g.PlayerTrain.m_fTrainSpeed);
        Assert.Equal(eGAME_STATE.GamePlay, g.State);
        g.Click(ButtonNames.TutorialContinue);
        // The scene change may take some frames, so it is waited for. ActiveScene is read with a
        // null check because there may be none in the middle of the change.
        Assert.True(g.RunUntil(() => g.Runtime.ActiveScene?.name == SceneNames.GameUI, 2));
        Assert.Equal(0, GameContext.Of(g.Runtime).Globals.iMenuEnableIndex);
    }

    /// <summary>
    /// Tries the slider and the brake at each step before the accelerator, then checks from which
    /// slider value that step lets the tutorial go on.
    /// </summary>
    [Fact]
    public void Before_the_accelerator_step_the_train_cannot_be_driven_nor_braked()
    {
        using var g = Tutorial();
        // Checks the step before and after the attempt: before, to prove that the last click
        // landed where expected, and after, to prove that driving input did not move it.
        void TryToDrive(e_INSTRUCTION_STATE expected)
        {
            Assert.Equal(expected, Step(g));
            g.SetSlider(HudNames.Accelerometer, 1f);
            Brake(g);
            // The position is taken after the inputs and compared exactly 90 frames later, so even
            // a slow creep fails.
            var at = g.PlayerTrain.transform.position;
            g.RunFor(1.5f);
            Assert.Equal(expected, Step(g));
            Assert.Equal(at, g.PlayerTrain.transform.position);
            Assert.Equal(0, g.PlayerTrain.m_fTrainSpeed);
            Assert.Equal(0f, g.Manager.f_DiffInSpeed);
            // Puts the slider back to rest, so that the next call starts from the same place and
            // pushes it up anew.
            g.SetSlider(HudNames.Accelerometer, 0f);
        }
        TryToDrive(e_INSTRUCTION_STATE.CameraButton);
        // The expected step is the same as on the line above because the first tap only reaches
        // the second half of the camera step.
        g.Click(HudNames.Camera); TryToDrive(e_INSTRUCTION_STATE.CameraButton);
        g.Click(HudNames.Camera); TryToDrive(e_INSTRUCTION_STATE.TimeForLevels);
        foreach (var next in new[] { e_INSTRUCTION_STATE.SpeedLimit, e_INSTRUCTION_STATE.Speed, e_INSTRUCTION_STATE.XpPoints })
        {
            g.Click(InstructionHandler.InsOkButtonName); TryToDrive(next);
        }
        // The fourth OK leaves XpPoints for the accelerator step, where the slider begins to work.
        g.Click(InstructionHandler.InsOkButtonName);
        // at the accelerator step the brake still does nothing, and the slider drives
        Brake(g);
        Assert.Equal(e_INSTRUCTION_STATE.Accelration, Step(g));
        Assert.False(g.Manager.mb_IsBreak);
        var standing = g.PlayerTrain.transform.position;
        // At 0.4 the train moves for 4 s and the step holds; at 0.6 the step changes within two
        // frames. The value that ends the step therefore lies above 0.4 and no higher than 0.6.
        g.SetSlider(HudNames.Accelerometer, 0.4f); g.RunFor(4);
        Assert.Equal(e_INSTRUCTION_STATE.Accelration, Step(g));
        Assert.Equal(0.4f, g.Manager.f_DiffInSpeed);
        Assert.True(Vector3.Distance(standing, g.PlayerTrain.transform.position) > 1f);
        g.SetSlider(HudNames.Accelerometer, 0.6f); g.Frames(2);
        Assert.Equal(e_INSTRUCTION_STATE.Break, Step(g));
    }

    /// <summary>
    /// A hidden OK button is not enough by itself, since button names can also reach the routers
    /// directly; both ways are tried at the steps that wait for another control.
    /// </summary>
    [Fact]
    public void OK_does_nothing_at_the_steps_without_it_and_other_controls_stay_blocked()
    {
        using var g = Tutorial();
        // Tries OK by three routes: a click on the hidden button, which the UI must refuse by
        // returning false, and its name passed straight to the manager and to LevelEnabler. The
        // step must be the same after all three.
        void OkIsIgnored(e_INSTRUCTION_STATE expected)
        {
            Assert.Equal(expected, Step(g));
            Assert.False(Shown(g, InstructionHandler.InsOkButtonName));
            Assert.False(g.Runtime.UI.Click(g.Find(InstructionHandler.InsOkButtonName)));
            g.Manager.OnButtonClick(ButtonNames.InsOkButton);
            LevelEnabler.mee.OnButtonClick(ButtonNames.InsOkButton);
            Assert.Equal(expected, Step(g));
        }
        OkIsIgnored(e_INSTRUCTION_STATE.CameraButton);
        // the horn and the lights are off limits before their step
        g.Click(HudNames.Horn); g.Click(HudNames.Light);
        // The lights have a flag that can be read back, so a click that got through would show
        // here.
        Assert.False(g.Manager.isLightsOn);
        g.Click(HudNames.Camera); OkIsIgnored(e_INSTRUCTION_STATE.CameraButton);
        g.Click(HudNames.Camera);
        // TimeForLevels is the first step that shows OK, which also proves that the two camera
        // taps were taken.
        Assert.True(Shown(g, InstructionHandler.InsOkButtonName));
        // the camera button does nothing once its step is over
        int view = g.Manager.iCameraCurrentView;
        // The view is remembered before this tap, because a tap that got through would change the
        // view even if the step stayed.
        g.Click(HudNames.Camera);
        Assert.Equal(view, g.Manager.iCameraCurrentView);
        for (int i = 0; i < 4; i++) g.Click(InstructionHandler.InsOkButtonName);
        OkIsIgnored(e_INSTRUCTION_STATE.Accelration);
        g.SetSlider(HudNames.Accelerometer, 0.9f); g.Frames(2);
        OkIsIgnored(e_INSTRUCTION_STATE.Break);
    }

    /// <summary>
    /// The key must follow the button that is on show: nothing at the camera and accelerator steps,
    /// OK where it is shown, and the popup's button once the tutorial is complete.
    /// </summary>
    [Fact]
    public void Enter_presses_OK_only_where_the_step_shows_it_and_then_the_popup_s_continue()
    {
        using var g = Tutorial();
        // One frame down and one frame up make each call a separate press; without the release, a
        // second call would look like a key still held.
        void Enter() { g.Key(Engine.Input.Key.Enter, true); g.Frames(1); g.Key(Engine.Input.Key.Enter, false); g.Frames(1); }
        // Pressed at the camera step, which has no OK, so nothing may move.
        Enter();
        Assert.Equal(e_INSTRUCTION_STATE.CameraButton, Step(g));
        g.Click(HudNames.Camera); g.Click(HudNames.Camera);
        Enter();
        Assert.Equal(e_INSTRUCTION_STATE.SpeedLimit, Step(g));
        // One Enter has already left TimeForLevels, so three more pass SpeedLimit, Speed and
        // XpPoints. The further press after them must be ignored, because the accelerator step
        // waits for the slider.
        for (int i = 0; i < 3; i++) Enter();
        Assert.Equal(e_INSTRUCTION_STATE.Accelration, Step(g));
        Enter();
        Assert.Equal(e_INSTRUCTION_STATE.Accelration, Step(g));
        g.SetSlider(HudNames.Accelerometer, 0.8f); g.Frames(2);
        Brake(g);
        // At the horn step OK is on show again, so this press completes the tutorial and brings up
        // the popup.
        Enter();
        Assert.True(g.Manager.isTutorialCompletePopUpShow);
        g.RunFor(1f);   // its button has come into view
        Enter();
        Assert.True(g.RunUntil(() => g.Runtime.ActiveScene?.name == SceneNames.GameUI, 2));
    }

    /// <summary>
    /// Leaving the popup by its play-on button must restore both the driving state and the
    /// unfinished step, not restart or skip it.
    /// </summary>
    [Fact]
    public void Escape_opens_the_exit_popup_at_any_step_and_keep_driving_returns_to_the_step()
    {
        using var g = Tutorial();
        void Escape() { g.Key(Engine.Input.Key.Escape, true); g.Frames(1); g.Key(Engine.Input.Key.Escape, false); g.Frames(1); }
        Escape();
        Assert.Equal(eGAME_STATE.ExitPopUp, g.State);
        g.RunFor(1);
        g.Click(HudNames.PlayOn);
        Assert.Equal(eGAME_STATE.GamePlay, g.State);
        // The step and its flag both survive the popup. The camera tap that follows proves that
        // the step still takes input, since it brings up the second text.
        Assert.Equal(e_INSTRUCTION_STATE.CameraButton, Step(g));
        Assert.True(g.Manager.IsInstructionAvlaiable);
        g.Click(HudNames.Camera);
        Assert.Equal("Tap again to change the camera view.", ShownText(g));
    }

    /// <summary>
    /// Steps in the order they are reached. The exit test uses a step's place in this list as the
    /// number of stages to play, so reordering it would break that test.
    /// </summary>
    private static readonly e_INSTRUCTION_STATE[] MainLine =
        { e_INSTRUCTION_STATE.CameraButton, e_INSTRUCTION_STATE.TimeForLevels, e_INSTRUCTION_STATE.Accelration, e_INSTRUCTION_STATE.Break, e_INSTRUCTION_STATE.Horn };

    /// <summary>
    /// Leaves from five points of the line, because each step blocks different controls and none of
    /// them may block the way out.
    /// </summary>
    [Theory]
    [InlineData(e_INSTRUCTION_STATE.CameraButton)]
    [InlineData(e_INSTRUCTION_STATE.TimeForLevels)]
    [InlineData(e_INSTRUCTION_STATE.Accelration)]
    [InlineData(e_INSTRUCTION_STATE.Break)]
    [InlineData(e_INSTRUCTION_STATE.Horn)]
    public void Leaving_by_the_exit_popup_goes_to_the_main_menu_at_once_with_no_crash_popup(e_INSTRUCTION_STATE at)
    {
        // the crash popup's buttons are the tutorial's to block: meeting it after choosing to leave
        // would leave the player waiting on its timer
        using var g = Tutorial();
        // Each stage below runs when the target lies at or past it. Break has index 3, so the
        // taps, the OKs and the slider run and the brake does not; CameraButton has index 0 and
        // needs no input.
        int reach = Array.IndexOf(MainLine, at);
        if (reach >= 1) { g.Click(HudNames.Camera); g.Click(HudNames.Camera); }
        if (reach >= 2) for (int i = 0; i < 4; i++) g.Click(InstructionHandler.InsOkButtonName);
        if (reach >= 3) { g.SetSlider(HudNames.Accelerometer, 0.6f); g.Frames(2); }
        if (reach >= 4) Brake(g);
        Assert.Equal(at, Step(g));
        // Counting starts only now, after the step is reached, so the single end expected below
        // belongs to the exit.
        int runsEnded = 0;
        GameContext.Of(g.Runtime).Events.RunEnded += _ => runsEnded++;
        g.Key(Engine.Input.Key.Escape, true); g.Frames(1); g.Key(Engine.Input.Key.Escape, false); g.Frames(1);
        Assert.Equal(eGAME_STATE.ExitPopUp, g.State);
        g.RunFor(1);
        g.Click(HudNames.ExitButton);
        // Fetched before the loop, because the scene that holds the popup is about to be replaced
        // and a later Find could throw.
        var crash = g.Find(HudNames.LevelCrashed).GetComponent<ButtonAnims>();
        // Allows at most three frames for the change of scene and looks at the crash popup before
        // each one, so a popup that flashed up for a single frame is caught too.
        for (int i = 0; i < 3 && g.Runtime.ActiveScene?.name != SceneNames.GameUI; i++)
        {
            Assert.False(crash.IsShown);
            g.Frames(1);
        }
        Assert.Equal(SceneNames.GameUI, g.Runtime.ActiveScene?.name);
        Assert.Equal(0, GameContext.Of(g.Runtime).Globals.iMenuEnableIndex);
        // Time must run at normal speed in the menu, whatever the exit popup did to it. The run
        // has ended exactly once, and leaving early has not marked the tutorial complete.
        Assert.Equal(1f, g.Runtime.Time.timeScale);
        Assert.Equal(1, runsEnded);
        Assert.Equal(0, g.Runtime.Prefs.GetInt(SaveKeys.TutorialComplete));
    }

    /// <summary>
    /// The train coasts over a prompt after the tutorial is complete. A prompt raised there would
    /// freeze the game beneath the popup.
    /// </summary>
    [Fact]
    public void A_train_still_rolling_when_the_tutorial_ends_raises_no_prompt_under_its_popup()
    {
        using var g = Tutorial();
        ToAccelerator(g);
        g.SetSlider(HudNames.Accelerometer, 1f);
        // The slider at 1 ends the accelerator step at once, and the train goes on gaining speed
        // during the brake step. It has to be fast here so that the short brake tap leaves it
        // rolling.
        Assert.True(g.RunUntil(() => g.PlayerTrain.m_fTrainSpeed > 30, 30));
        Brake(g);
        Assert.Equal(e_INSTRUCTION_STATE.Horn, Step(g));
        g.Click(InstructionHandler.InsOkButtonName); g.Frames(2);
        Assert.True(g.Manager.isTutorialCompletePopUpShow);

        // the train rolls on past the speed-limit prompt while the player reads the popup
        var speedPrompt = g.Runtime.FindObjectsOfType<InstructionTriggerScript>(true)
            .Single(p => p.mTriggerState == e_INSTRUCTION_TRIGGER.SpeedTrigger).GetComponent<Engine.Physics.Collider>();
        Assert.True(speedPrompt.enabled);
        // A prompt's collider is switched off when the train sets it off, so this wait proves that
        // the train got there. Without it the checks below would also pass for a train that had
        // stopped short.
        Assert.True(g.RunUntil(() => !speedPrompt.enabled, 60));
        // A raised prompt freezes the game about a fifth of a second later, so a full second is
        // long enough for a wrong one to show.
        g.RunFor(1);
        Assert.Equal(eGAME_STATE.GamePlay, g.State);
        Assert.Equal(e_INSTRUCTION_STATE.NoInstruction, Step(g));
        Assert.Equal(1f, g.Runtime.Time.timeScale);
        g.Click(ButtonNames.TutorialContinue);
        Assert.True(g.RunUntil(() => g.Runtime.ActiveScene?.name == SceneNames.GameUI, 2));
    }

    /// <summary>
    /// The half-finished camera step outlives a reload of the scene, since it is kept with the
    /// runtime and not with the scene.
    /// </summary>
    [Fact]
    public void A_restart_after_the_driver_view_sub_step_opens_on_tap_again_and_the_next_tap_wraps_to_free_hand()
    {
        using var g = Tutorial();
        g.Click(HudNames.Camera);
        Assert.Equal("Tap again to change the camera view.", ShownText(g));
        g.Runtime.LoadScene(SceneNames.TutorialMode);
        // Drive looks at the state before it steps, so it would return at once if the state still
        // read GamePlay from the run being left. These frames let the new scene take over first.
        g.Frames(3);
        g.Drive();
        Assert.Equal(e_INSTRUCTION_STATE.CameraButton, Step(g));
        Assert.Equal("Tap again to change the camera view.", ShownText(g));
        // One tap is enough here, where a fresh tutorial needs two, because the first half of the
        // step was done before the reload.
        g.Click(HudNames.Camera);
        Assert.Equal(e_INSTRUCTION_STATE.TimeForLevels, Step(g));
        Assert.Equal(GamePlayManager.FreeHandTag, g.Manager.iCameraCurrentView);
        Assert.Equal(e_CAMERA_MODE.FreeHandView, GameContext.Of(g.Runtime).Globals.mCameraMode);
    }

    /// <summary>
    /// The changed text is checked across a scene load within one runtime: the first run meets the
    /// prompt, the second reads the text at its own speed-limit step.
    /// </summary>
    [Fact]
    public void The_speed_limit_prompt_changes_the_speed_limit_text_for_the_rest_of_the_process()
    {
        using var g = Tutorial();
        ToAccelerator(g);
        g.SetSlider(HudNames.Accelerometer, 1f);
        // not braking at the brake step: the train runs on to the first prompt
        Assert.True(g.RunUntil(() => g.State == eGAME_STATE.Instruction, 40));
        // The prompt replaces the unfinished brake step with SpeedLimit, a step also used by the
        // main line; that is how the two come to share one text.
        Assert.Equal(e_INSTRUCTION_STATE.SpeedLimit, Step(g));
        Assert.Equal("Keep an eye on the speed always!", ShownText(g));
        // Dismissing the prompt takes effect at once, with no frame needed, and leaves no
        // instruction behind: the main line is not taken up again at the brake step.
        g.Click(InstructionHandler.InsOkButtonName);
        Assert.Equal(eGAME_STATE.GamePlay, g.State);
        Assert.False(g.Manager.IsInstructionAvlaiable);

        // a later tutorial run shows the other text at its speed-limit step
        g.Runtime.LoadScene(SceneNames.TutorialMode);
        g.Frames(3);
        g.Drive();
        // The earlier run finished its camera step, so this one starts it from the beginning and
        // needs both taps.
        g.Click(HudNames.Camera); g.Click(HudNames.Camera);
        g.Click(InstructionHandler.InsOkButtonName);
        Assert.Equal(e_INSTRUCTION_STATE.SpeedLimit, Step(g));
        Assert.Equal("Keep an eye on the speed always!", ShownText(g));
    }

    /// <summary>A straight test line with one prompt 30 m ahead of the train's head, driven at full power.</summary>
    private static TestGame DriveIntoPrompt(e_INSTRUCTION_TRIGGER kind)
    {
        // The train starts at 90 by default, so a prompt at 120 lies 30 m ahead. This line has no
        // tutorial steps of its own, so the first step to appear must come from the prompt.
        var g = TestGame.StartWith(run => TutorialScene.Prompt(run, 120, kind)).Drive();
        g.SetSlider(HudNames.Accelerometer, 1f);
        // Returns on the frame the step appears, before the game freezes; callers that need the
        // frozen state must let the delay pass themselves.
        Assert.True(g.RunUntil(() => Step(g) != e_INSTRUCTION_STATE.NoInstruction, 30));
        return g;
    }

    /// <summary>
    /// Covers both sides of the delay, then checks that the pointer runs on real frame time while
    /// the train stands on scaled time.
    /// </summary>
    [Fact]
    public void A_prompt_freezes_the_game_a_fifth_of_a_second_later_while_the_swipe_pointer_keeps_gliding()
    {
        using var g = DriveIntoPrompt(e_INSTRUCTION_TRIGGER.ChangeDirectionRight_Trigger);
        Assert.Equal(e_INSTRUCTION_STATE.ChangeDirection, Step(g));
        Assert.Equal(e_INSTRUCTION_STATE.ChangeDirection_Right, GameContext.Of(g.Runtime).Globals.mInsSubState);
        Assert.Equal("Swipe Right to direct train to Right direction", ShownText(g));
        // After 0.1 s, 6 frames, the game must still be running. Another 0.15 s makes 15 frames in
        // all, past the 12 that a fifth of a second takes, and it must be frozen.
        g.RunFor(0.1f);
        Assert.Equal(eGAME_STATE.GamePlay, g.State);
        Assert.Equal(1f, g.Runtime.Time.timeScale);
        g.RunFor(0.15f);
        Assert.Equal(eGAME_STATE.Instruction, g.State);
        Assert.Equal(0f, g.Runtime.Time.timeScale);

        var hand = g.Find(InstructionBuilder.HandName).GetComponent<RectTransform>();
        // The pointer and the train are both noted before the same 0.3 s, so one stretch of frozen
        // time shows the first moving and the second still.
        float x0 = hand.anchoredPosition.X;
        var train = g.PlayerTrain.transform.position;
        g.RunFor(0.3f);
        Assert.NotEqual(x0, hand.anchoredPosition.X);
        Assert.Equal(train, g.PlayerTrain.transform.position);
        // the glide runs from its place towards twice the pointer's width, and starts again
        Assert.InRange(hand.anchoredPosition.X, InstructionBuilder.HandSize, 2 * InstructionBuilder.HandSize);

        g.Click(InstructionHandler.InsOkButtonName);
        Assert.Equal(eGAME_STATE.GamePlay, g.State);
        Assert.Equal(1f, g.Runtime.Time.timeScale);
        Assert.Equal(e_INSTRUCTION_STATE.NoInstruction, Step(g));
        // The picture is hidden through its Image and not by deactivating the object, so that flag
        // is what has to be read.
        Assert.False(g.Find(InstructionBuilder.HandName).GetComponent<Image>().enabled);
    }

    /// <summary>
    /// With no OK on show, the pedal is the way on, so it has to work although the time scale is 0.
    /// </summary>
    [Fact]
    public void The_station_prompt_has_no_OK_button_and_the_brake_pedal_dismisses_it()
    {
        using var g = DriveIntoPrompt(e_INSTRUCTION_TRIGGER.StationStopTrigger);
        Assert.Equal(e_INSTRUCTION_STATE.Break, Step(g));
        g.RunFor(0.3f);
        Assert.Equal(eGAME_STATE.Instruction, g.State);
        Assert.False(Shown(g, InstructionHandler.InsOkButtonName));
        Brake(g);
        Assert.Equal(eGAME_STATE.GamePlay, g.State);
        Assert.Equal(1f, g.Runtime.Time.timeScale);
        // Here the brake clears the step, while on the main line the same Break step leads on to
        // Horn.
        Assert.Equal(e_INSTRUCTION_STATE.NoInstruction, Step(g));
    }

    /// <summary>
    /// The prompt without a kind stands first, at 110, so the train has crossed it by the time the
    /// one at 130 stops the game.
    /// </summary>
    [Fact]
    public void Each_prompt_fires_once_and_a_prompt_without_a_kind_stays()
    {
        using var g = TestGame.StartWith(run =>
        {
            TutorialScene.Prompt(run, 110, e_INSTRUCTION_TRIGGER.NoTrigger);
            TutorialScene.Prompt(run, 130, e_INSTRUCTION_TRIGGER.AITrainSignalTrigger);
        }).Drive();
        g.SetSlider(HudNames.Accelerometer, 1f);
        Assert.True(g.RunUntil(() => g.State == eGAME_STATE.Instruction, 30));
        Assert.Equal(e_INSTRUCTION_STATE.Signals, Step(g));
        Assert.Equal("Watch out signals carefully and apply break to \n avoid crashing with other trains", ShownText(g));
        var prompts = g.Runtime.FindObjectsOfType<InstructionTriggerScript>(true);
        // ToDictionary throws when two prompts share a kind, so each kind may occur once on this
        // line. A collider that is off marks a prompt that has fired, and one still on marks a
        // prompt left in place.
        var byKind = prompts.ToDictionary(p => p.mTriggerState, p => p.GetComponent<Engine.Physics.Collider>().enabled);
        Assert.False(byKind[e_INSTRUCTION_TRIGGER.AITrainSignalTrigger]);
        Assert.True(byKind[e_INSTRUCTION_TRIGGER.NoTrigger]);
    }

    /// <summary>
    /// The horn step's pointer stands right of the horn, where the run's toast goes: with the UI at
    /// 150 % in a small window a toast hid the pointer whole (and the OK button's lower half). While a
    /// step shows, a toast waits (it is told at once); it comes whole when the step's box closes, and
    /// one already showing when a step comes up waits too.
    /// </summary>
    [Fact]
    public void A_toast_waits_while_a_step_shows_and_then_shows_from_its_start()
    {
        using var g = Tutorial();
        var reported = new List<string>();
        // Collects toast reports alone. The report comes when the toast is asked for, not when it
        // appears, which lets the test tell the two apart.
        GameContext.Of(g.Runtime).Run.Reported += (k, v) => { if (k == "toast") reported.Add(v); };
        var toast = g.Find(Game.Services.ServiceNames.Toast);
        var handler = g.Find(Game.Services.ServiceNames.ToastHandler).GetComponent<Game.Services.ToastHandler>();
        ToAccelerator(g);
        g.SetSlider(HudNames.Accelerometer, 0.8f); g.Frames(2);
        Brake(g);
        Assert.Equal(e_INSTRUCTION_STATE.Horn, Step(g));
        Assert.True(Shown(g, InstructionHandler.InsBGName));

        // ShowToast is called from outside a step, so this game is made the current one first in
        // case another game stepped last on this thread.
        g.Runtime.MakeCurrent();
        handler.ShowToast("Achievement: Legend of the Line  +3,000 coins");
        // One second longer than a toast's whole life: one that was wrongly shown would have run
        // out by now and could not start afresh below.
        g.RunFor(ToastAnimation_Whole + 1);
        Assert.False(toast.activeInHierarchy, "the toast should wait while the horn step shows");
        Assert.Equal(new[] { "Achievement: Legend of the Line  +3,000 coins" }, reported);

        g.Click(InstructionHandler.InsOkButtonName); g.Frames(2);
        Assert.False(Shown(g, InstructionHandler.InsBGName));
        Assert.True(toast.activeInHierarchy, "the toast should show once the step closed");
        var anim = toast.GetComponent<Game.Services.ToastAnimation>();
        // Two frames after OK a new toast is about 0.03 s old. A larger value would mean that its
        // time had been running while it was hidden.
        Assert.True(anim.Elapsed < 0.1f, $"the toast should start over, at {anim.Elapsed} s");
        // Showing the waiting toast must not report it a second time.
        Assert.Single(reported);
    }

    /// <summary>
    /// The other order: the toast is already on the screen when the first step comes up, so it has
    /// to be taken away and brought back.
    /// </summary>
    [Fact]
    public void A_toast_showing_when_a_step_comes_up_waits_and_comes_back_after_it()
    {
        // Started without Drive, which would run to the first step and leave no time for a toast
        // before it.
        using var g = TestGame.Start(SceneNames.TutorialMode);
        var toast = g.Find(Game.Services.ServiceNames.Toast);
        var handler = g.Find(Game.Services.ServiceNames.ToastHandler).GetComponent<Game.Services.ToastHandler>();
        // during the opening sweep, before the first step
        g.RunFor(1.5f);
        Assert.NotEqual(eGAME_STATE.GamePlay, g.State);
        g.Runtime.MakeCurrent();
        handler.ShowToast("First Stop  +100 coins");
        g.Frames(2);
        Assert.True(toast.activeInHierarchy);
        g.Drive();
        g.Frames(2);
        Assert.True(Shown(g, InstructionHandler.InsBGName));
        Assert.False(toast.activeInHierarchy, "the first step came up: the toast should wait");
        // Hidden alone could also mean finished, so the handler must say that it still holds the
        // toast.
        Assert.True(handler.Waiting);
        ToAccelerator(g);
        g.SetSlider(HudNames.Accelerometer, 0.8f); g.Frames(2);
        Brake(g);
        g.Click(InstructionHandler.InsOkButtonName); g.Frames(2);
        Assert.False(Shown(g, InstructionHandler.InsBGName));
        Assert.True(toast.activeInHierarchy);
        Assert.Equal("First Stop  +100 coins", g.Text(Game.Services.ServiceNames.ToastTxt));
        // The toast starts from the beginning and does not resume where it was cut off, so its
        // text can be read in full.
        Assert.True(toast.GetComponent<Game.Services.ToastAnimation>().Elapsed < 0.1f);
    }

    /// <summary>
    /// A toast's full time on screen: coming in, holding and going out.
    /// </summary>
    private const float ToastAnimation_Whole = Game.Services.ToastAnimation.InSeconds + Game.Services.ToastAnimation.HoldSeconds + Game.Services.ToastAnimation.OutSeconds;

    /// <summary>Each step's pointer and the control it explains (scene-object names).</summary>
    public static TheoryData<e_INSTRUCTION_STATE, string> Targets => new()
    {
        { e_INSTRUCTION_STATE.CameraButton, HudNames.Camera },
        { e_INSTRUCTION_STATE.TimeForLevels, "TimerPanel" },
        { e_INSTRUCTION_STATE.SpeedLimit, "LimitRing" },
        { e_INSTRUCTION_STATE.Speed, "SpeedPanel" },
        { e_INSTRUCTION_STATE.XpPoints, "DistancePanel" },
        { e_INSTRUCTION_STATE.Accelration, HudNames.Accelerometer },
        { e_INSTRUCTION_STATE.Break, HudNames.Halt },
        { e_INSTRUCTION_STATE.Horn, HudNames.Horn },
        { e_INSTRUCTION_STATE.ChangeDirection, HudNames.DirectionChangeSlider },
        { e_INSTRUCTION_STATE.Signals, HudNames.InfoStrip },
    };

    /// <summary>
    /// Works out where the turned pointer's tip lands for each step and window size, and checks it
    /// against the control's rectangle on the screen.
    /// </summary>
    [Theory]
    [MemberData(nameof(Targets))]
    public void Each_pointer_touches_its_control_and_the_box_leaves_it_clear_at_every_window_size(e_INSTRUCTION_STATE step, string target)
    {
        using var g = Tutorial();
        // Jumps straight to the step, so that steps raised by prompts can be measured too without
        // driving to them.
        g.Manager.ChangeInstructionState(step);
        var hand = g.Find(InstructionBuilder.HandName);
        var handler = hand.GetComponent<InstructionHandler>();
        foreach (var (w, h) in new[] { (1280, 720), (800, 600), (1024, 768), (1920, 1080), (2560, 1080), (1366, 768) })
        {
            g.Runtime.App.screenWidth = w; g.Runtime.App.screenHeight = h;
            // Sets the pointer back to its natural size before measuring, so that any scaling on
            // it does not shift the computed tip.
            hand.transform.localScale = Vector3.One;
            var rect = hand.GetComponent<RectTransform>().GetScreenRect(w, h);
            // Turns are in degrees and indexed by the step's number; a step beyond the end of the
            // array counts as not turned.
            float turn = (int)step < handler.stepTurns.Length ? handler.stepTurns[(int)step] : 0;
            float a = turn * MathF.PI / 180f;
            // from the picture's centre to its tip, turned with it (screen y runs down)
            var o = (PointerPictures.Tip - new Vector2(0.5f)) * rect.width;
            // An ordinary rotation with the vertical part negated, because screen y runs down.
            // With o = (10, 20) and no turn, the tip lies at the centre plus (10, -20); turned by
            // 90 degrees, at the centre plus (-20, -10).
            var tip = rect.center + new Vector2(o.X * MathF.Cos(a) - o.Y * MathF.Sin(a), -(o.X * MathF.Sin(a) + o.Y * MathF.Cos(a)));
            var control = g.Find(target).GetComponent<RectTransform>().GetScreenRect(w, h);
            // The tip may miss the control by 5 % of the window's shorter side: 36 pixels at
            // 1280x720, 30 at 800x600.
            float slack = 0.05f * MathF.Min(w, h);
            var near = new UIRect(control.x - slack, control.y - slack, control.width + 2 * slack, control.height + 2 * slack);
            Assert.True(near.Contains(tip), $"{step} at {w}x{h}: tip {tip} off {target} {control}");
            Assert.True(tip.X >= 0 && tip.X <= w && tip.Y >= 0 && tip.Y <= h, $"{step} at {w}x{h}: tip {tip} off screen");
            var box = g.Find(InstructionHandler.InsBGName).GetComponent<RectTransform>().GetScreenRect(w, h);
            // The box is tested against the control's true rectangle without the slack, so it may
            // come close but not cover any of it.
            Assert.False(box.Overlaps(control), $"{step} at {w}x{h}: the box {box} covers {target} {control}");
        }
    }
}

/// <summary>The tutorial's texts speak of tapping: beside the pointer it names the key that does the same.</summary>
public class TutorialKeyHintTests
{
    /// <summary>
    /// Speed stands for a step that is passed with OK, hence Enter; with no step there is no key to
    /// name, hence null.
    /// </summary>
    [Theory]
    [InlineData(Ironway.Game.Core.e_INSTRUCTION_STATE.CameraButton, "C")]
    [InlineData(Ironway.Game.Core.e_INSTRUCTION_STATE.Accelration, "W")]
    [InlineData(Ironway.Game.Core.e_INSTRUCTION_STATE.Break, "Space")]
    [InlineData(Ironway.Game.Core.e_INSTRUCTION_STATE.Horn, "H")]
    [InlineData(Ironway.Game.Core.e_INSTRUCTION_STATE.Speed, "Enter")]
    [InlineData(Ironway.Game.Core.e_INSTRUCTION_STATE.NoInstruction, null)]
    public void Each_step_names_its_controls_key_as_bound(Ironway.Game.Core.e_INSTRUCTION_STATE step, string key)
    {
        using var game = Ironway.Tests.Support.TestGame.Start();
        // The game starts on an empty in-memory store, so these are the default keys; changing a
        // default means changing the rows above.
        var keys = Ironway.Game.Core.SettingsKeeper.Settings(game.Runtime);
        Assert.Equal(key, Ironway.Game.Tutorial.InstructionHandler.KeyFor(step, Ironway.Game.Core.e_INSTRUCTION_STATE.NoInstruction, keys));
    }
}
