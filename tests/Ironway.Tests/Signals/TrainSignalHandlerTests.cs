/*
 * Checks the handler of a traffic signal: its current aspect, lamp groups, glow effects, swinging
 * arm and the volumes around it. SignalAt builds a run with one signal, and most tests then switch
 * it directly and watch the parts as time passes. The last test drives the player's train up to it
 * instead. Other tests in this project use Front to locate the nose of the player's train, half an
 * engine length ahead of its position.
 */
using Ironway.Engine;
using Ironway.Game.Core;
using Ironway.Game.Driving.Signals;
using Ironway.Game.Scenes;
using Ironway.Game.Ui.Gameplay;
using Ironway.Game.World;
using Ironway.Tests.Support;

namespace Ironway.Tests.Signals;

public class TrainSignalHandlerTests
{
    private static (TestGame game, SignalParts signal) SignalAt(float distance, e_TRAIN_SIGNAL initial = e_TRAIN_SIGNAL.Green)
    {
        SignalParts parts = null;
        var game = TestGame.StartWith(run => parts = SignalTemplates.TrafficSignal(run, distance, initial: initial));
        return (game, parts);
    }

    private static GameObject RedGlow(SignalParts s) => s.Handler.SignalEffect[0];
    private static GameObject GreenGlow(SignalParts s) => s.Handler.SignalEffect[1];

    /// <summary>
    /// The red start switches the green group off, while the green start leaves both groups as they
    /// were placed; the glow effects are off in either case.
    /// </summary>
    [Theory]
    [InlineData(e_TRAIN_SIGNAL.Red, true, false)]
    [InlineData(e_TRAIN_SIGNAL.Green, false, true)]   // groups stay as the template placed them
    public void At_start_the_effects_are_off_and_a_red_signal_shows_only_its_red_group(e_TRAIN_SIGNAL initial, bool redOn, bool greenOn)
    {
        var (game, s) = SignalAt(900, initial);
        using (game)
        {
            game.Frames(2);
            Assert.False(RedGlow(s).activeSelf);
            Assert.False(GreenGlow(s).activeSelf);
            Assert.Equal(redOn, s.Handler.mg_signalRed.activeSelf);
            Assert.Equal(greenOn, s.Handler.mg_signalGreen.activeSelf);
        }
    }

    [Fact]
    public void Turning_green_frees_the_exit_swings_the_arm_out_of_the_red_group_and_the_glow_fades_after_five_seconds()
    {
        var (game, s) = SignalAt(900, e_TRAIN_SIGNAL.Red);
        using (game)
        {
            game.Drive();
            // Lighting the red glow first means the turn to green has something to put out.
            s.Handler.SetSignalToRed();
            Assert.True(RedGlow(s).activeSelf);
            s.Handler.SetSignalToGreen();
            Assert.Equal(e_TRAIN_SIGNAL.Green, s.Handler.mCurrentSignal);
            Assert.False(s.Exit.enabled);
            Assert.False(RedGlow(s).activeSelf);
            Assert.True(GreenGlow(s).activeSelf);
            Assert.True(s.Handler.mg_signalGreen.activeSelf);
            Assert.False(s.Handler.mg_signalRed.activeSelf, "red and green are never lit at once");
            Assert.True(s.Arm.activeInHierarchy, "the arm swings on outside the dark red group");
            // The arm starts inside the red group, and a child of an inactive object is inactive
            // too, so it must move to the post before that group goes dark.
            Assert.Same(s.Post.transform, s.Arm.transform.parent);
            game.RunFor(0.25f);
            float halfway = s.Arm.transform.localEulerAngles.Z;
            // The arm turns from 0 to 180 degrees. Measuring the distance from 180 accepts a turn
            // either way round: both 90 and 270 are 90 degrees off.
            Assert.InRange(MathF.Abs(halfway - 180f), 45f, 135f);   // on its way, not there yet
            game.RunFor(0.35f);
            Assert.Equal(180f, s.Arm.transform.localEulerAngles.Z, 1f);
            // This makes 4.9 s since green, just before the glow ends; the next 0.2 s carry it
            // past five seconds.
            game.RunFor(4.3f);
            Assert.True(GreenGlow(s).activeSelf);
            game.RunFor(0.2f);
            Assert.False(GreenGlow(s).activeSelf);
            Assert.False(RedGlow(s).activeSelf);
        }
    }

    [Fact]
    public void A_reset_after_green_arms_every_volume_darkens_the_lamps_and_leaves_the_arm_where_it_swung()
    {
        var (game, s) = SignalAt(900, e_TRAIN_SIGNAL.Red);
        using (game)
        {
            game.Drive();
            var release = new GameObject("Release").AddComponent(new Ironway.Engine.Physics.BoxCollider { isTrigger = true });
            // The release and alert volumes are disabled by hand, and turning green disables the
            // exit, so the reset has to enable all three again.
            s.Handler.AISignalCollider = release;
            release.enabled = false;
            s.Alert.enabled = false;
            s.Handler.SetSignalToGreen();
            game.RunFor(1f);
            s.Handler.AITrainSignalReset();

            // After a reset the aspect is red although both lamp groups are dark; the lamp lights
            // only at the next SetSignalToRed.
            Assert.Equal(e_TRAIN_SIGNAL.Red, s.Handler.mCurrentSignal);
            Assert.True(s.Exit.enabled && s.Alert.enabled && release.enabled);
            Assert.False(s.Handler.mg_signalRed.activeSelf);
            Assert.False(s.Handler.mg_signalGreen.activeSelf);
            Assert.False(RedGlow(s).activeSelf || GreenGlow(s).activeSelf);
            Assert.Same(s.Post.transform, s.Arm.transform.parent);
            Assert.True(s.Arm.activeInHierarchy);
            Assert.Equal(180f, s.Arm.transform.localEulerAngles.Z, 1f);

            // the next pass: red shows the lamp only, and clearing again has no arm left to swing
            s.Handler.SetSignalToRed();
            Assert.True(s.Handler.mg_signalRed.activeSelf);
            // The arm stays on the post for good: turning red does not put it back into the red
            // group.
            Assert.Equal(0, s.Handler.mg_signalRed.transform.childCount);
            s.Handler.SetSignalToGreen();
            game.RunFor(1f);
            Assert.Same(s.Post.transform, s.Arm.transform.parent);
            Assert.Equal(180f, s.Arm.transform.localEulerAngles.Z, 1f);
        }
    }

    [Fact]
    public void Turning_red_soon_after_green_keeps_the_red_glow_on()
    {
        var (game, s) = SignalAt(900);
        using (game)
        {
            game.Drive();
            s.Handler.SetSignalToGreen();
            // Green would end its glow at five seconds. Red comes at three and the check at six,
            // so the green timer has run out and must not have taken the red glow with it.
            game.RunFor(3f);
            s.Handler.SetSignalToRed();
            game.RunFor(3f);   // past the green's five seconds
            Assert.True(RedGlow(s).activeSelf);
        }
    }

    [Fact]
    public void A_signal_already_green_turns_red_at_the_alert_but_passing_it_is_not_fined_until_reset()
    {
        var (game, s) = SignalAt(500);
        using (game)
        using (var banners = new BannerLog(game))
        {
            game.Drive();
            // Turning green disables the exit volume. The alert later turns the signal red without
            // enabling that volume again, so the train passes unfined.
            s.Handler.SetSignalToGreen();           // a traffic train went by before the player came
            game.SetSlider(HudNames.Accelerometer, 1f);
            Assert.True(game.RunUntil(() => s.Handler.mCurrentSignal == e_TRAIN_SIGNAL.Red, 40));
            Assert.False(s.Alert.enabled);           // the alert fires once per pass
            Assert.True(s.Handler.mg_signalRed.activeSelf);
            Assert.False(s.Handler.mg_signalGreen.activeSelf);
            // The front is now 40 past the signal at 500, far enough for a fine to have shown up
            // if there were one.
            Assert.True(game.RunUntil(() => Front(game) > 540, 30));
            Assert.Empty(banners.Shown);
            Assert.Equal(eGAME_STATE.GamePlay, game.State);
        }
    }

    /// <summary>How far along the straight test line the front of the player's train is.</summary>
    internal static float Front(TestGame game) => game.PlayerTrain.transform.position.Z + Ironway.Game.Scenes.TrainTemplates.EngineLength / 2;
}
