using Ironway.Engine;
using Ironway.Engine.UI;
using Ironway.Game.Content.Audio;
using Ironway.Game.Core;
using Ironway.Game.Menus;

using Ironway.Game.Ui;

namespace Ironway.Game.Scenes;

/// <summary>The scenes of the game, by name and build index, and the objects that live across loads.</summary>
public static class GameScenes
{
    public const string FreeMode = SceneNames.FreeMode;
    /// <summary>The scene a launch without --scene opens: the start scene, which leads to the menus.</summary>
    public const string FirstScene = SceneNames.Start;

    /// <summary>Every scene name the game knows, in build order (the ones not built yet load a stand-in).</summary>
    public static readonly string[] Names =
    {
        SceneNames.Start, SceneNames.Title, SceneNames.GameUI, SceneNames.TrainSelectionPage, SceneNames.LoadingPage,
        SceneNames.TutorialMode, SceneNames.Game_levels, SceneNames.FreeMode, SceneNames.MultiPlayerMode,
    };

    public static void Register(Runtime rt)
    {
        rt.RegisterScene(SceneNames.Start, IndexOf(SceneNames.Start), FlowScenes.Start);
        rt.RegisterScene(SceneNames.Title, IndexOf(SceneNames.Title), FlowScenes.Title);
        rt.RegisterScene(SceneNames.GameUI, IndexOf(SceneNames.GameUI), MenuScene.Build);
        rt.RegisterScene(SceneNames.TrainSelectionPage, IndexOf(SceneNames.TrainSelectionPage), TrainSelectionScene.Build);
        rt.RegisterScene(SceneNames.LoadingPage, IndexOf(SceneNames.LoadingPage), FlowScenes.Loading);
        rt.RegisterScene(FreeMode, IndexOf(FreeMode), FreeModeScene.Build);
        rt.RegisterScene(SceneNames.Game_levels, IndexOf(SceneNames.Game_levels), LevelsScene.Build);
        rt.RegisterScene(SceneNames.TutorialMode, IndexOf(SceneNames.TutorialMode), TutorialScene.Build);
        rt.RegisterScene(SceneNames.MultiPlayerMode, IndexOf(SceneNames.MultiPlayerMode), RaceScene.Build);
        rt.MissingSceneBuilder = PlaceholderScene.Build;
        // the scenes still to come load a stand-in that says which scene it stands for
        for (int i = 0; i < Names.Length; i++)
            if (!rt.HasScene(Names[i])) { string n = Names[i]; rt.RegisterScene(n, i, r => PlaceholderScene.Build(r, n)); }
    }

    /// <summary>A scene's build index: its place in <see cref="Names"/>.</summary>
    public static int IndexOf(string scene) => Array.IndexOf(Names, scene);

    /// <summary>Objects that the start scene would have made and that live across every later load.</summary>
    public static void CreatePersistent(Runtime rt)
    {
        rt.BeginBuild();
        var gm = new GameObject("GameManager");
        gm.AddComponent(new GameManager());
        var settings = new GameObject("Settings");
        settings.AddComponent(new SettingsKeeper());
        settings.AddComponent(new BackKeyRouter());
        rt.DontDestroyOnLoad(settings);
        var snd = SoundRig.Create(SoundBank.Shared(1));
        rt.DontDestroyOnLoad(snd.gameObject);
        RewardScene.Build(rt);
        rt.EndBuild();
    }
}
