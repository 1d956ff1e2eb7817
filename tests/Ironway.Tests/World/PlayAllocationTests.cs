using Ironway.Engine;
using Ironway.Engine.Prefs;
using Ironway.Game.Core;
using Ironway.Game.Driving;
using Ironway.Game.Scenes;
using Ironway.Game.Ui.Gameplay;
using Ironway.Game.World;
using Ironway.Tests.Support;

namespace Ironway.Tests.World;

/// <summary>
/// Play frames allocate nothing once the scene is built: what a track piece needs at its first lay is
/// made while it waits out of sight, and a driver waiting at a signal finds nothing anew each frame.
/// Counted in bytes on the game's own thread, so the figures do not depend on the machine's speed.
/// </summary>
public class PlayAllocationTests
{
    /// <summary>Steps <paramref name="frames"/> frames: the bytes of the frames that saved nothing, how many they were, and the pieces laid meanwhile.</summary>
    private static (long bytes, int frames, int laid) Quiet(TestGame game, MemoryPreferenceStore store, int frames)
    {
        var pm = PatternManager.Instance;
        int laid0 = pm?.PiecesPlaced ?? 0;
        long allocated = 0;
        int counted = 0;
        for (int i = 0; i < frames; i++)
        {
            int writes = store.Writes;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            game.Runtime.Step(TestGame.Dt);
            long b = GC.GetAllocatedBytesForCurrentThread() - b0;
            if (store.Writes != writes) continue;
            allocated += b;
            counted++;
        }
        return (allocated, counted, (pm?.PiecesPlaced ?? 0) - laid0);
    }

    /// <summary>
    /// The bytes a measured run allocates, run again (up to four runs in all) while none was clean.
    /// Equal runs make equal allocations, so what the game allocates shows in every run. The runtime's
    /// table of type-check answers, which grew in play in some runs (49,200 or 98,352 B in one frame), is
    /// grown to its full size when the first runtime is made; now and then the test process still allocates
    /// 7 to 8 KB on this thread in one frame of a run (in a different frame each time, not that table, which
    /// is full here before any game starts), which a clean run tells apart.
    /// </summary>
    private static long Settled(Func<long> run)
    {
        long bytes = run();
        for (int again = 0; again < 3 && bytes != 0; again++) bytes = run();
        return bytes;
    }

    [Fact]
    public void A_free_run_under_the_autopilot_allocates_nothing_in_frames_without_a_save_a_piece_laid_for_the_first_time_among_them()
    {
        Assert.Equal(0, Settled(() =>
        {
            var store = new MemoryPreferenceStore();
            using var game = TestGame.Start(prefs: store);
            game.Find(RunNames.Autopilot).GetComponent<Autopilot>().Driving = true;
            game.Frames(300);   // the opening: the scene's pieces are laid out, the camera sweeps
            var (bytes, frames, laid) = Quiet(game, store, 2700);
            Assert.True(laid >= 1, "no piece was laid ahead");
            Assert.True(frames > 2500, $"only {frames} frames without a save");
            return bytes;
        }));
    }

    [Fact]
    public void A_race_under_the_autopilot_allocates_nothing_in_frames_without_a_save()
    {
        Assert.Equal(0, Settled(() =>
        {
            var store = new MemoryPreferenceStore();
            using var game = TestGame.Start(SceneNames.MultiPlayerMode, prefs: store);
            game.Find(RunNames.Autopilot).GetComponent<Autopilot>().Driving = true;
            // the search, the race start and the countdown, then the run to the race signal, where it waits
            game.Frames(2000);
            var (bytes, frames, _) = Quiet(game, store, 600);
            Assert.True(frames > 500, $"only {frames} frames without a save");
            return bytes;
        }));
    }

    /// <summary>Steps until <paramref name="until"/> holds (at most <paramref name="frames"/> frames): the bytes of the frames that saved nothing.</summary>
    private static long QuietUntil(TestGame game, MemoryPreferenceStore store, Func<bool> until, int frames)
    {
        long allocated = 0;
        for (int i = 0; i < frames && !until(); i++)
        {
            int writes = store.Writes;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            game.Runtime.Step(TestGame.Dt);
            long b = GC.GetAllocatedBytesForCurrentThread() - b0;
            if (store.Writes == writes) allocated += b;
        }
        Assert.True(until(), "the run never got there");
        return allocated;
    }

    [Fact]
    public void A_race_signal_turning_red_and_green_again_allocates_nothing()
    {
        Assert.Equal(0, Settled(() =>
        {
            var store = new MemoryPreferenceStore();
            using var game = TestGame.Start(SceneNames.MultiPlayerMode, prefs: store);
            game.Find(RunNames.Autopilot).GetComponent<Autopilot>().Driving = true;
            game.Frames(2000);
            var signals = game.Runtime.FindObjectsOfType<Ironway.Game.Driving.Signals.TrainSignalHandler>(includeInactive: true);
            int red() => signals.Count(s => s.mCurrentSignal == e_TRAIN_SIGNAL.Red);
            int before = red();
            // the player's train reaches a race signal: it turns red for its time, then green
            long bytes = QuietUntil(game, store, () => red() > before, 4000);
            return bytes + QuietUntil(game, store, () => red() == before, 4000);
        }));
    }

    /// <summary>A memory store that counts the bytes allocated inside it, so that a save's own cost can be told from the store's.</summary>
    private sealed class MeasuredStore : IPreferenceStore
    {
        public readonly MemoryPreferenceStore Inner = new();
        public long StoreBytes;
        public int Writes => Inner.Writes;
        public int GetInt(string key, int defaultValue = 0) => Inner.GetInt(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => Inner.GetString(key, defaultValue);
        public bool HasKey(string key) => Inner.HasKey(key);
        public void SetInt(string key, int value) { long b0 = GC.GetAllocatedBytesForCurrentThread(); Inner.SetInt(key, value); StoreBytes += GC.GetAllocatedBytesForCurrentThread() - b0; }
        public void SetString(string key, string value) { long b0 = GC.GetAllocatedBytesForCurrentThread(); Inner.SetString(key, value); StoreBytes += GC.GetAllocatedBytesForCurrentThread() - b0; }
        public void DeleteKey(string key) { long b0 = GC.GetAllocatedBytesForCurrentThread(); Inner.DeleteKey(key); StoreBytes += GC.GetAllocatedBytesForCurrentThread() - b0; }
        public void SetMany(IReadOnlyList<KeyValuePair<string, object>> values) { long b0 = GC.GetAllocatedBytesForCurrentThread(); Inner.SetMany(values); StoreBytes += GC.GetAllocatedBytesForCurrentThread() - b0; }
        public string Location => Inner.Location;
        public void Dispose() => Inner.Dispose();
    }

    /// <summary>Steps until <paramref name="until"/> holds (at most <paramref name="frames"/> frames): the bytes of the frames that saved nothing, and the game's own bytes in those that saved.</summary>
    private static (long quiet, long saving) SplitUntil(TestGame game, MeasuredStore store, Func<bool> until, int frames)
    {
        long quiet = 0, saving = 0;
        for (int i = 0; i < frames && !until(); i++)
        {
            int writes = store.Writes;
            long inStore = store.StoreBytes;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            game.Runtime.Step(TestGame.Dt);
            long b = GC.GetAllocatedBytesForCurrentThread() - b0;
            if (store.Writes == writes) quiet += b; else saving += b - (store.StoreBytes - inStore);
        }
        Assert.True(until(), "the run never got there");
        return (quiet, saving);
    }

    [Fact]
    public void A_race_start_after_the_search_allocates_nothing_but_the_number_its_entry_fee_saves()
    {
        long feeSave = 0;
        Assert.Equal(0, Settled(() =>
        {
            var store = new MeasuredStore();
            using var game = TestGame.Start(SceneNames.MultiPlayerMode, prefs: store);
            game.Find(RunNames.Autopilot).GetComponent<Autopilot>().Driving = true;
            game.Frames(240);   // the scene's first frames: its pieces laid out
            // the search ends, the run manager wakes and reports the page and the run, the first ad is asked for and
            // answered, the intro views and the countdown run, the race starts
            var (quiet, saving) = SplitUntil(game, store, () => game.State == eGAME_STATE.GamePlay, 2000);
            // and the countdown's end, a second after (its frame saves the entry fee)
            var camera = game.Runtime.FindObjectOfType<Ironway.Game.Cameras.CameraSmoothFollowWithRotation>(true);
            int writes = store.Writes;
            var (quiet2, saving2) = SplitUntil(game, store, () => !camera.isShowCountDown, 120);
            Assert.True(store.Writes > writes, "the countdown's end saved nothing");
            feeSave = saving + saving2;
            return quiet + quiet2;
        }));
        // the save itself, outside the store: the new balance boxed for the batch (the batch and its room are made with the session)
        Assert.Equal(24, feeSave);
    }

    [Fact]
    public void A_station_stop_and_its_end_allocate_nothing_in_frames_without_a_save()
    {
        Assert.Equal(0, Settled(() =>
        {
            var store = new MemoryPreferenceStore();
            using var game = TestGame.Start(SceneNames.Game_levels, prefs: store, beforeScene: rt => GameContext.Of(rt).LevelSelection.OpenLevelNUm = 2);
            game.Find(RunNames.Autopilot).GetComponent<Autopilot>().Driving = true;
            game.Frames(300);
            QuietUntil(game, store, () => game.State == eGAME_STATE.Station, 8000);
            return QuietUntil(game, store, () => game.State == eGAME_STATE.GamePlay, 1200);
        }));
    }

    [Fact]
    public void A_piece_waiting_out_of_sight_records_its_fresh_state_without_allocating()
    {
        using var game = TestGame.Start();
        game.Drive();
        var pm = PatternManager.Instance;
        var waiting = pm.Patterns.Where(p => p != null && !p.gameObject.activeSelf).ToList();
        Assert.NotEmpty(waiting);
        foreach (var piece in waiting)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            piece.Record();
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - b0);
        }
    }

    [Fact]
    public void A_figure_takes_its_first_pose_without_allocating()
    {
        using var game = TestGame.Start();
        game.Frames(2);
        // a passenger of a piece not laid yet: its controller has never been given a parameter
        var figure = game.Runtime.FindObjectsOfType<CharacterAnimSelector>(includeInactive: true)
            .First(f => !f.gameObject.activeInHierarchy && f.GetComponent<Animator>() != null);
        figure._animator ??= figure.GetComponent<Animator>();
        figure.walk = true;
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        figure.ChangeState();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - b0);
        Assert.True(figure.GetComponent<Animator>().GetBool("Walk"));
    }

    [Fact]
    public void Type_checks_never_seen_before_allocate_nothing_once_a_runtime_is_made()
    {
        using var game = TestGame.Start();
        int entries = CastCacheWarmUp.TableEntries;
        Assert.True(entries is -1 or CastCacheWarmUp.FullEntries, $"the runtime's table of type-check answers has room for {entries}");
        // arrays of the base library's types against others' array types: answers the runtime has not cached yet,
        // which grow its table of answers (up to 98 KB in one check) unless it was grown to its full size at start
        var types = typeof(object).Assembly.GetTypes()
            .Where(t => t.IsPublic && !t.IsGenericTypeDefinition && !t.ContainsGenericParameters && !t.IsByRefLike && !(t.IsAbstract && t.IsSealed) && t != typeof(void))
            .Take(300).ToArray();
        var arrays = types.Skip(60).Select(t => Array.CreateInstance(t, 0)).ToArray();
        var targets = types.Take(60).Select(t => t.MakeArrayType()).ToArray();
        // a growing table allocates at least 49,200 B in the check that grows it (1,024 to 2,048 entries); smaller
        // amounts are not the table (the test process now and then allocates a few kilobytes on a thread of its own)
        const long LeastGrowth = 49_200;
        long bytes = 0, largest = 0;
        foreach (var target in targets)
            foreach (var a in arrays)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                _ = target.IsInstanceOfType(a);
                long made = GC.GetAllocatedBytesForCurrentThread() - b0;
                bytes += made;
                largest = Math.Max(largest, made);
            }
        Assert.True(largest < LeastGrowth, $"one type check made {largest} B (the table of answers grew); all checks made {bytes} B");
    }

    [Fact]
    public void A_new_ad_of_the_first_network_reuses_the_destroyed_one_without_allocating_and_never_hears_its_old_load()
    {
        var rt = new Ironway.Engine.Runtime();
        rt.MakeCurrent();
        var net = new Ironway.Game.Ads.SimulatedAdmob(rt, 1, new Ironway.Game.Ads.SimulatedNetworkSettings(FillRate: 1, LoadSeconds: 1, FailureRate: 0), Ironway.Game.Ads.AdScreenTimes.Default);
        int firstLoaded = 0, secondLoaded = 0;
        Action onFirst = () => firstLoaded++, onSecond = () => secondLoaded++;
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        var first = net.CreateInterstitial("unit-1");
        first.Loaded += onFirst;
        first.Load();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - b0);
        // half-way through its load the game gives it up and asks for the next
        for (int i = 0; i < 30; i++) rt.Step(TestGame.Dt);
        first.Destroy();
        b0 = GC.GetAllocatedBytesForCurrentThread();
        var second = net.CreateInterstitial("unit-2");
        second.Loaded += onSecond;
        second.Load();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - b0);
        Assert.Same(first, second);
        Assert.Equal("unit-2", second.AdUnitId);
        // the first load's answer comes due: nobody hears it, and the second is not loaded by it
        for (int i = 0; i < 40; i++) rt.Step(TestGame.Dt);
        Assert.Equal((0, 0), (firstLoaded, secondLoaded));
        Assert.False(second.IsLoaded());
        for (int i = 0; i < 40; i++) rt.Step(TestGame.Dt);
        Assert.Equal((0, 1), (firstLoaded, secondLoaded));
        Assert.True(second.IsLoaded());
        // an ad its holder keeps is never handed out again
        var third = net.CreateInterstitial("unit-3");
        Assert.NotSame(second, third);
        Assert.True(second.IsLoaded());
    }
}
