using Ironway.Engine;
using Ironway.Engine.Render;
using Ironway.Engine.Tweens;
using Ironway.Game.Core;

namespace Ironway.Game.Driving.Stations;

/// <summary>A station's stop marker: its colour pulses to <see cref="_ToColor"/> and back.</summary>
public class StationPointAnimation : Component, IPreparedWithPiece
{
    public Color _ToColor = new(1f, 0.95f, 0.3f);
    public float _Time = 0.6f;

    private bool _prepared;
    private Material _material;
    private Func<Color> _read;
    private Action<Color> _write;
    private TweenHandle _pulse;

    /// <summary>The marker's own material, its pulse's handle and delegates, made with the piece: its first lay allocates nothing.</summary>
    public void PrepareWithPiece()
    {
        if (_prepared) return;
        _prepared = true;
        var r = GetComponent<MeshRenderer>();
        if (r == null) return;
        // a material of its own, so markers sharing one do not pulse together
        r.material = r.material?.Clone() ?? new Material("marker", Color.White, emissive: true);
        _material = r.material;
        _read = ReadColour;
        _write = WriteColour;
        _pulse = TweenHandle.Idle();
    }

    private Color ReadColour() => _material.color;
    private void WriteColour(Color c) => _material.color = c;

    public override void Start()
    {
        PrepareWithPiece();
        if (_material == null) return;
        Tween.Colour(this, _read, _write, _ToColor, _Time, _pulse).SetEase(Ease.Linear).SetLoop(LoopType.PingPong);
    }
}
