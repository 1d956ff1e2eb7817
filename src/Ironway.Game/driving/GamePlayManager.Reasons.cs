using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Engine.UI;
using Ironway.Game.Core;
using Ironway.Game.Ui.Gameplay;
using Ironway.Game.World;

namespace Ironway.Game.Driving;

/// <summary>The short lines that say why a banner, a crash or a failed run happened.</summary>
public static class RunReasons
{
    public const string MissedHorn = "missed the horn at the crossing";
    public const string HornSounded = "horn sounded at the crossing";
    public const string RanRedSignal = "ran a red signal";
    public const string StationInTime = "station reached in time";
    public const string StationStop = "passengers are getting on and off";
    public const string NextStation = "drive on to the next station";
    public const string WrongTrack = "took the wrong track at the junction";
    public const string HitTraffic = "hit a train on the line";
    public const string HitObstacle = "ran into an obstacle on the line";
    public const string TimeUp = "time is up";
    public const string LeftRun = "you left the run";
    public const string RaceSignal = "ran the red race signal";
    public const string RaceSpur = "points not switched: you took the spur";
    public const string FreeCoins = "added to your coin balance";

    /// <summary>Why a banner with this text was shown; none for a banner that explains itself.</summary>
    public static string ForBanner(string banner) => banner switch
    {
        "-50 Coins" or "- 100XP" => MissedHorn,
        "+250 Coins" or "+250XP" => HornSounded,
        "Signal broke -100 Coins" or "Signal broke -100xp" or "Signal broke" => RanRedSignal,
        "+500 Coins" => StationInTime,
        "Station Reached" => StationStop,
        "Go Ahead for Next Station" => NextStation,
        _ when banner.EndsWith(" Free Coins", StringComparison.Ordinal) => FreeCoins,
        _ => "",
    };
}

// Why this run crashed or failed, for the crash and failed popups.
public partial class GamePlayManager
{
    /// <summary>Why the run crashed or failed; set when it happens, shown on the popups.</summary>
    public string failReason = "";

    /// <summary>The reason of the failure now under way: a given one, the time, or what the train hit.</summary>
    private string CurrentFailReason()
    {
        if (mb_isTimeUp) return RunReasons.TimeUp;
        if (TrainCollisionHandler.AiMovingTrainCollider != null) return RunReasons.HitTraffic;
        var obstacle = TrainCollisionHandler.disabledCollider;
        if (obstacle != null && !obstacle.enabled)
        {
            var vehicle = (_trainMovementScript ?? TrainMovementScript.Instance)?.GetComponentInParent<RailVehicle>();
            string segment = vehicle?.head.segment?.name ?? "";
            return segment.StartsWith(TrackNames.SpurPrefix, StringComparison.Ordinal) ? RunReasons.WrongTrack : RunReasons.HitObstacle;
        }
        return failReason;
    }

    private void NoteCrashReason()
    {
        failReason = CurrentFailReason();
        var line = SceneObjects.FindOptional<Text>(Runtime, HudNames.CrashReason);
        if (line != null) line.text = Capitalised(failReason);
    }

    private void NoteFailReason()
    {
        if (mb_isTimeUp || string.IsNullOrEmpty(failReason)) failReason = CurrentFailReason();
        var line = SceneObjects.FindOptional<Text>(Runtime, HudNames.LF_Reason);
        if (line != null) line.text = Capitalised(failReason);
    }

    private static string Capitalised(string s) => string.IsNullOrEmpty(s) ? "" : char.ToUpperInvariant(s[0]) + s[1..];
}

