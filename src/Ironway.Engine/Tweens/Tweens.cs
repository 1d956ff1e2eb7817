using System.Numerics;

namespace Ironway.Engine.Tweens;

public enum Ease { Linear, Spring, EaseOutBack, EaseInBack, EaseInOutSine, EaseInSine, EaseOutSine, EaseInQuad, EaseOutQuad, EaseInOutQuad, EaseOutCubic, EaseInOutCubic, EaseOutBounce, EaseOutElastic, Punch }
public enum LoopType { None, Restart, PingPong }

public static class Easing
{
    /// <summary>
    /// Maps linear progress to eased progress. Apart from Punch, the curves run from 0 at t = 0 to
    /// 1 at t = 1, but Spring, the Back curves and EaseOutElastic leave that range on the way, so
    /// callers must not assume 0..1.
    /// </summary>
    public static float Evaluate(Ease e, float t)
    {
        switch (e)
        {
            case Ease.Linear: return t;
            case Ease.Spring:
                {
                    float v = (MathF.Sin(t * MathF.PI * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1f - t, 2.2f) + t) * (1f + 1.2f * (1f - t));
                    return v;
                }
            // Overshoots before settling: t = 0.5 gives u = -0.5 and a result of about 1.088.
            case Ease.EaseOutBack: { const float s = 1.70158f; float u = t - 1; return u * u * ((s + 1) * u + s) + 1; }
            case Ease.EaseInBack: { const float s = 1.70158f; return t * t * ((s + 1) * t - s); }
            case Ease.EaseInOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1);
            case Ease.EaseInSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.EaseOutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.EaseInQuad: return t * t;
            case Ease.EaseOutQuad: return -t * (t - 2);
            case Ease.EaseInOutQuad: return t < 0.5f ? 2 * t * t : -1 + (4 - 2 * t) * t;
            case Ease.EaseOutCubic: { float u = t - 1; return u * u * u + 1; }
            case Ease.EaseInOutCubic: return t < 0.5f ? 4 * t * t * t : (t - 1) * (2 * t - 2) * (2 * t - 2) + 1;
            case Ease.EaseOutBounce:
                {
                    // Four parabolas joined end to end. 7.5625 is 2.75 squared, so the first
                    // reaches exactly 1 at t = 1 / 2.75; the later ones dip to 0.75, 0.9375 and
                    // 0.984375 and meet at 1 again.
                    if (t < 1 / 2.75f) return 7.5625f * t * t;
                    if (t < 2 / 2.75f) { t -= 1.5f / 2.75f; return 7.5625f * t * t + .75f; }
                    if (t < 2.5f / 2.75f) { t -= 2.25f / 2.75f; return 7.5625f * t * t + .9375f; }
                    t -= 2.625f / 2.75f; return 7.5625f * t * t + .984375f;
                }
            case Ease.EaseOutElastic:
                // The formula gives about 1.0005 at t = 1, so the ends are returned exactly.
                if (t <= 0) return 0; if (t >= 1) return 1;
                return MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1;
            case Ease.Punch:
                // Starts and ends at 0: the target is swung around and left where it began.
                // TickListed relies on this when it finishes a tween.
                if (t <= 0 || t >= 1) return 0;
                return MathF.Pow(2, -10 * t) * MathF.Sin(t * MathF.PI * 6);
            default: return t;
        }
    }
}

/// <summary>
/// One running tween. Built with the static helpers of <see cref="Tween"/> and tuned with
/// the fluent setters; it starts on the next tween tick.
/// </summary>
public sealed class TweenHandle
{
    internal object Owner;
    internal float Duration = 1, Delay, Elapsed;
    internal Ease EaseType = Ease.Linear;
    internal LoopType Loop;
    internal bool IgnoreTimeScale;
    internal bool Started, Killed;
    internal int Direction = 1;
    internal Action<float> Apply; // eased progress 0..1 (can overshoot)
    internal Action OnBegin;
    internal Action<float> Updated;
    internal Action Completed;
    // a value tween: set(from + (to - from) * progress), without a closure
    internal float ValueFrom, ValueTo;
    internal Action<float> ValueSet;
    // a local rotation: from the angles at its start to these, without closures
    internal Transform Rotated;
    internal Vector3 RotateFrom, RotateTo;
    // a local move: from the position at its start to this, without closures
    internal Transform Moved;
    internal Vector3 MoveFrom, MoveTo;
    // a path: its points, their running lengths (kept with the handle), the origin it was made at
    // a colour: from what the getter reads at its start to this, through kept delegates (no closures per tween)
    internal Func<Color> ColourGet;
    internal Action<Color> ColourSet;
    internal Color ColourFrom, ColourTo;
    internal Transform Pathed;
    internal Vector3[] PathPoints;
    internal float[] PathCum;
    internal float PathTotal, PathLookAhead;
    internal bool PathOrient;
    internal Vector3 PathOrigin;
    /// <summary>In the engine's lists (possibly killed, until the next tick drops it).</summary>
    internal bool Listed;
    /// <summary>Restarted during a tick: it starts with the next one, as a new tween would.</summary>
    internal bool Deferred;
    public string Id;

    public bool IsRunning => !Killed;

    /// <summary>
    /// A handle made ahead for the tweens a caller will start on it, not running yet, with room for a
    /// path of <paramref name="pathPoints"/> points: starting them in play then allocates nothing.
    /// </summary>
    public static TweenHandle Idle(int pathPoints = 0) => new() { Killed = true, PathCum = pathPoints > 0 ? new float[pathPoints] : null };
    public TweenHandle SetDelay(float s) { Delay = s; return this; }
    public TweenHandle SetEase(Ease e) { EaseType = e; return this; }
    public TweenHandle SetLoop(LoopType l) { Loop = l; return this; }
    public TweenHandle SetIgnoreTimeScale(bool v = true) { IgnoreTimeScale = v; return this; }
    public TweenHandle SetId(string id) { Id = id; return this; }
    /// <summary>Called with the tweened progress (0..1, eased) after each update.</summary>
    public TweenHandle OnUpdate(Action<float> a) { Updated = a; return this; }
    public TweenHandle OnComplete(Action a) { Completed = a; return this; }
    public void Kill() => Killed = true;
}

/// <summary>Runs tweens after the late per-frame step.</summary>
public sealed class TweenEngine
{
    private readonly Runtime _rt;
    /// <summary>Room for the tweens a busy moment runs at once (doors, gates, buttons, banners), made with the engine: a tween started in play never grows a list.</summary>
    public const int Room = 256;
    private readonly List<TweenHandle> _tweens = new(Room);
    private readonly List<TweenHandle> _added = new(Room);
    internal TweenEngine(Runtime rt) { _rt = rt; }

    public int Count => _tweens.Count + _added.Count;

    private bool _ticking;
    private bool _anyDeferred;

    public TweenHandle Add(TweenHandle t)
    {
        if (t.Listed)
        {
            // a handle that is kept and started again: it is listed once, whatever state it was in
            if (_ticking) { t.Deferred = true; _anyDeferred = true; }
            return t;
        }
        // Add tests this mark to keep a handle from being listed twice, which would advance it
        // twice per tick.
        t.Listed = true;
        _added.Add(t);
        return t;
    }

    public void KillAll(object owner)
    {
        foreach (var t in _tweens) if (t.Owner == owner) t.Killed = true;
        foreach (var t in _added) if (t.Owner == owner) t.Killed = true;
    }

    /// <summary>
    /// A null id matches the owner's tweens that have no id.
    /// </summary>
    public void Kill(object owner, string id)
    {
        foreach (var t in _tweens) if (t.Owner == owner && t.Id == id) t.Killed = true;
        foreach (var t in _added) if (t.Owner == owner && t.Id == id) t.Killed = true;
    }

    public bool IsTweening(object owner)
    {
        foreach (var t in _tweens) if (t.Owner == owner && !t.Killed) return true;
        foreach (var t in _added) if (t.Owner == owner && !t.Killed) return true;
        return false;
    }

    internal void DropDead()
    {
        foreach (var t in _tweens) if (OwnerDead(t.Owner)) t.Killed = true;
        foreach (var t in _added) if (OwnerDead(t.Owner)) t.Killed = true;
    }

    /// <summary>
    /// A null owner, or one of another type, counts as alive, so such a tween ends only by
    /// finishing or being killed.
    /// </summary>
    private static bool OwnerDead(object o) => o switch
    {
        GameObject g => g._destroyed,
        Transform tr => tr.gameObject._destroyed,
        Component c => c._destroyed || c.gameObject._destroyed,
        _ => false,
    };

    internal void Tick(float scaledDt, float realDt)
    {
        if (_added.Count > 0) { _tweens.AddRange(_added); _added.Clear(); }
        _ticking = true;
        // Apply and ValueSet are called directly, not through _rt.Safe, so an exception can leave
        // here; the finally keeps _ticking from staying set.
        try { TickListed(scaledDt, realDt); }
        finally { _ticking = false; }
        // Must come before the removal, while the handles can still be reached. A dropped handle
        // still marked Listed would be turned away by Add and never run again.
        for (int i = 0; i < _tweens.Count; i++) if (_tweens[i].Killed) _tweens[i].Listed = false;
        _tweens.RemoveAll(static t => t.Killed);
        if (_anyDeferred)
        {
            _anyDeferred = false;
            for (int i = 0; i < _tweens.Count; i++) _tweens[i].Deferred = false;
        }
    }

    private void TickListed(float scaledDt, float realDt)
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.Killed || t.Deferred) continue;
            if (OwnerDead(t.Owner)) { t.Killed = true; continue; }
            float dt = t.IgnoreTimeScale ? realDt : scaledDt;
            if (t.Delay > 0)
            {
                t.Delay -= dt;
                if (t.Delay > 0) continue;
                dt = -t.Delay; t.Delay = 0;
            }
            if (!t.Started)
            {
                t.Started = true;
                if (t.Rotated != null) t.RotateFrom = t.Rotated.localEulerAngles;
                if (t.Moved != null) t.MoveFrom = t.Moved.localPosition;
                if (t.ColourGet != null) t.ColourFrom = t.ColourGet();
                _rt.Safe(t.OnBegin ?? NopAction, t.Owner);
            }
            t.Elapsed += dt;
            float dur = MathF.Max(t.Duration, 1e-6f);
            bool finished = false;
            float raw;
            if (t.Elapsed >= dur)
            {
                if (t.Loop == LoopType.None) { raw = 1; finished = true; }
                else
                {
                    t.Elapsed -= dur * MathF.Floor(t.Elapsed / dur);
                    if (t.Loop == LoopType.PingPong) t.Direction = -t.Direction;
                    raw = t.Elapsed / dur;
                }
            }
            else raw = t.Elapsed / dur;
            float p = t.Direction > 0 ? raw : 1 - raw;
            float eased = Easing.Evaluate(t.EaseType, p);
            if (finished && t.EaseType != Ease.Punch) eased = t.Direction > 0 ? 1 : 0;
            t.Apply?.Invoke(eased);
            if (t.ColourSet != null)
            {
                Color from = t.ColourFrom, to = t.ColourTo;
                t.ColourSet(new Color(from.r + (to.r - from.r) * eased, from.g + (to.g - from.g) * eased, from.b + (to.b - from.b) * eased, from.a + (to.a - from.a) * eased));
            }
            t.ValueSet?.Invoke(t.ValueFrom + (t.ValueTo - t.ValueFrom) * eased);
            if (t.Rotated != null) t.Rotated.localEulerAngles = Tween.LerpAngles(t.RotateFrom, t.RotateTo, eased);
            if (t.Moved != null) t.Moved.localPosition = Vector3.Lerp(t.MoveFrom, t.MoveTo, eased);
            if (t.Pathed != null) Tween.ApplyPath(t.Pathed, t.PathPoints, t.PathCum, t.PathTotal, t.PathOrient, t.PathLookAhead, t.PathOrigin, eased);
            if (t.Updated != null) _rt.Safe(t.Updated, eased, t.Owner);
            if (finished)
            {
                t.Killed = true;
                if (t.Completed != null) _rt.Safe(t.Completed, t.Owner);
            }
        }
    }

    private static void Nop() { }
    private static readonly Action NopAction = Nop;
}

/// <summary>Tween builders: moves, rotations, scales, colours, values and paths.</summary>
public static class Tween
{
    private static TweenEngine E(Transform t) => t.gameObject.Runtime.Tweens;

    /// <summary>Move in the parent's space to <paramref name="to"/>.</summary>
    public static TweenHandle MoveLocal(Transform tr, Vector3 to, float duration)
    {
        var h = new TweenHandle { Owner = tr, Duration = duration };
        // Shared by both lambdas: OnBegin fills it and Apply reads it.
        Vector3 from = default;
        h.OnBegin = () => from = tr.localPosition;
        h.Apply = p => tr.localPosition = Vector3.Lerp(from, to, p);
        return E(tr).Add(h);
    }

    /// <summary>
    /// <see cref="MoveLocal(Transform, Vector3, float)"/> on a handle the caller keeps, started afresh
    /// whether it ran, finished or was killed. A null <paramref name="reuse"/> makes the handle.
    /// </summary>
    public static TweenHandle MoveLocal(Transform tr, Vector3 to, float duration, TweenHandle reuse)
    {
        var h = Reset(reuse, tr, duration);
        h.Moved = tr; h.MoveTo = to;
        return E(tr).Add(h);
    }

    /// <summary>Move in world space to <paramref name="to"/>.</summary>
    public static TweenHandle Move(Transform tr, Vector3 to, float duration)
    {
        var h = new TweenHandle { Owner = tr, Duration = duration };
        // kept where the world was when the tween was made: a move of the origin since is taken off
        var rt = tr.gameObject.Runtime;
        var origin = rt.OriginOffset;
        Vector3 from = default;
        h.OnBegin = () => from = tr.position + (rt.OriginOffset - origin);
        h.Apply = p => tr.position = from + (to - from) * p - (rt.OriginOffset - origin);
        return E(tr).Add(h);
    }

    /// <summary>Move the world y coordinate only.</summary>
    public static TweenHandle MoveY(Transform tr, float y, float duration)
    {
        var h = new TweenHandle { Owner = tr, Duration = duration };
        float from = 0;
        h.OnBegin = () => from = tr.position.Y;
        // Reads the position afresh so that x and z changes made elsewhere during the tween are
        // kept.
        h.Apply = p => { var q = tr.position; q.Y = from + (y - from) * p; tr.position = q; };
        return E(tr).Add(h);
    }

    /// <summary>
    /// Turns each axis the shorter way, so a target a full 360 degrees away produces no movement.
    /// </summary>
    public static TweenHandle RotateLocal(Transform tr, Vector3 toEuler, float duration)
        => E(tr).Add(new TweenHandle { Owner = tr, Duration = duration, Rotated = tr, RotateTo = toEuler });

    /// <summary>
    /// <see cref="RotateLocal(Transform, Vector3, float)"/> on a handle the caller keeps, started
    /// afresh whether it ran, finished or was killed. A null <paramref name="reuse"/> makes the handle.
    /// </summary>
    public static TweenHandle RotateLocal(Transform tr, Vector3 toEuler, float duration, TweenHandle reuse)
    {
        var h = Reset(reuse, tr, duration);
        // Must follow Reset, which clears Rotated.
        h.Rotated = tr; h.RotateTo = toEuler;
        return E(tr).Add(h);
    }

    /// <summary>A kept handle (or a new one) cleared to a plain tween: no delay, linear, no loop, no callbacks.</summary>
    private static TweenHandle Reset(TweenHandle h, object owner, float duration)
    {
        h ??= new TweenHandle();
        h.Owner = owner; h.Duration = duration; h.Delay = 0; h.Elapsed = 0;
        h.EaseType = Ease.Linear; h.Loop = LoopType.None; h.IgnoreTimeScale = false;
        h.Started = false; h.Killed = false; h.Direction = 1;
        h.Apply = null; h.OnBegin = null; h.Updated = null; h.Completed = null; h.Id = null;
        h.ValueSet = null; h.Rotated = null; h.Moved = null; h.Pathed = null; h.PathPoints = null;
        h.ColourGet = null; h.ColourSet = null;
        return h;
    }

    internal static Vector3 LerpAngles(Vector3 from, Vector3 to, float p)
        => new(LerpAngle(from.X, to.X, p), LerpAngle(from.Y, to.Y, p), LerpAngle(from.Z, to.Z, p));

    public static TweenHandle ScaleLocal(Transform tr, Vector3 to, float duration)
    {
        var h = new TweenHandle { Owner = tr, Duration = duration };
        Vector3 from = default;
        h.OnBegin = () => from = tr.localScale;
        h.Apply = p => tr.localScale = from + (to - from) * p;
        return E(tr).Add(h);
    }

    /// <summary>
    /// Unlike the move and scale tweens, the start is fixed by the caller here, and set is first
    /// called on a tick, not at once.
    /// </summary>
    public static TweenHandle Value(Component owner, float from, float to, float duration, Action<float> set)
        => owner.Runtime.Tweens.Add(new TweenHandle { Owner = owner, Duration = duration, ValueFrom = from, ValueTo = to, ValueSet = set });

    /// <summary>
    /// A value tween on a handle the caller keeps, started afresh (from no delay, linear, no
    /// loop or callbacks) whether it ran, finished or was killed: repeated effects allocate
    /// nothing. A null <paramref name="reuse"/> makes the handle.
    /// </summary>
    public static TweenHandle Value(Component owner, float from, float to, float duration, Action<float> set, TweenHandle reuse)
    {
        var h = Reset(reuse, owner, duration);
        h.ValueFrom = from; h.ValueTo = to; h.ValueSet = set;
        return owner.Runtime.Tweens.Add(h);
    }

    /// <summary>
    /// <see cref="Colour(Component, Func{Color}, Action{Color}, Color, float)"/> on a handle the caller keeps, with
    /// delegates it keeps: started again, it allocates nothing. A null <paramref name="reuse"/> makes the handle.
    /// </summary>
    public static TweenHandle Colour(Component owner, Func<Color> get, Action<Color> set, Color to, float duration, TweenHandle reuse)
    {
        var h = Reset(reuse, owner, duration);
        h.ColourGet = get; h.ColourSet = set; h.ColourTo = to;
        return owner.Runtime.Tweens.Add(h);
    }

    public static TweenHandle Colour(Component owner, Func<Color> get, Action<Color> set, Color to, float duration)
    {
        var h = new TweenHandle { Owner = owner, Duration = duration };
        Color from = default;
        h.OnBegin = () => from = get();
        // Channels are not clamped, so an overshooting ease passes values beyond the target colour
        // to set.
        h.Apply = p => set(new Color(from.r + (to.r - from.r) * p, from.g + (to.g - from.g) * p, from.b + (to.b - from.b) * p, from.a + (to.a - from.a) * p));
        return owner.Runtime.Tweens.Add(h);
    }

    /// <summary>
    /// Move along a polyline at constant speed over <paramref name="duration"/>; with
    /// <paramref name="orient"/> the object faces a point <paramref name="lookAhead"/> (0..1 of the path) ahead.
    /// </summary>
    public static TweenHandle MovePath(Transform tr, Vector3[] path, float duration, bool orient = true, float lookAhead = 0.01f)
        => MovePath(tr, path, duration, null, orient, lookAhead);

    /// <summary>
    /// <see cref="MovePath(Transform, Vector3[], float, bool, float)"/> on a handle the caller keeps, started afresh
    /// whether it ran, finished or was killed; a path of the same length as the last allocates nothing.
    /// The path's points are read as the tween runs: keep them unchanged until it ends.
    /// </summary>
    public static TweenHandle MovePath(Transform tr, Vector3[] path, float duration, TweenHandle reuse, bool orient = true, float lookAhead = 0.01f)
    {
        var cum = reuse?.PathCum;
        var h = Reset(reuse, tr, duration);
        if (cum == null || cum.Length != path.Length) cum = new float[path.Length];
        cum[0] = 0;
        for (int i = 1; i < path.Length; i++) cum[i] = cum[i - 1] + Vector3.Distance(path[i - 1], path[i]);
        h.Pathed = tr; h.PathPoints = path; h.PathCum = cum;
        h.PathTotal = MathF.Max(cum[^1], 1e-5f);
        h.PathOrient = orient; h.PathLookAhead = lookAhead;
        // the path is where the world was when the tween was made: a move of the origin since is taken off
        h.PathOrigin = tr.gameObject.Runtime.OriginOffset;
        return E(tr).Add(h);
    }

    internal static void ApplyPath(Transform tr, Vector3[] path, float[] cum, float total, bool orient, float lookAhead, Vector3 origin, float p)
    {
        var rt = tr.gameObject.Runtime;
        var pos = PathPoint(path, cum, total, p);
        tr.position = pos - (rt.OriginOffset - origin);
        if (orient)
        {
            var ahead = PathPoint(path, cum, total, MathF.Min(1, p + lookAhead));
            if (p + lookAhead > 1) { var back = PathPoint(path, cum, total, MathF.Max(0, p - lookAhead)); ahead = pos + (pos - back); }
            var d = ahead - pos; d.Y = 0;
            if (d.LengthSquared() > 1e-6f) tr.rotation = MathX.LookRotation(d, Vector3.UnitY);
        }
    }

    public static Vector3 PathPoint(Vector3[] path, float[] cum, float total, float p)
    {
        if (path.Length == 1) return path[0];
        // Clamping holds an overshooting ease at the ends of the path.
        float d = MathX.Clamp01(p) * total;
        int i = 1;
        while (i < path.Length - 1 && cum[i] < d) i++;
        float seg = cum[i] - cum[i - 1];
        // With lengths 0, 3, 7 and p = 0.5, d is 3.5, i is 2 and f is 0.125. A segment of no
        // length yields its end point instead of dividing by zero.
        float f = seg <= 1e-6f ? 1 : (d - cum[i - 1]) / seg;
        return Vector3.Lerp(path[i - 1], path[i], MathX.Clamp01(f));
    }

    private static float LerpAngle(float a, float b, float t)
    {
        // Wraps the difference into -180 up to but not including 180; adding 540 keeps the second
        // remainder positive. From 350 to 10 gives +20, so the result runs to 370 without being
        // wrapped, and an exact half turn goes the negative way.
        float d = ((b - a) % 360 + 540) % 360 - 180;
        return a + d * t;
    }
}
