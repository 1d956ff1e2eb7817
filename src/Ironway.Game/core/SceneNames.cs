using Ironway.Game.Menus;

namespace Ironway.Game.Core;

/// <summary>The scenes of the game by name, as scene loads and the saved choices spell them.</summary>
public static class SceneNames
{
    public const string Start = "Start";
    /// <summary>The title scene the start scene opens (build index 1); it leads to the menu.</summary>
    public const string Title = "Title";
    public const string GameUI = "GameUI";
    public const string TrainSelectionPage = "TrainSelectionPage";
    public const string LoadingPage = "LoadingPage";
    public const string TutorialMode = "TutorialMode";
    public const string Game_levels = "Game_levels";
    public const string FreeMode = "FreeMode-Unlimited";
    public const string MultiPlayerMode = "MultiPlayerMode";
    /// <summary>The publisher's page for watching what the ad configuration does; only --scene opens it.</summary>
    public const string AdTest = "AdTest";
}
