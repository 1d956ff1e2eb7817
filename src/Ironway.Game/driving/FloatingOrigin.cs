using System.Numerics;
using Ironway.Engine;
using Ironway.Game.Core;
using Ironway.Game.World;

namespace Ironway.Game.Driving;

/// <summary>
/// The endless run lays its pieces ahead without end, so the world's coordinates grow with the
/// distance driven, and a float far from the origin holds a position too coarsely for smooth
/// motion (at 300 km out, steps of 3 cm). Whenever the train is more than
/// <see cref="RecentreDistance"/> from the origin, the whole world is moved back so that the
/// train is near it again, between two frames' work: nothing the player sees, hears or is told changes.
/// </summary>
public class FloatingOrigin : Component
{
    /// <summary>How far the train may go from the origin before the world is moved back (a float keeps a quarter of a millimetre there).</summary>
    public const float RecentreDistance = 2048f;
    /// <summary>The world moves by whole multiples of this, so every offset is exact and the sums of them too.</summary>
    public const float Step = 1024f;

    /// <summary>How many times the world was moved back in this run.</summary>
    public int Recentres { get; private set; }

    public override void LateUpdate()
    {
        if (GlobalVariables.isMultiPlayerMode) return;
        var pm = PatternManager.Instance;
        if (pm == null || pm.LaidAsOneLine || pm.PatternsGeneration == ePATTERN_GENERATION.levels) return;
        var train = GamePlayManager.Instance?._trainMovementScript;
        if (train == null) return;
        var at = train.transform.position;
        if (MathF.Abs(at.X) < RecentreDistance && MathF.Abs(at.Z) < RecentreDistance) return;
        var by = new Vector3(MathF.Round(at.X / Step) * Step, 0, MathF.Round(at.Z / Step) * Step);
        Runtime.ShiftOrigin(by);
        Recentres++;
    }
}
