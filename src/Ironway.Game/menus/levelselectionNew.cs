using Ironway.Engine;

namespace Ironway.Game;

/// <summary>The chosen level with its time allowances and XP thresholds.</summary>
public class levelselectionNew : Component
{
    /// <summary>The level selection component (kept across the load into the run).</summary>
    private static GameContext.LevelSelectionState S => GameContext.Current.LevelSelection;

    public static levelselectionNew mee { get => S.mee; set => S.mee = value; }
    /// <summary>The chosen level, 0-based.</summary>
    public static int OpenLevelNUm { get => S.OpenLevelNUm; set => S.OpenLevelNUm = value; }

    public List<int> Timeval = new();
    public int mi_XP1, mi_XP2, mi_XP3;

    public override void Awake() { mee = this; }
}
