/*
 * Tests which engine loop plays as the train's speed moves between bands. The static flags
 * goingSlow, goingSpeed and crowdSnd act as latches: a loop starts when its band is entered and is
 * not started again while its latch is set. The result therefore depends on the order of speeds
 * and not just on the latest one. Speeds are fed straight to the manager without stepping frames,
 * and the clip on the train's source is read back as a short name.
 */
using Ironway.Game.Core;
using Ironway.Game.Driving;
using Ironway.Tests.Support;

namespace Ironway.Tests.Driving;

public class EngineSoundBandTests
{
    /// <summary>
    /// Compares the clip by reference; a source holding none of the four loops gives "?".
    /// </summary>
    private static string Loop(SoundController s)
    {
        var c = s._TrainSource.clip;
        return c == s.TrainSpeed ? "fast" : c == s.TrainSlow ? "slow" : c == s.Trainidle ? "idle" : c == s.TrainCrowd ? "crowd" : "?";
    }

    [Fact]
    public void Speed_bands_switch_the_engine_loop_with_latches()
    {
        using var game = TestGame.Start().Drive();
        var gm = game.Manager; var train = gm._trainMovementScript; var snd = SoundController.Instance;
        // The latches are cleared by hand so that the sequence starts from a known state.
        GamePlayManager.goingSlow = GamePlayManager.goingSpeed = GamePlayManager.crowdSnd = false;
        // Sets the speed and runs the update directly, so physics cannot change the value in
        // between.
        void At(float speed) { train.m_fTrainSpeed = speed; gm.UpdatedSpeed(); }

        At(60);                      // straight from standing to fast: only the fast loop
        Assert.Equal("fast", Loop(snd));
        Assert.True(GamePlayManager.goingSpeed); Assert.False(GamePlayManager.goingSlow);
        At(0);                       // no slow band was crossed: the crowd latch is off, no idle
        Assert.Equal("fast", Loop(snd));
        At(30);
        Assert.Equal("slow", Loop(snd));
        // Emptying the source makes a restart visible: if the slow loop were started again at 20,
        // the clip would no longer be null.
        snd._TrainSource.clip = null;
        At(20);                      // latched: no restart inside the band
        Assert.Null(snd._TrainSource.clip);
        At(0);
        Assert.Equal("idle", Loop(snd));
        Assert.Equal(0.2f, snd._TrainSource.pitch, 3);
    }

    [Fact]
    public void The_brake_sound_rearms_the_slow_and_idle_loops()
    {
        using var game = TestGame.Start().Drive();
        var gm = game.Manager; var train = gm._trainMovementScript; var snd = SoundController.Instance;
        void At(float speed) { train.m_fTrainSpeed = speed; gm.UpdatedSpeed(); }
        At(30); At(0);
        Assert.Equal("idle", Loop(snd));
        // Braking sets the latches itself: fast counts as already playing, while slow is cleared.
        // That is why 55 changes nothing afterwards, yet 20 starts the slow loop again.
        snd.PlayBreakSound();
        Assert.True(GamePlayManager.goingSpeed); Assert.False(GamePlayManager.goingSlow); Assert.True(GamePlayManager.crowdSnd);
        At(55);                      // the brake marked fast as playing: nothing new
        Assert.Equal("idle", Loop(snd));
        At(20);
        Assert.Equal("slow", Loop(snd));
    }
}
