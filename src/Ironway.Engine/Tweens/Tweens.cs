using System.Numerics;

namespace Ironway.Engine.Tweens;

public enum Ease { Linear, Spring, EaseOutBack, EaseInBack, EaseInOutSine, EaseInSine, EaseOutSine, EaseInQuad, EaseOutQuad, EaseInOutQuad, EaseOutCubic, EaseInOutCubic, EaseOutBounce, EaseOutElastic, Punch }
public enum LoopType { None, Restart, PingPong }

public static class Easing
{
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
                    if (t < 1 / 2.75f) return 7.5625f * t * t;
                    if (t < 2 / 2.75f) { t -= 1.5f / 2.75f; return 7.5625f * t * t + .75f; }
                    if (t < 2.5f / 2.75f) { t -= 2.25f / 2.75f; return 7.5625f * t * t + .9375f; }
                    t -= 2.625f / 2.75f; return 7.5625f * t * t + .984375f;
                }
            case Ease.EaseOutElastic:
                if (t <= 0) return 0; if (t >= 1) return 1;
                return MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1;
            case Ease.Punch:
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
    public string Id;

    public bool IsRunning => !Killed;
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
    private readonly List<TweenHandle> _tweens = new();
    private readonly List<TweenHandle> _added = new();
    internal TweenEngine(Runtime rt) { _rt = rt; }

    public int Count => _tweens.Count + _added.Count;

    public TweenHandle Add(TweenHandle t) { _added.Add(t); return t; }

    public void KillAll(object owner)
    {
        foreach (var t in _tweens) if (t.Owner == owner) t.Killed = true;
        foreach (var t in _added) if (t.Owner == owner) t.Killed = true;
    }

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
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.Killed) continue;
            if (OwnerDead(t.Owner)) { t.Killed = true; continue; }
            float dt = t.IgnoreTimeScale ? realDt : scaledDt;
            if (t.Delay > 0)
            {
                t.Delay -= dt;
                if (t.Delay > 0) continue;
                dt = -t.Delay; t.Delay = 0;
            }
            if (!t.Started) { t.Started = true; _rt.Safe(t.OnBegin ?? Nop, t.Owner); }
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
            if (t.Updated != null) _rt.Safe(t.Updated, eased, t.Owner);
            if (finished)
            {
                t.Killed = true;
                if (t.Completed != null) _rt.Safe(t.Completed, t.Owner);
            }
        }
        _tweens.RemoveAll(static t => t.Killed);
    }

    private static void Nop() { }
}

/// <summary>Tween builders: moves, rotations, scales, colours, values and paths.</summary>
public static class Tween
{
    private static TweenEngine E(Transform t) => t.gameObject.Runtime.Tweens;

    /// <summary>Move in the parent's space to <paramref name="to"/>.</summary>
    public static TweenHandle MoveLocal(Transform tr, Vector3 to, float duration)
    {
        var h = new TweenHandle { Owner = tr, Duration = duration };
        Vector3 from = default;
        h.OnBegin = () => from = tr.localPosition;
        h.Apply = p => tr.localPosition = Vector3.Lerp(from, to, p);
        return E(tr).Add(h);
    }

    /// <summary>Move in world space to <paramref name="to"/>.</summary>
    public static TweenHandle Move(Transform tr, Vector3 to, float duration)
    {
        var h = new TweenHandle { Owner = tr, Duration = duration };
        Vector3 from = default;
        h.OnBegin = () => from = tr.position;
        h.Apply = p => tr.position = from + (to - from) * p;
        return E(tr).Add(h);
    }

    /// <summary>Move the world y coordinate only.</summary>
    public static TweenHandle MoveY(Transform tr, float y, float duration)
    {
        var h = new TweenHandle { Owner = tr, Duration = duration };
        float from = 0;
        h.OnBegin = () => from = tr.position.Y;
        h.Apply = p => { var q = tr.position; q.Y = from + (y - from) * p; tr.position = q; };
        return E(tr).Add(h);
    }

    public static TweenHandle RotateLocal(Transform tr, Vector3 toEuler, float duration)
    {
        var h = new TweenHandle { Owner = tr, Duration = duration };
        Vector3 from = default;
        h.OnBegin = () => from = tr.localEulerAngles;
        h.Apply = p => tr.localEulerAngles = new Vector3(LerpAngle(from.X, toEuler.X, p), LerpAngle(from.Y, toEuler.Y, p), LerpAngle(from.Z, toEuler.Z, p));
        return E(tr).Add(h);
    }

    public static TweenHandle ScaleLocal(Transform tr, Vector3 to, float duration)
    {
        var h = new TweenHandle { Owner = tr, Duration = duration };
        Vector3 from = default;
        h.OnBegin = () => from = tr.localScale;
        h.Apply = p => tr.localScale = from + (to - from) * p;
        return E(tr).Add(h);
    }

    public static TweenHandle Value(Component owner, float from, float to, float duration, Action<float> set)
    {
        var h = new TweenHandle { Owner = owner, Duration = duration };
        h.Apply = p => set(from + (to - from) * p);
        return owner.Runtime.Tweens.Add(h);
    }

    public static TweenHandle Colour(Component owner, Func<Color> get, Action<Color> set, Color to, float duration)
    {
        var h = new TweenHandle { Owner = owner, Duration = duration };
        Color from = default;
        h.OnBegin = () => from = get();
        h.Apply = p => set(new Color(from.r + (to.r - from.r) * p, from.g + (to.g - from.g) * p, from.b + (to.b - from.b) * p, from.a + (to.a - from.a) * p));
        return owner.Runtime.Tweens.Add(h);
    }

    /// <summary>
    /// Move along a polyline at constant speed over <paramref name="duration"/>; with
    /// <paramref name="orient"/> the object faces a point <paramref name="lookAhead"/> (0..1 of the path) ahead.
    /// </summary>
    public static TweenHandle MovePath(Transform tr, Vector3[] path, float duration, bool orient = true, float lookAhead = 0.01f)
    {
        var h = new TweenHandle { Owner = tr, Duration = duration };
        var cum = new float[path.Length];
        for (int i = 1; i < path.Length; i++) cum[i] = cum[i - 1] + Vector3.Distance(path[i - 1], path[i]);
        float total = MathF.Max(cum[^1], 1e-5f);
        h.Apply = p =>
        {
            var pos = PathPoint(path, cum, total, p);
            tr.position = pos;
            if (orient)
            {
                var ahead = PathPoint(path, cum, total, MathF.Min(1, p + lookAhead));
                if (p + lookAhead > 1) { var back = PathPoint(path, cum, total, MathF.Max(0, p - lookAhead)); ahead = pos + (pos - back); }
                var d = ahead - pos; d.Y = 0;
                if (d.LengthSquared() > 1e-6f) tr.rotation = MathX.LookRotation(d, Vector3.UnitY);
            }
        };
        return E(tr).Add(h);
    }

    public static Vector3 PathPoint(Vector3[] path, float[] cum, float total, float p)
    {
        if (path.Length == 1) return path[0];
        float d = MathX.Clamp01(p) * total;
        int i = 1;
        while (i < path.Length - 1 && cum[i] < d) i++;
        float seg = cum[i] - cum[i - 1];
        float f = seg <= 1e-6f ? 1 : (d - cum[i - 1]) / seg;
        return Vector3.Lerp(path[i - 1], path[i], MathX.Clamp01(f));
    }

    private static float LerpAngle(float a, float b, float t)
    {
        float d = ((b - a) % 360 + 540) % 360 - 180;
        return a + d * t;
    }
}
