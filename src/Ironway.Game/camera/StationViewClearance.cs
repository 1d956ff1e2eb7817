using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Render;

namespace Ironway.Game.Cameras;

/// <summary>
/// The station view stands on the platform beside the stopped engine, among the platform's
/// furniture: a lamp post or the stop board there would fill the picture a few metres from the
/// lens (or cut through the near plane), a dark slab over the train and behind the results popup.
/// While the view holds, every such object in front of the camera is hidden; the ground, the
/// track, the platform and the train itself stay. Leaving the view shows them again.
/// </summary>
public sealed class StationViewClearance
{
    /// <summary>Nearer than this to the camera, an object in front of it is hidden.</summary>
    public const float ClearDistance = 5f;
    /// <summary>An object whose box spans more than this is ground, track or platform: never hidden.</summary>
    public const float GroundSpan = 12f;

    // room made with the camera for every renderer of a scene and more than a view ever hides, so that the first
    // station stop of a run grows no list
    private const int RenderersMade = 4096, HiddenMade = 64;
    private readonly List<MeshRenderer> _all = new(RenderersMade);
    private readonly List<MeshRenderer> _hidden = new(HiddenMade);
    private readonly List<WorldText> _texts = new(HiddenMade), _hiddenTexts = new(HiddenMade);

    /// <summary>The renderers hidden now.</summary>
    public IReadOnlyList<MeshRenderer> Hidden => _hidden;

    /// <summary>True when the object drawn by <paramref name="r"/> stands in the way of a camera at <paramref name="eye"/> looking along <paramref name="forward"/>.</summary>
    public static bool InTheWay(MeshRenderer r, Vector3 eye, Vector3 forward, float near, Transform train)
    {
        if (r.mesh == null || !r.enabled || !r.gameObject.activeInHierarchy) return false;
        for (var t = r.transform; t != null && train != null; t = t.parent) if (t == train) return false;
        Box(r, out var min, out var max);
        var span = max - min;
        if (MathF.Max(span.X, MathF.Max(span.Y, span.Z)) > GroundSpan) return false;
        var nearest = Vector3.Clamp(eye, min, max);
        if (Vector3.Distance(nearest, eye) >= ClearDistance) return false;
        // some of it lies beyond the near plane, in front of the lens
        var centre = (min + max) * 0.5f;
        var half = span * 0.5f;
        float reach = MathF.Abs(forward.X) * half.X + MathF.Abs(forward.Y) * half.Y + MathF.Abs(forward.Z) * half.Z;
        return Vector3.Dot(centre - eye, forward) + reach > near;
    }

    /// <summary>The object's box in the world.</summary>
    public static void Box(MeshRenderer r, out Vector3 min, out Vector3 max)
    {
        var m = r.transform.WorldMatrix;
        var c = Vector3.Transform((r.mesh.boundsMin + r.mesh.boundsMax) * 0.5f, m);
        var e = (r.mesh.boundsMax - r.mesh.boundsMin) * 0.5f;
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        min = c - ext; max = c + ext;
    }

    /// <summary>Hides what stands in the way of <paramref name="camera"/> where it is now (what an earlier call hid stays hidden).</summary>
    public void Clear(Runtime rt, Camera camera, Transform train)
    {
        var eye = camera.transform.position;
        var forward = camera.transform.forward;
        rt.FindObjectsOfType(_all, false);
        for (int i = 0; i < _all.Count; i++)
        {
            var r = _all[i];
            if (!InTheWay(r, eye, forward, camera.nearClipPlane, train)) continue;
            r.enabled = false;
            _hidden.Add(r);
            // the words painted on it (a board's "STOP") go with it
            r.gameObject.GetComponentsInChildren(_texts, false);
            for (int k = 0; k < _texts.Count; k++)
                if (_texts[k].enabled) { _texts[k].enabled = false; _hiddenTexts.Add(_texts[k]); }
            _texts.Clear();
        }
        _all.Clear();
    }

    /// <summary>Shows again everything <see cref="Clear"/> hid.</summary>
    public void Restore()
    {
        for (int i = 0; i < _hidden.Count; i++) if (_hidden[i] != null) _hidden[i].enabled = true;
        _hidden.Clear();
        for (int i = 0; i < _hiddenTexts.Count; i++) if (_hiddenTexts[i] != null) _hiddenTexts[i].enabled = true;
        _hiddenTexts.Clear();
    }
}
