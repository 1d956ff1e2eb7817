using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Render;
using Ironway.Engine.UI;
using Ironway.Game.Ui;
using Ironway.Game.Ui.Gameplay;

namespace Ironway.Game.Scenes;

/// <summary>A stand-in for a scene that is not built yet: says which one, and offers the free run.</summary>
public static class PlaceholderScene
{
    /// <summary>The text that names the scene this one stands for.</summary>
    public const string SceneNameText = "SceneName";
    /// <summary>The button that starts the free run.</summary>
    public const string PlayFreeRun = "PlayFreeRun";

    public static void Build(Runtime rt, string sceneName)
    {
        rt.RenderSettings.skyTop = new Color(0.12f, 0.16f, 0.26f);
        rt.RenderSettings.skyHorizon = new Color(0.3f, 0.38f, 0.52f);
        var cam = new GameObject(RunNames.MainCamera);
        cam.AddComponent(new Camera());
        var canvas = UiKit.Canvas("PlaceholderCanvas", 0);
        UiKit.Box(canvas, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 360), UiKit.Panel, 24);
        UiKit.Label(canvas, "Title", "IRONWAY", new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(700, 70), 56, UiKit.Accent);
        UiKit.Label(canvas, SceneNameText, $"\"{sceneName}\" is on its way", new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(700, 50), 32, UiKit.TextLight);
        UiKit.Label(canvas, "Hint", "This part of the game is still being built.", new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(700, 40), 22, UiKit.TextDim);
        UiKit.Button(canvas, PlayFreeRun, "DRIVE THE FREE RUN", new Vector2(0.5f, 0.5f), new Vector2(0, -100), new Vector2(420, 80), UiKit.Good,
            () => rt.LoadScene(GameScenes.FreeMode), 28);
        var keys = new GameObject("PlaceholderKeys");
        keys.AddComponent(new EnterStartsFreeRun());
    }

    private sealed class EnterStartsFreeRun : Component
    {
        public override void Update()
        {
            if (Runtime.Input.GetKeyDown(Engine.Input.Key.Enter) || Runtime.Input.GetKeyDown(Engine.Input.Key.Space))
                Runtime.LoadScene(GameScenes.FreeMode);
        }
    }
}
