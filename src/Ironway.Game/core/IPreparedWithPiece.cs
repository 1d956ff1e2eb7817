namespace Ironway.Game.Core;

/// <summary>
/// A part of a track piece that makes what it needs (handles, materials, arrays) while the piece waits
/// out of sight, so that the piece's first lay ahead of the train allocates nothing. Called once the
/// piece's blocks are lit; the part's own start does the same work when nothing prepared it.
/// </summary>
public interface IPreparedWithPiece
{
    void PrepareWithPiece();
}
