using Ironway.Engine;
using Ironway.Engine.UI;
using Ironway.Game.World;

namespace Ironway.Game.Opponents;

/// <summary>
/// Who leads the race and by how much, in whole tens of metres along the way ("You lead by 120 m",
/// "Opponent leads by 40 m", "Side by side"). The texts are made once, so the line costs nothing a frame.
/// </summary>
public class RaceStandings : Component
{
    public TrainMultiPlayerManager manager;
    public Text text;
    public Color leading = Color.White, trailing = Color.White, level = Color.White;

    /// <summary>Closer than this the trains are side by side.</summary>
    public const float SideBySide = 10f;
    public const int Step = 10, MaxShown = 5000;

    private static readonly string[] Ahead = Enumerable.Range(0, MaxShown / Step + 1).Select(i => "You lead by " + i * Step + " m").ToArray();
    private static readonly string[] Behind = Enumerable.Range(0, MaxShown / Step + 1).Select(i => "Opponent leads by " + i * Step + " m").ToArray();
    public const string Level = "Side by side";

    // the lines above are made when the race's scene is built (a type with a static constructor is made ready
    // when its first object is), not in the frame the lead first shows
    static RaceStandings() { }

    private Transform _player, _opponent;
    private bool _started;

    /// <summary>The lead in metres (positive: the player's), along the way the race runs (+z).</summary>
    public float Lead { get; private set; }

    public override void Update()
    {
        if (text == null || manager == null) return;
        if (!_started)
        {
            _player = manager.PlayerTrain?.transform;
            _opponent = manager.OpponentTrain?.transform;
            if (_player == null || _opponent == null) return;
            _started = true;
        }
        Lead = _player.position.Z - _opponent.position.Z;
        text.text = Describe(Lead);
        text.color = MathF.Abs(Lead) < SideBySide ? level : Lead > 0 ? leading : trailing;
    }

    /// <summary>The line for a lead in metres.</summary>
    public static string Describe(float lead)
    {
        if (MathF.Abs(lead) < SideBySide) return Level;
        int i = Math.Min((int)MathF.Round(MathF.Abs(lead) / Step), MaxShown / Step);
        return lead > 0 ? Ahead[i] : Behind[i];
    }
}
