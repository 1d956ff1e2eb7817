using Ironway.Engine;
using Ironway.Engine.Physics;

namespace Ironway.Game.Opponents;

/// <summary>
/// On the red-run volume of a junction's spur: remembers which race train took the spur, so the
/// result can say the points were not switched rather than that a signal was run. The race handler
/// may have decided the race already in this step; the opening reads this in the same frame.
/// </summary>
public class RaceSpurGuard : Component
{
    public override void OnTriggerEnter(Collider other)
    {
        var train = other?.GetComponent<TrainCollisionMultiPlayerHandler>();
        if (train == null) return;
        var opening = RaceOpening.Current(Runtime);
        if (opening != null && opening.spurTakenBy == RaceOpening.Taker.None)
            opening.spurTakenBy = train.isAI ? RaceOpening.Taker.Opponent : RaceOpening.Taker.Player;
    }
}
