/*
 * Exercises the handover between autopilot and player. Every test begins in Piloted, which returns
 * a free run with the autopilot already driving at speed, and then works some input and looks at
 * whether the autopilot still drives. Driving controls must end it, whether they come from keys,
 * sliders or HUD buttons, while other touches must not. The brake needs care because autopilot and
 * player both use the same flag on the manager.
 */
using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Input;
using Ironway.Engine.UI;
using Ironway.Game.Driving;
using Ironway.Game.Ui.Gameplay;
using Ironway.Game.World;
using Ironway.Tests.Support;

namespace Ironway.Tests.Driving;

/// <summary>Handing the train to the autopilot and taking it back.</summary>
public class AutopilotTests
{
    /// <summary>
    /// The caller owns the returned game and has to dispose it. The asserts along the way make sure
    /// the autopilot was off before the key press and is really moving the train after it.
    /// </summary>
    private static (TestGame game, Autopilot pilot, GameObject label) Piloted()
    {
        var game = TestGame.StartFreeRun().Drive();
        var pilot = game.Find(RunNames.Autopilot).GetComponent<Autopilot>();
        var label = game.Find(HudNames.AutopilotText);
        Assert.False(pilot.Driving || label.activeSelf);
        // The key is held across one frame so that the frame's input handling sees it down before
        // it is released.
        game.Key(Key.O, true); game.Frames(1); game.Key(Key.O, false);
        game.RunFor(15);
        Assert.True(pilot.Driving && label.activeSelf);
        Assert.Equal(Autopilot.OnText, label.GetComponent<Text>().text);
        Assert.True(game.PlayerTrain.m_fTrainSpeed > 5, $"the autopilot drives off: {game.PlayerTrain.m_fTrainSpeed}");
        return (game, pilot, label);
    }

    [Theory]
    [InlineData("key W")]
    [InlineData("key Space")]
    [InlineData("key O")]
    [InlineData("key H")]
    [InlineData("lever")]
    [InlineData("junction")]
    [InlineData("down Halt")]
    [InlineData("down Horn")]
    [InlineData("down ReverseBtn")]
    public void A_driving_control_worked_by_any_means_takes_the_train_back_and_the_HUD_says_so(string takeBack)
    {
        var (game, pilot, label) = Piloted();
        using var _ = game;
        switch (takeBack)
        {
            case "lever": game.SetSlider(HudNames.Accelerometer, 0.1f); break;
            case "junction": game.SetSlider(HudNames.DirectionChangeSlider, -1); break;
            case var s when s.StartsWith("down "):
                // The text after "down " picks the button: "down Horn" gives "Horn", and whatever
                // is neither ReverseBtn nor Horn falls through to the brake pedal.
                var name = s[5..] == "ReverseBtn" ? HudNames.Reverse : s[5..] == "Horn" ? HudNames.Horn : HudNames.Halt;
                game.PointerDown(name); game.Frames(1); game.PointerUp(name);
                break;
            default:
                // Cutting the first four characters turns "key W" into "W", which parses to Key.W.
                // Key O is the one that switched the autopilot on, so here it acts as a toggle.
                var k = Enum.Parse<Key>(takeBack[4..]);
                game.Key(k, true); game.Frames(1); game.Key(k, false);
                break;
        }
        game.Frames(2);
        Assert.False(pilot.Driving);
        Assert.True(label.activeSelf, "the HUD says the autopilot stopped");
        Assert.Equal(Autopilot.OffText, label.GetComponent<Text>().text);
        // The last three controls named here may brake by themselves, so the check passes for them
        // regardless. For the other six cases a brake still on could only be left over from the
        // autopilot.
        Assert.False(game.Manager.mb_IsBreak && takeBack is not ("key Space" or "down Halt" or "down ReverseBtn"), "the brake is not left on");
        game.RunFor(Autopilot.OffNoticeSeconds + 0.5f);
        Assert.False(label.activeSelf, "the notice goes after a moment");
    }

    [Fact]
    public void Touches_on_the_scenery_and_on_other_buttons_leave_the_autopilot_driving()
    {
        var (game, pilot, _) = Piloted();
        using var _g = game;
        // Mid-width at 40 percent of the height is the spot used for touching the scenery instead
        // of a control.
        var centre = new Vector2(game.Runtime.App.screenWidth / 2f, game.Runtime.App.screenHeight * 0.4f);
        game.Runtime.Input.SetPointer(0, centre, true); game.Frames(3);
        game.Runtime.Input.SetPointer(0, centre, false); game.Frames(1);
        // a press and release between two frames, as a touch-pad tap
        game.Runtime.Input.SetPointer(0, centre, true); game.Runtime.Input.SetPointer(0, centre, false); game.Frames(2);
        game.Click(HudNames.Camera); game.Frames(2);
        Assert.True(pilot.Driving);
    }

    [Fact]
    public void A_brake_pressed_while_the_autopilot_brakes_stays_on_until_the_player_lets_go()
    {
        var (game, pilot, _) = Piloted();
        using var _g = game;
        // a low limit: the autopilot brakes for it
        game.PlayerTrain.m_iSpeedLimiterValue = 10;
        Assert.True(game.RunUntil(() => game.Manager.mb_IsBreak, 5), "the autopilot brakes");
        // The brake is already on when the player presses, so the press has to take over
        // ownership. If ending the autopilot simply released its brake, the flag would be off
        // despite the held pedal.
        game.PointerDown(HudNames.Halt);
        game.RunFor(20);
        Assert.False(pilot.Driving);
        Assert.True(game.Manager.mb_IsBreak, "the player's brake is still held");
        Assert.True(game.PlayerTrain.m_fTrainSpeed < 1, $"the train stops: {game.PlayerTrain.m_fTrainSpeed}");
        game.PointerUp(HudNames.Halt); game.Frames(2);
        Assert.False(game.Manager.mb_IsBreak);
    }
}
