using Ironway.Engine;

namespace Ironway.Game;

/// <summary>
/// Owns the direction of travel shared by the driving code, reset when a gameplay scene wakes.
/// </summary>
public class LevelEnabler : Component
{
    public static LevelEnabler mee;
    /// <summary>1 forward, -1 reverse.</summary>
    public static int TrainDirection = 1;
    /// <summary>Set once the reversing train has come to a standstill.</summary>
    public static bool ReverseDone;

    public GameObject _GamePlayUI;
    public bool dollerbutonactive = true;

    public override void Awake()
    {
        mee = this;
        ReverseDone = false;
        TrainDirection = 1;
    }
}
