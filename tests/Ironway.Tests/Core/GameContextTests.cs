/*
 * Checks that state belongs to a runtime rather than to the process. Several games are run side by
 * side in one test and stepped in turn, so anything kept in a plain static would show up in the
 * wrong one. The static entry points, GlobalVariables and GameContext.Current, resolve to the game
 * current on the calling thread, while GameContext.Of takes a runtime and needs no current game.
 * Other tests cover the route back from worker threads: work posted to a runtime waits in its
 * queue until that runtime's next frame.
 */
using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Game.Core;
using Ironway.Game.Driving;
using Ironway.Game.Ui.Gameplay;
using Ironway.Game.World;
using Ironway.Tests.Support;

namespace Ironway.Tests.Core;

/// <summary>Each game keeps its shared state to itself: two games in one process never meet.</summary>
public class GameContextTests
{
    [Fact]
    public void Two_games_stepped_in_turn_keep_their_own_state_counters_and_colliders()
    {
        using var a = TestGame.Start().Drive();
        a.SetSlider(HudNames.Accelerometer, 1f);
        a.RunFor(2);
        using var b = TestGame.Start();
        // Contexts are looked up by runtime, so the checks below hold whichever game happened to
        // be stepped last.
        var ca = GameContext.Of(a.Runtime);
        var cb = GameContext.Of(b.Runtime);
        using var bannersA = new BannerLog(a);
        using var bannersB = new BannerLog(b);
        // starting a second game leaves the first one driving
        Assert.Equal(eGAME_STATE.GamePlay, a.State);
        Assert.Equal(eGAME_STATE.InitialDelay, b.State);

        // step them in turn until the second one drives too
        for (int i = 0; i < 360 && b.State != eGAME_STATE.GamePlay; i++) { a.Frames(1); b.Frames(1); }
        Assert.Equal(eGAME_STATE.GamePlay, b.State);
        // One press and release toggles the direction, so the second game ends at -1 while the
        // first must still read 1.
        b.PointerDown(HudNames.Reverse); b.PointerUp(HudNames.Reverse);
        b.Manager.SetWarningText("only the second game", Color.White, 0);
        for (int i = 0; i < 30; i++) { a.Frames(1); b.Frames(1); }
        Assert.Equal((1, -1), (ca.Direction.TrainDirection, cb.Direction.TrainDirection));
        Assert.True(a.Manager.InGameDistance > 0 && a.PlayerTrain.m_fTrainSpeed > 0, "the first game drives on");
        Assert.Equal(0f, b.Manager.InGameDistance);
        Assert.DoesNotContain("only the second game", bannersA.Shown);
        Assert.Contains("only the second game", bannersB.Shown);

        // the second game's train hits a rock: only that game fails and holds the collider
        b.Runtime.MakeCurrent();
        // GameObject is given no runtime, which is why the second game is made current before the
        // rock is built.
        var rock = new GameObject("Rock") { tag = Tags.Obstacle };
        var rockBox = rock.AddComponent(new BoxCollider());
        b.Frames(1);
        // The collision handler is called directly, so the crash does not depend on the train
        // physically reaching the rock.
        b.PlayerTrain._scrEngineColliderScript.OnCollisionEnter(new Collision { collider = rockBox });
        for (int i = 0; i < 10; i++) { a.Frames(1); b.Frames(1); }
        Assert.True(b.Manager.levelCrashed);
        Assert.False(a.Manager.levelCrashed);
        Assert.Equal(eGAME_STATE.GamePlay, a.State);
        Assert.Same(rockBox, cb.Collisions.disabledCollider);
        Assert.Null(ca.Collisions.disabledCollider);
        // The crashed game reads 8 while the one still driving reads 13, so the two values cannot
        // share storage.
        Assert.Equal(8, cb.Run.normalDirectionDuration);
        Assert.Equal(13, ca.Run.normalDirectionDuration);
        Assert.Same(a.Manager, ca.Services.Get<GamePlayManager>());
        Assert.NotSame(a.Manager, b.Manager);
    }

    [Fact]
    public void Listeners_of_the_shared_events_do_not_pile_up_over_games()
    {
        // All five games stay alive until the finally block. With an event shared between them,
        // each new game would add its listeners to the earlier ones and the counts would climb
        // from entry to entry.
        var games = new List<TestGame>();
        var counts = new List<(int camera, int state, int banner, int popup)>();
        try
        {
            for (int i = 0; i < 5; i++)
            {
                var g = TestGame.Start().Drive();
                games.Add(g);
                var run = GameContext.Of(g.Runtime).Run;
                // An event nobody has subscribed to is a null delegate, which counts as 0
                // listeners.
                static int N(Delegate d) => d?.GetInvocationList().Length ?? 0;
                counts.Add((N(run.CameraViewRequested), N(GameContext.Of(g.Runtime).Globals.GameStateChanged), N(run.BannerShown), N(run.PopupShown)));
            }
        }
        finally { foreach (var g in games) g.Dispose(); }
        // Without this check, five rows of zeros would also pass the equality test below.
        Assert.True(counts[0].camera > 0, "the camera listens for view requests");
        Assert.All(counts, c => Assert.Equal(counts[0], c));
    }

    [Fact]
    public void Game_state_without_a_running_game_is_a_clear_error()
    {
        Exception error = null;
        var thread = new Thread(() =>
        {
            // The exception is caught inside the thread and handed out through the local, because
            // one that escapes a thread's body ends the whole process. Join makes the local ready
            // to read.
            try { _ = GlobalVariables.mGameState; }
            catch (Exception e) { error = e; }
        });
        thread.Start();
        thread.Join();
        var ex = Assert.IsType<InvalidOperationException>(error);
        Assert.Contains("GlobalVariables.mGameState", ex.Message);
        Assert.Contains("thread " + thread.ManagedThreadId, ex.Message);
        Assert.Contains("Runtime.Post", ex.Message);
    }

    [Fact]
    public void Making_a_second_game_does_not_switch_the_running_one_away()
    {
        using var a = TestGame.Start();
        a.Frames(1);
        // Constructing a runtime must leave the current one alone; only MakeCurrent hands over.
        // The context of the second runtime can still be asked for while it is not current.
        var second = new Runtime();
        Assert.Same(a.Runtime, Runtime.Current);
        Assert.Same(GameContext.Of(a.Runtime), GameContext.Current);
        Assert.NotSame(GameContext.Of(second), GameContext.Current);
    }

    [Fact]
    public void A_game_made_current_on_another_thread_is_not_read_from_this_one()
    {
        var rt = new Runtime();
        rt.MakeCurrent();
        // The other thread takes the runtime over after this one had it, and Join makes sure that
        // has happened before the read. The static read here must then throw rather than return
        // the game's value.
        var other = new Thread(rt.MakeCurrent);
        other.Start();
        other.Join();
        var ex = Assert.Throws<InvalidOperationException>(() => GlobalVariables.iCurrentLevel);
        Assert.Contains("GlobalVariables.iCurrentLevel", ex.Message);
        Assert.Contains("not the game's thread", ex.Message);
    }

    [Fact]
    public void A_workers_answer_lands_in_its_own_game_at_the_top_of_its_next_frame_while_another_is_stepped()
    {
        using var a = TestGame.Start();
        using var b = TestGame.Start();
        // past the start-up's own answers (the configuration document)
        a.Frames(5);
        b.Frames(5);
        var seen = new List<(GameContext context, int thread, int frame)>();
        var order = new List<int>();
        // the run's own services (the simulated ad networks) may have answers queued already
        int queued = a.Runtime.PostedCount;
        var worker = Task.Run(() =>
        {
            // The level is written through the static GlobalVariables, so it lands in whichever
            // game is current when the action runs, not when it was posted.
            a.Runtime.Post(() => { seen.Add((GameContext.Current, Environment.CurrentManagedThreadId, a.Runtime.Time.frameCount)); GlobalVariables.iCurrentLevel = 6; });
            a.Runtime.Post(() => order.Add(1));
            a.Runtime.Post(() => order.Add(2));
        });
        // Waiting here guarantees that all three actions are queued before any frame is stepped.
        worker.Wait();
        int mainThread = Environment.CurrentManagedThreadId;
        int levelOfB = GameContext.Of(b.Runtime).Globals.iCurrentLevel;
        // Frames of the second game must not drain the first one's queue: nothing has been seen
        // yet and the count is still the earlier backlog plus 3.
        b.Frames(3);
        Assert.Empty(seen);
        Assert.Equal(queued + 3, a.Runtime.PostedCount);

        int frameBefore = a.Runtime.Time.frameCount;
        a.Frames(1);
        // The second game was stepped last, so the first has to become current again before its
        // posted work runs. The action also runs on the thread that steps the game, not on the
        // worker that posted it.
        var (context, thread, frame) = Assert.Single(seen);
        Assert.Same(GameContext.Of(a.Runtime), context);
        Assert.Equal(mainThread, thread);
        Assert.Equal(frameBefore, frame);          // before the frame's own work counts it
        Assert.Equal(new[] { 1, 2 }, order);
        Assert.Equal(6, GameContext.Of(a.Runtime).Globals.iCurrentLevel);
        Assert.Equal(levelOfB, GameContext.Of(b.Runtime).Globals.iCurrentLevel);
        Assert.Equal(0, a.Runtime.PostedCount);
    }

    [Fact]
    public void Posted_work_that_throws_is_logged_and_the_rest_still_runs()
    {
        var rt = new Runtime();
        var log = new List<string>();
        rt.Log.Sink = log.Add;
        bool ran = false;
        // The failing action is queued first, so the second one only runs if the exception is
        // caught per action and not around the whole queue.
        rt.Post(() => throw new InvalidOperationException("broken answer"));
        rt.Post(() => ran = true);
        rt.Step(1 / 60f);
        Assert.True(ran);
        Assert.Equal(1, rt.ErrorCount);
        Assert.Contains(log, l => l.Contains("broken answer"));
    }

    [Fact]
    public void A_runtime_holds_one_context_made_once()
    {
        var rt = new Runtime();
        int made = 0;
        // The factory runs on the first request only. The second request brings its own factory,
        // yet gets the same list back and leaves the counter at 1.
        var first = rt.Context(_ => { made++; return new List<int>(); });
        Assert.Same(first, rt.Context(_ => { made++; return new List<int>(); }));
        Assert.Equal(1, made);
        // The stored context is a list, so asking for a string must throw instead of replacing it
        // or making a second one.
        Assert.Throws<InvalidOperationException>(() => rt.Context(_ => "another kind"));
        Assert.NotSame(GameContext.Of(new Runtime()), GameContext.Of(new Runtime()));
    }
}
