using System.Numerics;
using Ironway.Engine;
using Ironway.Game.Core;

namespace Ironway.Game.World;

/// <summary>
/// Lays out the track pieces a run does not start on after the first frame, one every
/// <see cref="FramesBetween"/> frames, so that the first frame waits only for the piece under the
/// train and no frame of the opening lays out more than one (their meshes are made on worker threads
/// meanwhile, see <see cref="Engine.Render.MeshBaker"/>). A piece asked for before its turn is laid out at once.
/// </summary>
public class PieceLoader : Component
{
    /// <summary>Frames from one piece laid out to the next: the garbage and the worker threads' share of one settle before the next.</summary>
    public const int FramesBetween = 8;

    private readonly List<(PatternScript piece, Action fill)> _pending = new();

    public int Pending => _pending.Count;

    public void Add(PatternScript piece, Action fill) => _pending.Add((piece, fill));

    public override void Update()
    {
        if (_pending.Count == 0) { enabled = false; return; }
        if (Time.frameCount < 2) return; // the first frame is drawn first
        if ((Time.frameCount - 2) % FramesBetween != 0) return;
        Build(0);
    }

    /// <summary>Lays out <paramref name="piece"/> now if it is still waiting.</summary>
    public void EnsureBuilt(PatternScript piece)
    {
        for (int i = 0; i < _pending.Count; i++)
            if (_pending[i].piece == piece) { Build(i); return; }
    }

    private void Build(int i)
    {
        var (piece, fill) = _pending[i];
        _pending.RemoveAt(i);
        // laid out in its own space at the origin, then put back where it waits
        var at = piece.transform.position;
        piece.transform.position = Vector3.Zero;
        Runtime.Instantiate(() => { fill(); return piece; });
        piece.transform.position = at;
        Prepare(piece);
    }

    /// <summary>
    /// What a piece would make when it is first laid ahead of the train, made now while it waits out of
    /// sight: its blocks take their light, its parts make their handles and materials (after the light,
    /// as they would when they start), and its record of its fresh state has room.
    /// </summary>
    public static void Prepare(PatternScript piece)
    {
        if (piece == null) return;
        piece.ReserveRecord();
        var blocks = new List<LightMapScript>();
        piece.gameObject.GetComponentsInChildren(blocks, true);
        for (int i = 0; i < blocks.Count; i++) blocks[i].Light();
        var parts = new List<IPreparedWithPiece>();
        piece.gameObject.GetComponentsInChildren(parts, true);
        for (int i = 0; i < parts.Count; i++) parts[i].PrepareWithPiece();
    }
}
