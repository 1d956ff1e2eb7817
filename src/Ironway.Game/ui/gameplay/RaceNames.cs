namespace Ironway.Game.Ui.Gameplay;

/// <summary>Names of the race scene's own objects.</summary>
public static class RaceNames
{
    public const string Manager = "TrainMultiPlayerManager";
    public const string Themes = "ThemesManager";
    public const string Opening = "RaceOpening";
    public const string Opponent = "Opponent";
    public const string SearchingText = "SearchingText";
    public const string SearchRoute = "SearchRoute";
    /// <summary>The search panel's button that leaves before the race.</summary>
    public const string SearchCancel = "SearchCancel";
    public const string LeadText = "LeadText";
    public const string MapPlayer = "MapPlayer", MapOpponent = "MapOpponent", MapFinish = "MapFinish";
    public const string Finish = "Finish";
    /// <summary>The won popup's line that says how the race was won.</summary>
    public const string WonBy = "RaceWonBy";
    public static string Route(int i) => "Route" + i;
    public static string RouteScenery(int i) => "RouteScenery" + i;
    public const string StartSignal = "StartSignal", RaceSignal = "RaceSignal", FinishSignal = "FinishSignal", SpurGuard = "SpurGuard";
}
