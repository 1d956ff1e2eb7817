/*
 * Lets the autopilot drive the endless mode for 60 km, once for each way of choosing pieces, and
 * watches the run from inside the RunUntil condition. That condition counts station stops, notes
 * failures and fines, and takes a sample of colliders and renderers whenever PatternManager has
 * placed another piece. The assertions after the run then compare the first samples with the last,
 * so a world that slowly fills up is caught even though the drive itself succeeds.
 */
using Ironway.Engine;
using Ironway.Engine.Render;
using Ironway.Game.Core;
using Ironway.Game.Driving;
using Ironway.Game.Ui.Gameplay;
using Ironway.Game.World;
using Ironway.Tests.Support;

namespace Ironway.Tests.World;

/// <summary>The free run never ends: pieces are laid ahead of the train and the ones behind are used again.</summary>
public class EndlessRunTests
{
    /// <summary>
    /// Climbs the parents from t, which counts as under itself. A null t gives false.
    /// </summary>
    private static bool Under(Transform t, Transform root)
    {
        for (; t != null; t = t.parent) if (t == root) return true;
        return false;
    }

    private static int ActiveColliders(Runtime rt) => rt.Physics.ColliderCount;

    /// <summary>What the renderer walks each frame.</summary>
    private static int ActiveRenderers(Runtime rt) => rt.Draw.Renderers.Count;

    [Theory]
    [InlineData(ePATTERN_GENERATION.Random)]
    [InlineData(ePATTERN_GENERATION.Queue)]
    public void The_autopilot_drives_sixty_km_through_every_piece_without_a_fine_or_a_failure_and_the_world_does_not_grow(ePATTERN_GENERATION generation)
    {
        // A fixed seed makes the random choice of pieces repeat, so a failure can be reproduced.
        using var game = TestGame.Start(seed: 3).Drive();
        using var banners = new BannerLog(game);
        var rt = game.Runtime;
        var pm = PatternManager.Instance;
        pm.PatternsGeneration = generation;
        var underTrain = new List<(int piece, string segment)>();
        rt.FindIncludingInactive(RunNames.Autopilot).GetComponent<Autopilot>().Driving = true;
        // Starts with the piece already under the train, since later ones are added only when they
        // are placed.
        var seen = new HashSet<int> { PatternManager.currentPatternId };
        int lastPlaced = pm.PiecesPlaced, coins = 0, stations = 0;
        var colliders = new List<(float km, int count)>();
        var renderers = new List<(float km, int count)>();
        bool failedOrFined = false;
        var previousState = game.State;
        Assert.True(game.RunUntil(() =>
        {
            var state = game.State;
            // Counts the change into Station, not the checks spent there, so a long stop is one
            // station.
            if (state == eGAME_STATE.Station && previousState != eGAME_STATE.Station) stations++;
            previousState = state;
            // Coins may only rise on a clean run, so any drop since the last check is taken as a
            // fine.
            if (state is eGAME_STATE.LevelFailed or eGAME_STATE.LevelComplete || game.Manager.InGameCoins < coins) failedOrFined = true;
            coins = game.Manager.InGameCoins;
            if (pm.PiecesPlaced != lastPlaced)
            {
                lastPlaced = pm.PiecesPlaced;
                seen.Add(PatternManager.nextPatternId);
                // the piece the game takes as under the train holds the segment the train is on
                var head = game.PlayerTrain.GetComponentInParent<Ironway.Engine.Physics.RailVehicle>().head.segment;
                // Mismatches are gathered with the piece and the segment, so that the message
                // after the run can list them all.
                if (pm.Current != null && !Under(head.transform, pm.Current.transform)) underTrain.Add((PatternManager.currentPatternId, head.name));
                colliders.Add((game.Manager.InGameDistance, ActiveColliders(rt)));
                renderers.Add((game.Manager.InGameDistance, ActiveRenderers(rt)));
                // the draw list holds what is switched on, of the pieces behind, under and ahead of the train only
                Assert.True(pm.Patterns.Count(p => p.gameObject.activeSelf) <= 3, $"{pm.Patterns.Count(p => p.gameObject.activeSelf)} pieces on");
                // A renderer that stays in the list after its piece is switched off would still
                // cost time each frame.
                Assert.All(rt.Draw.Renderers, r => Assert.True(r.isActiveAndEnabled, $"{r.gameObject.name} is drawn while switched off"));
            }
            // A failure also ends the wait, so the next assertion can report the state and
            // distance at that moment instead of a timeout.
            return failedOrFined || game.Manager.InGameDistance >= 60f;
        }, 4000), $"only {game.Manager.InGameDistance:0.0} km");
        Assert.False(failedOrFined, $"state {game.State} at {game.Manager.InGameDistance:0.00} km ({game.Manager.failReason}), banners: {string.Join(", ", banners.Shown)}");
        Assert.True(underTrain.Count == 0, "currentPatternId named another piece than the one under the train: " + string.Join(", ", underTrain));
        Assert.DoesNotContain(banners.Shown, b => b.StartsWith('-'));
        // All five pieces must have turned up. As each placement adds one at most, this also
        // guarantees at least four samples for the comparison below.
        Assert.True(seen.Count == 5, $"pieces {string.Join(",", seen)} placed {pm.PiecesPlaced} km {game.Manager.InGameDistance} t {rt.Time.time}");
        // Two pieces of slack allow for those laid ahead that the train has not reached: 20 placed
        // need at least 18 stops.
        Assert.True(stations >= pm.PiecesPlaced - 2, $"{stations} stations served on {pm.PiecesPlaced} pieces");
        // what the world holds is as much after the last piece as after the first few
        int early = colliders.Take(3).Max(c => c.count), late = colliders.Skip(colliders.Count - 3).Max(c => c.count);
        // Pieces differ in content, so the largest of three samples is compared, with a quarter to
        // spare: 400 early allows 500 late.
        Assert.True(late <= early * 1.25, $"colliders {string.Join(", ", colliders)}");
        int earlyR = renderers.Take(3).Max(c => c.count), lateR = renderers.Skip(renderers.Count - 3).Max(c => c.count);
        Assert.True(lateR <= earlyR * 1.25, $"renderers {string.Join(", ", renderers)}");
    }
}
