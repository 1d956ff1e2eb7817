using System.Collections.Concurrent;

namespace Ironway.Engine.Render;

/// <summary>
/// Makes render meshes away from the frame. A job runs on a worker thread and its result is
/// handed over on the main thread at the end of a frame (<see cref="Runtime.Step"/>), so laying out
/// a long stretch of scenery never stalls one. A job only makes data from its own inputs (its own
/// random source, copies of the geometry it follows): it never touches scene objects or the game's
/// state, so the game runs the same whether a job is done early or late. A mesh that is not made
/// yet is empty, and an empty mesh is not drawn.
/// A scene is whole when its load returns: the load waits for the jobs it started (<see cref="Finish"/>).
/// </summary>
public sealed class MeshBaker
{
    private abstract class Job
    {
        public Exception Error;
        public object Owner;
        public abstract void Make();
        public abstract void HandOver();
    }

    private sealed class Job<T> : Job
    {
        private readonly Func<T> _make;
        private readonly Action<T> _handOver;
        private T _result;
        public Job(Func<T> make, Action<T> handOver) { _make = make; _handOver = handOver; }
        public override void Make() => _result = _make();
        public override void HandOver() => _handOver(_result);
    }

    private readonly Runtime _rt;
    // jobs no worker has taken yet: a wait on the main thread takes them itself, so it never waits behind a busy pool
    private readonly ConcurrentQueue<Job> _todo = new();
    private readonly ConcurrentQueue<Job> _made = new();
    private readonly object _gate = new();
    private int _pending;

    internal MeshBaker(Runtime rt) { _rt = rt; }

    /// <summary>Jobs started and not handed over yet.</summary>
    public int Pending => _pending;

    /// <summary>Runs the jobs where they are asked for, on the calling thread (for a host that wants no worker threads).</summary>
    public bool Inline { get; set; }

    /// <summary>
    /// Set by a host that never draws (a headless run): jobs asked for from then on are dropped, and
    /// the meshes they would have made stay empty. Nothing the game does depends on them.
    /// </summary>
    public bool NothingDrawn { get; set; }

    /// <summary>
    /// Makes <paramref name="make"/>'s result on a worker thread, then gives it to <paramref name="handOver"/> on
    /// the main thread. <paramref name="make"/> must not touch scene objects, the runtime or anything the frame changes.
    /// Asked for on the main thread (the one that steps the runtime), as are <see cref="HandOverMade"/> and <see cref="Finish"/>.
    /// </summary>
    public void Bake<T>(Func<T> make, Action<T> handOver, object owner = null)
    {
        if (NothingDrawn) return;
        var job = new Job<T>(make, handOver) { Owner = owner };
        _pending++;
        if (Inline) { Run(job); HandOverMade(); return; }
        _todo.Enqueue(job);
        StartWorker();
    }

    /// <summary>
    /// How many worker threads make meshes at once: few, so that the frame keeps a core of its own
    /// on a busy machine (a piece's meshes take a few tenths of a second on one).
    /// </summary>
    public int Workers { get; set; } = Math.Clamp(Environment.ProcessorCount / 4, 1, 2);

    private int _working;

    private void StartWorker()
    {
        while (true)
        {
            int n = Volatile.Read(ref _working);
            if (n >= Workers) return;
            if (Interlocked.CompareExchange(ref _working, n + 1, n) == n) break;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static self => self.Work(), this, preferLocal: false);
    }

    private void Work()
    {
        while (true)
        {
            while (_todo.TryDequeue(out var job)) Run(job);
            Interlocked.Decrement(ref _working);
            // a job queued after the queue looked empty, but before this worker left, still finds a worker
            if (_todo.IsEmpty) return;
            int n = Volatile.Read(ref _working);
            if (n >= Workers || Interlocked.CompareExchange(ref _working, n + 1, n) != n) return;
        }
    }

    /// <summary>An empty mesh now, given <paramref name="make"/>'s triangles when they are made.</summary>
    public Mesh Later(Func<Mesh> make)
    {
        var shell = new Mesh();
        Bake(make, made => { if (made != null) shell.Take(made); });
        return shell;
    }

    /// <summary>
    /// <paramref name="count"/> empty meshes now, given the triangles of the meshes <paramref name="make"/> returns,
    /// in order, when they are made (one left null stays empty).
    /// </summary>
    public Mesh[] Later(int count, Func<Mesh[]> make)
    {
        var shells = new Mesh[count];
        for (int i = 0; i < count; i++) shells[i] = new Mesh();
        Bake(make, made =>
        {
            for (int i = 0; i < count && i < made.Length; i++)
                if (made[i] != null) shells[i].Take(made[i]);
        });
        return shells;
    }

    private void Run(Job job)
    {
        try { job.Make(); }
        catch (Exception e) { job.Error = e; }
        _made.Enqueue(job);
        lock (_gate) Monitor.PulseAll(_gate);
    }

    /// <summary>Hands over what is made (on the main thread, once a frame).</summary>
    public void HandOverMade()
    {
        while (_made.TryDequeue(out var job))
        {
            _pending--;
            if (job.Error != null) { _rt.Report(job.Error, job.Owner ?? this); continue; }
            try { job.HandOver(); }
            catch (Exception e) { _rt.Report(e, job.Owner ?? this); }
        }
    }

    /// <summary>Makes every job started so far (those no worker has taken, here) and hands them all over.</summary>
    public void Finish()
    {
        while (_pending > 0)
        {
            while (_todo.TryDequeue(out var job)) Run(job);
            HandOverMade();
            if (_pending == 0) break;
            lock (_gate)
                if (_made.IsEmpty) Monitor.Wait(_gate, 50);
        }
    }

    public override string ToString() => "mesh baker";
}
