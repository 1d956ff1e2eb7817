/*
 * Covers the driver's controls: reverse toggle, brake pedal, accelerator slider and their keyboard
 * equivalents. Pointer events act at once, so direction and brake are often checked before any
 * frame runs, while the speed text, the end of a reversal and key presses need frames. Brake and
 * reverse depend on each other, because changing direction applies the brake and may keep it on
 * after the button is released. The tutorial state decides further whether the pedal responds at
 * all.
 */
using Ironway.Engine.UI;
using Ironway.Game.Core;
using Ironway.Game.Driving;
using Ironway.Game.Ui.Gameplay;
using Ironway.Game.World;
using Ironway.Tests.Support;

namespace Ironway.Tests.Driving;

public class DriverControlsTests
{
    /// <summary>
    /// Finds the slider afresh on each call, so tests read its present value and not an earlier
    /// copy.
    /// </summary>
    private static Slider Accel(TestGame g) => g.Find(HudNames.Accelerometer).GetComponent<Slider>();

    [Fact]
    public void Reversing_brakes_while_held_then_drives_backwards_and_shows_R0_at_a_standstill()
    {
        using var game = TestGame.Start().Drive();
        game.PointerDown(HudNames.Reverse);
        Assert.Equal(-1, LevelEnabler.TrainDirection);
        // The direction flips on the press itself, but the reversal only counts as done once
        // frames have run with the train at a standstill.
        Assert.False(LevelEnabler.ReverseDone);
        Assert.True(game.Manager.mb_IsBreak);
        Assert.Equal(1, Accel(game).value); // 3, clamped to the slider's range
        Assert.True(game.Find(HudNames.ReverseIndication).activeSelf);
        game.Frames(2);
        Assert.Equal("R0", game.Text(HudNames.SpeedText));
        Assert.True(LevelEnabler.ReverseDone);
        game.PointerUp(HudNames.Reverse);
        Assert.False(game.Manager.mb_IsBreak);
        Assert.True(game.RunUntil(() => game.PlayerTrain.m_fTrainSpeed >= 5, 20));
        Assert.StartsWith("R", game.Text(HudNames.SpeedText));
        // Speed is positive in either direction, so the sign of the body's Z velocity is what
        // shows the train moving backwards.
        Assert.True(game.PlayerTrain._EngineRigidBody.velocity.Z < 0, "the train should roll backwards");
    }

    [Fact]
    public void Switching_back_to_forward_holds_the_brake_until_pickup()
    {
        using var game = TestGame.Start().Drive();
        // The first press and release puts the train into reverse; the next press is the one under
        // test.
        game.PointerDown(HudNames.Reverse); game.PointerUp(HudNames.Reverse);
        game.RunFor(1);
        game.PointerDown(HudNames.Reverse);                 // back to forward
        Assert.Equal(1, LevelEnabler.TrainDirection);
        Assert.True(TrainBreakScript.waitForbreak);
        // The slider is held down at 0.1 while waitForbreak is set, and returns to 1 when the
        // pickup frees the brake.
        Assert.Equal(0.1f, Accel(game).value, 3);
        game.PointerUp(HudNames.Reverse);                   // released within the 0.5 s
        Assert.True(game.Manager.mb_IsBreak, "the release must not free the brake before pickup");
        game.PointerDown(HudNames.Halt); game.PointerUp(HudNames.Halt); // the pedal is held back too
        Assert.True(game.Manager.mb_IsBreak);
        // Just past the 0.5 second wait, so the brake comes off without any further input.
        game.RunFor(0.55f);
        Assert.False(game.Manager.mb_IsBreak);
        Assert.False(TrainBreakScript.waitForbreak);
        Assert.Equal(1, Accel(game).value);
    }

    [Fact]
    public void The_reverse_toggle_does_nothing_without_a_running_countdown_or_outside_driving()
    {
        using var game = TestGame.Start();
        game.PointerDown(HudNames.Reverse);                 // opening sweep: not driving yet
        Assert.Equal(1, LevelEnabler.TrainDirection);
        game.Drive();
        // Now the game is driving and only the stopped countdown can block the toggle, which tests
        // the second condition apart from the first.
        GameTimerHandler.Instance.isTimmerUpdate = false;
        game.PointerDown(HudNames.Reverse);
        Assert.Equal(1, LevelEnabler.TrainDirection);
    }

    [Fact]
    public void While_reversing_a_slider_at_zero_gives_no_power()
    {
        using var game = TestGame.Start().Drive();
        game.PointerDown(HudNames.Reverse); game.PointerUp(HudNames.Reverse);
        // In reverse the slider's zero has to mean no power, so the speed difference must be
        // exactly 0 and not negative as under braking.
        game.SetSlider(HudNames.Accelerometer, 0);
        game.Frames(1);
        Assert.Equal(0, game.Manager.f_DiffInSpeed);
    }

    [Fact]
    public void The_brake_pedal_is_the_singleton_not_the_reverse_toggle()
    {
        using var game = TestGame.Start();
        // The script has an isReverse flag for its use on the reverse toggle. Instance has to be
        // the one on the Halt object, since callers of the singleton expect the brake.
        Assert.False(TrainBreakScript.Instance.isReverse);
        Assert.Equal(HudNames.Halt, TrainBreakScript.Instance.gameObject.name);
    }

    [Fact]
    public void In_level_three_the_first_brake_press_ends_the_tutorial_flag()
    {
        using var game = TestGame.Start().Drive();
        game.Manager.IsInstructionAvlaiable = true;
        GlobalVariables.mInsState = e_INSTRUCTION_STATE.Horn;
        // The tutorial stands at the Horn step, yet in level three the pedal press clears the
        // tutorial flag and brakes normally, with a speed difference of -1.
        GlobalVariables.iCurrentLevel = 3;
        game.PointerDown(HudNames.Halt);
        Assert.False(game.Manager.IsInstructionAvlaiable);
        Assert.True(game.Manager.mb_IsBreak);
        Assert.Equal(-1, game.Manager.f_DiffInSpeed);
    }

    [Fact]
    public void During_the_tutorial_the_pedal_only_works_at_the_brake_step()
    {
        using var game = TestGame.Start().Drive();
        game.Manager.IsInstructionAvlaiable = true;
        // At any step but Break the press must be swallowed. At Break it brakes, moves the
        // tutorial on to Horn and leaves the speed difference at 0, unlike the normal press, which
        // sets -1.
        GlobalVariables.mInsState = e_INSTRUCTION_STATE.Accelration;
        game.PointerDown(HudNames.Halt); game.PointerUp(HudNames.Halt);
        Assert.False(game.Manager.mb_IsBreak);
        GlobalVariables.mInsState = e_INSTRUCTION_STATE.Break;
        game.PointerDown(HudNames.Halt);
        Assert.True(game.Manager.mb_IsBreak);
        Assert.Equal(e_INSTRUCTION_STATE.Horn, GlobalVariables.mInsState);
        Assert.Equal(0, game.Manager.f_DiffInSpeed);
    }

    [Fact]
    public void Keyboard_keys_work_the_same_controls()
    {
        using var game = TestGame.Start().Drive();
        // Holding W moves the slider up over time, so after two seconds it should be close to its
        // top value of 1.
        game.Key(Ironway.Engine.Input.Key.W, true);
        game.RunFor(2);
        game.Key(Ironway.Engine.Input.Key.W, false);
        Assert.InRange(Accel(game).value, 0.9f, 1f);
        game.Key(Ironway.Engine.Input.Key.Space, true); game.Frames(1);
        Assert.True(game.Manager.mb_IsBreak);
        game.Key(Ironway.Engine.Input.Key.Space, false); game.Frames(1);
        Assert.False(game.Manager.mb_IsBreak);
        game.Key(Ironway.Engine.Input.Key.R, true); game.Frames(1);
        Assert.Equal(-1, LevelEnabler.TrainDirection);
    }
}
