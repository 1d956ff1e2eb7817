using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Render;

namespace Ironway.Game.Cameras;

/// <summary>
/// The chase view trails the train past the furniture of a platform (lamp posts, the stop board, the
/// shelters' posts) as it comes in and leaves: what passes a few metres before the lens fills the
/// picture for a moment. While the view moves, what stands in the way (as <see cref="StationViewClearance"/>
/// judges it) is hidden, and shown again as soon as it is out of the way. The renderers near the
/// camera are gathered every few frames; each frame only those are looked at.
/// </summary>
public sealed class ChaseViewClearance
{
    /// <summary>Frames between two gatherings of the renderers near the camera.</summary>
    public const int GatherEvery = 8;
    /// <summary>A renderer is gathered when its box is nearer than this to the camera: the clear distance, and what the camera can travel between two gatherings at any speed.</summary>
    public const float GatherDistance = StationViewClearance.ClearDistance + 30f;

    private const int RenderersMade = 4096, NearMade = 256, HiddenMade = 64;
    private readonly List<MeshRenderer> _all = new(RenderersMade);
    private readonly List<MeshRenderer> _near = new(NearMade);
    private readonly List<MeshRenderer> _hidden = new(HiddenMade);
    private readonly List<WorldText> _texts = new(HiddenMade);
    private readonly List<(MeshRenderer owner, WorldText text)> _hiddenTexts = new(HiddenMade);
    private int _frames;

    /// <summary>The renderers hidden now.</summary>
    public IReadOnlyList<MeshRenderer> Hidden => _hidden;

    /// <summary>Hides what stands in the way of <paramref name="camera"/> now and shows again what no longer does.</summary>
    public void Update(Runtime rt, Camera camera, Transform train)
    {
        var eye = camera.transform.position;
        var forward = camera.transform.forward;
        float near = camera.nearClipPlane;
        if (_frames++ % GatherEvery == 0) Gather(rt, eye);

        // shown again once out of the way (or taken away by the game meanwhile)
        for (int i = _hidden.Count - 1; i >= 0; i--)
        {
            var r = _hidden[i];
            if (r != null && !r.destroyed && r.gameObject.activeInHierarchy && StationViewClearance.Blocks(r, eye, forward, near, train)) continue;
            Show(r);
            _hidden.RemoveAt(i);
        }
        for (int i = 0; i < _near.Count; i++)
        {
            var r = _near[i];
            if (r == null || r.destroyed || !r.enabled || !StationViewClearance.InTheWay(r, eye, forward, near, train)) continue;
            r.enabled = false;
            _hidden.Add(r);
            r.gameObject.GetComponentsInChildren(_texts, false);
            for (int k = 0; k < _texts.Count; k++)
                if (_texts[k].enabled) { _texts[k].enabled = false; _hiddenTexts.Add((r, _texts[k])); }
            _texts.Clear();
        }
    }

    /// <summary>Shows again everything hidden (the view changed).</summary>
    public void Restore()
    {
        for (int i = 0; i < _hidden.Count; i++) Show(_hidden[i]);
        _hidden.Clear();
        _near.Clear();
        _frames = 0;
    }

    private void Show(MeshRenderer r)
    {
        if (r != null) r.enabled = true;
        for (int k = _hiddenTexts.Count - 1; k >= 0; k--)
        {
            if (_hiddenTexts[k].owner != r) continue;
            if (_hiddenTexts[k].text != null) _hiddenTexts[k].text.enabled = true;
            _hiddenTexts.RemoveAt(k);
        }
    }

    private void Gather(Runtime rt, Vector3 eye)
    {
        _near.Clear();
        rt.FindObjectsOfType(_all, false);
        for (int i = 0; i < _all.Count && _near.Count < NearMade; i++)
        {
            var r = _all[i];
            if (r.mesh == null || !r.enabled) continue;
            StationViewClearance.Box(r, out var min, out var max);
            var span = max - min;
            if (MathF.Max(span.X, MathF.Max(span.Y, span.Z)) > StationViewClearance.GroundSpan) continue;
            if (Vector3.Distance(Vector3.Clamp(eye, min, max), eye) < GatherDistance) _near.Add(r);
        }
        _all.Clear();
    }
}
