using System.Globalization;

namespace Ironway.Game.Services;

/// <summary>The scene-object names of the services' parts, for the scenes, scripts and tests.</summary>
public static class ServiceNames
{
    public const string PlatformServices = "PlatformServices";
    public const string ToastHandler = "ToastHandler", Toast = "Toast", ToastTxt = "ToastTxt";
    /// <summary>An empty rectangle a page lays where its toasts go, when the toast's usual place (low in the middle) would cover the page.</summary>
    public const string ToastSpot = "ToastSpot";
    public const string ShowAchHandler = "ShowAchHandler", ShowLBHandler = "ShowLBHandler";
    public const string ServicePagesCanvas = "ServicePages";
    public const string AchievementsPage = "AchievementsPage", AchievementsSummary = "AchievementsSummary", CloseAchievements = "CloseAchievements";
    public const string LeaderBoardsPage = "LeaderBoardsPage", CloseLeaderBoards = "CloseLeaderBoards";
    public const string SocialBtnsController = "SocialBtnsController";
    public const string FacebookBtn = "FacebookBtn", YoutubeBtn = "YoutubeBtn", TwitterBtn = "TwitterBtn", InstagramBtn = "InstagramBtn";
    public const string FBCoinsTxt = "FBCoinsTxt", YoutubeCoinsTxt = "YoutubeCoinsTxt", TwitterCoinsTxt = "TwitterCoinsTxt", InstagramCoinsTxt = "InstagramCoinsTxt";

    /// <summary>Row i (from 0) of the achievements page.</summary>
    public static string AchievementRow(int i) => "Achievement" + (i + 1).ToString(CultureInfo.InvariantCulture);
    /// <summary>Line i (from 0) of the best-results page.</summary>
    public static string BestRow(int i) => "BestResult" + (i + 1).ToString(CultureInfo.InvariantCulture);
}
