using Ironway.Engine;
using Ironway.Engine.Render;
using Ironway.Engine.Tweens;

namespace Ironway.Game.Driving.Stations;

/// <summary>A station's stop marker: its colour pulses to <see cref="_ToColor"/> and back.</summary>
public class StationPointAnimation : Component
{
    public Color _ToColor = new(1f, 0.95f, 0.3f);
    public float _Time = 0.6f;

    public override void Start()
    {
        var r = GetComponent<MeshRenderer>();
        if (r == null) return;
        // a material of its own, so markers sharing one do not pulse together
        r.material = r.material?.Clone() ?? new Material("marker", Color.White, emissive: true);
        var m = r.material;
        Tween.Colour(this, () => m.color, c => m.color = c, _ToColor, _Time).SetEase(Ease.Linear).SetLoop(LoopType.PingPong);
    }
}
