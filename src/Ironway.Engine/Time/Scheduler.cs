namespace Ironway.Engine;

/// <summary>Delayed calls by owner and name, repeating calls, and routines; all on the main thread.</summary>
public sealed class Scheduler
{
    private sealed class Call
    {
        public object Owner;
        public string Name;
        public float Remaining;
        public float Period; // > 0 repeats
        public bool Realtime;
        public Action Action;
        public bool Dead;
        /// <summary>The frame the call was asked for in; its delay counts from the frame after.</summary>
        public int AskedInFrame;
    }

    /// <summary>Delayed calls (and routines) pending at once without a list growing or a call made in play.</summary>
    private const int Room = 64;
    private readonly List<Call> _calls = new(Room);
    private readonly List<Call> _added = new(Room);
    private readonly List<Routine> _routines = new(Room);
    private readonly List<Routine> _addedRoutines = new(Room);
    private readonly Stack<Call> _pool = new(Room);
    private readonly Runtime _rt;

    internal Scheduler(Runtime rt)
    {
        _rt = rt;
        for (int i = 0; i < Room; i++) _pool.Push(new Call());
    }

    public int PendingCalls => _calls.Count + _added.Count;
    public int RunningRoutines => _routines.Count + _addedRoutines.Count;

    public void Invoke(object owner, string name, float delay, Action action, bool realtime = false)
        => Add(owner, name, delay, 0, action, realtime);

    public void InvokeRepeating(object owner, string name, float delay, float period, Action action, bool realtime = false)
        => Add(owner, name, delay, period <= 0 ? 0.0001f : period, action, realtime);

    private void Add(object owner, string name, float delay, float period, Action action, bool realtime)
    {
        var c = _pool.Count > 0 ? _pool.Pop() : new Call();
        c.Owner = owner; c.Name = name; c.Remaining = delay; c.Period = period; c.Realtime = realtime; c.Action = action; c.Dead = false;
        c.AskedInFrame = _rt.Time.frameCount;
        _added.Add(c);
    }

    public void Cancel(object owner, string name)
    {
        foreach (var c in _calls) if (c.Owner == owner && c.Name == name) c.Dead = true;
        foreach (var c in _added) if (c.Owner == owner && c.Name == name) c.Dead = true;
    }

    public void CancelAll(object owner)
    {
        foreach (var c in _calls) if (c.Owner == owner) c.Dead = true;
        foreach (var c in _added) if (c.Owner == owner) c.Dead = true;
    }

    public bool IsPending(object owner, string name)
    {
        foreach (var c in _calls) if (!c.Dead && c.Owner == owner && c.Name == name) return true;
        foreach (var c in _added) if (!c.Dead && c.Owner == owner && c.Name == name) return true;
        return false;
    }

    public Routine StartRoutine(object owner, IEnumerator<object> body)
    {
        var r = new Routine(owner, body);
        _addedRoutines.Add(r);
        // a routine runs up to its first yield at once, as callers expect
        r.Advance(_rt);
        return r;
    }

    /// <summary>
    /// A routine made ahead and not running: <see cref="StartRoutine(Routine)"/> runs it, and runs it again once it is
    /// done, without allocating. Its body must go back to its start on <see cref="IEnumerator{T}.Reset"/>.
    /// </summary>
    public Routine PrepareRoutine(object owner, IEnumerator<object> body) => new Routine(owner, body, done: true);

    /// <summary>Runs a prepared routine that is not running (from its start, up to its first yield at once, like any routine).</summary>
    public void StartRoutine(Routine r)
    {
        if (!r.Done) throw new InvalidOperationException("the routine is still running");
        r.Rewind();
        // one stopped outside a tick may still be listed until the next tick drops it
        if (!_routines.Contains(r) && !_addedRoutines.Contains(r)) _addedRoutines.Add(r);
        r.Advance(_rt);
    }

    public void StopRoutines(object owner)
    {
        foreach (var r in _routines) if (r.Owner == owner) r.Stop();
        foreach (var r in _addedRoutines) if (r.Owner == owner) r.Stop();
    }

    /// <summary>Drop everything owned by components that were destroyed.</summary>
    internal void DropDestroyedOwners()
    {
        foreach (var c in _calls) if (c.Owner is Component comp && comp._destroyed) c.Dead = true;
        foreach (var c in _added) if (c.Owner is Component comp && comp._destroyed) c.Dead = true;
        foreach (var r in _routines) if (r.Owner is Component comp && comp._destroyed) r.Stop();
        foreach (var r in _addedRoutines) if (r.Owner is Component comp && comp._destroyed) r.Stop();
    }

    internal void Tick(float scaledDt, float realDt)
    {
        if (_added.Count > 0) { _calls.AddRange(_added); _added.Clear(); }
        int frame = _rt.Time.frameCount;
        // delayed calls: a delay starts counting in the frame after the one it was asked in,
        // whether it was asked in a physics step, a per-frame handler or between frames
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (c.Dead) continue;
            if (c.Owner is Component comp && comp._destroyed) { c.Dead = true; continue; }
            if (c.AskedInFrame == frame) continue;
            c.Remaining -= c.Realtime ? realDt : scaledDt;
            if (c.Remaining > 1e-6f) continue;
            if (c.Period > 0) c.Remaining += c.Period; else c.Dead = true;
            _rt.Safe(c.Action, c.Owner);
        }
        int w = 0;
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (c.Dead) { c.Action = null; c.Owner = null; _pool.Push(c); }
            else _calls[w++] = c;
        }
        if (w < _calls.Count) _calls.RemoveRange(w, _calls.Count - w);

        // routines
        if (_addedRoutines.Count > 0) { _routines.AddRange(_addedRoutines); _addedRoutines.Clear(); }
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.Done) continue;
            if (r.Owner is Component comp && (comp._destroyed || !comp.gameObject.activeInHierarchy)) { r.Stop(); continue; }
            if (r.WaitBegunInFrame == frame) continue;   // like delayed calls, a wait counts from the next frame
            if (r.Wait(scaledDt, realDt)) continue;
            r.Advance(_rt);
        }
        _routines.RemoveAll(static r => r.Done);
    }

    internal void Clear()
    {
        _calls.Clear(); _added.Clear(); _routines.Clear(); _addedRoutines.Clear();
    }
}

/// <summary>Yield this from a routine to wait scaled seconds (stands still at time scale 0).</summary>
public sealed class WaitForSeconds { public readonly float Seconds; public WaitForSeconds(float s) { Seconds = s; } }
/// <summary>Yield this from a routine to wait real seconds.</summary>
public sealed class WaitForSecondsRealtime { public readonly float Seconds; public WaitForSecondsRealtime(float s) { Seconds = s; } }
/// <summary>Yield this to wait a number of frames (null waits one).</summary>
public sealed class WaitFrames { public readonly int Frames; public WaitFrames(int n) { Frames = n; } }
/// <summary>Yield this to wait until the condition holds.</summary>
public sealed class WaitUntil { public readonly Func<bool> Condition; public WaitUntil(Func<bool> c) { Condition = c; } }

public sealed class Routine
{
    private readonly IEnumerator<object> _body;
    private float _waitScaled, _waitReal;
    private int _waitFrames;
    private Func<bool> _until;
    private Routine _inner;

    public object Owner { get; }
    public bool Done { get; private set; }
    /// <summary>The frame the routine last yielded in.</summary>
    internal int WaitBegunInFrame;

    internal Routine(object owner, IEnumerator<object> body, bool done = false) { Owner = owner; _body = body; Done = done; }

    /// <summary>Back to the start of its body, waiting for nothing.</summary>
    internal void Rewind()
    {
        _body.Reset();
        _waitScaled = _waitReal = 0; _waitFrames = 0; _until = null; _inner = null;
        Done = false;
    }

    public void Stop() => Done = true;

    /// <summary>True while the routine still waits.</summary>
    internal bool Wait(float scaledDt, float realDt)
    {
        if (_waitFrames > 0) { _waitFrames--; return _waitFrames > 0; }
        if (_waitScaled > 0) { _waitScaled -= scaledDt; return _waitScaled > 1e-6f; }
        if (_waitReal > 0) { _waitReal -= realDt; return _waitReal > 1e-6f; }
        if (_until != null) { if (!_until()) return true; _until = null; return false; }
        if (_inner != null) { if (!_inner.Done) return true; _inner = null; return false; }
        return false;
    }

    internal void Advance(Runtime rt)
    {
        if (Done) return;
        WaitBegunInFrame = rt.Time.frameCount;
        bool more;
        try { more = _body.MoveNext(); }
        catch (Exception e) { Done = true; rt.Report(e, Owner); return; }
        if (!more) { Done = true; return; }
        switch (_body.Current)
        {
            case null: _waitFrames = 1; break;
            case WaitForSeconds w: _waitScaled = w.Seconds; if (_waitScaled <= 0) _waitFrames = 1; break;
            case WaitForSecondsRealtime w: _waitReal = w.Seconds; if (_waitReal <= 0) _waitFrames = 1; break;
            case WaitFrames f: _waitFrames = Math.Max(1, f.Frames); break;
            case WaitUntil u: _until = u.Condition; break;
            case Routine r: _inner = r; break;
            default: _waitFrames = 1; break;
        }
    }
}
