/*
 * Drives a free run over one track piece by autopilot and checks that the piece raises its camera
 * flag on the game manager and clears it again. Each test waits for the flag to rise before
 * waiting for it to fall, because a wait for "not set" would be met at once before the train
 * arrives.
 */
using Ironway.Game.Core;
using Ironway.Game.Driving;
using Ironway.Game.Scenes;
using Ironway.Game.Ui.Gameplay;
using Ironway.Tests.Support;

namespace Ironway.Tests.Camera;

/// <summary>The track cameras the free run's pieces carry, reached by driving through them.</summary>
public class PieceCameraTests
{
    [Fact]
    public void Driving_over_the_river_bridge_hands_the_view_to_the_bank_and_back()
    {
        using var game = TestGame.StartFreeRun(FreePieces.River).Drive();
        game.Find(RunNames.Autopilot).GetComponent<Autopilot>().Driving = true;
        Assert.True(game.RunUntil(() => game.Manager.isStaticCamera, 180), "the bridge view never came");
        // The mode is read while the static view still holds, between the two waits.
        Assert.Equal(e_CAMERA_MODE.BridgeView_1, GlobalVariables.mCameraMode);
        Assert.True(game.RunUntil(() => !game.Manager.isStaticCamera, 30), "the bridge view never let go");
    }

    [Fact]
    public void Driving_through_the_mountain_tunnel_keeps_the_view_under_its_roof_and_lets_go_after()
    {
        using var game = TestGame.StartFreeRun(FreePieces.Mountain).Drive();
        game.Find(RunNames.Autopilot).GetComponent<Autopilot>().Driving = true;
        Assert.True(game.RunUntil(() => game.Manager.isTrainOnTunnel, 240), "the tunnel never came");
        Assert.True(game.RunUntil(() => !game.Manager.isTrainOnTunnel, 60), "the tunnel never let go");
    }
}
