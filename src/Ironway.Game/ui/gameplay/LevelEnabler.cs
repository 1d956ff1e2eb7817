using Ironway.Engine;

namespace Ironway.Game;

/// <summary>
/// Owns the direction of travel shared by the driving code, reset when a gameplay scene wakes.
/// </summary>
public class LevelEnabler : Component
{
    /// <summary>
    /// Looked up afresh on each access, so the static properties below follow whichever context is
    /// current instead of caching one.
    /// </summary>
    private static GameContext.DirectionState S => GameContext.Current.Direction;

    public static LevelEnabler mee { get => S.mee; set => S.mee = value; }
    /// <summary>1 forward, -1 reverse.</summary>
    public static int TrainDirection { get => S.TrainDirection; set => S.TrainDirection = value; }
    /// <summary>Set once the reversing train has come to a standstill.</summary>
    public static bool ReverseDone { get => S.ReverseDone; set => S.ReverseDone = value; }

    public GameObject _GamePlayUI;
    public bool dollerbutonactive = true;

    public override void Awake()
    {
        mee = this;
        ReverseDone = false;
        // The piece-entry triggers ignore the train unless this is 1, so a leftover -1 from an
        // earlier run would keep them from responding.
        TrainDirection = 1;
    }
}
