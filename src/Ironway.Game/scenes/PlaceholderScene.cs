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

    /// <summary>The stand-in's panel naming <paramref name="sceneName"/>, with the button to the free run.</summary>
    public static PageTable Table(string sceneName) => new("PlaceholderCanvas", new UiElement[]
    {
        new(UiKind.Box, "Panel", Centre, Vector2.Zero, new(760, 360), 0, UiKit.Panel, Radius: 24),
        new(UiKind.Label, "Title", Centre, new(0, 120), new(700, 70), 56, UiKit.Accent, "IRONWAY"),
        new(UiKind.Label, SceneNameText, Centre, new(0, 40), new(700, 50), 32, UiKit.TextLight, $"\"{sceneName}\" is on its way"),
        new(UiKind.Label, "Hint", Centre, new(0, -10), new(700, 40), 22, UiKit.TextDim, "This part of the game is still being built."),
        new(UiKind.Button, PlayFreeRun, Centre, new(0, -100), new(420, 80), 28, UiKit.Good, "DRIVE THE FREE RUN"),
    },
    // the texts and the button sit on the panel
    new[] { "Panel", "Title" }, new[] { "Panel", SceneNameText }, new[] { "Panel", "Hint" }, new[] { "Panel", PlayFreeRun });

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static void Build(Runtime rt, string sceneName)
    {
        rt.RenderSettings.skyTop = new Color(0.12f, 0.16f, 0.26f);
        rt.RenderSettings.skyHorizon = new Color(0.3f, 0.38f, 0.52f);
        var cam = new GameObject(RunNames.MainCamera);
        cam.AddComponent(new Camera());
        var canvas = UiKit.Canvas("PlaceholderCanvas", 0);
        PageLayout.Lay(canvas, Table(sceneName)).OnClick(PlayFreeRun, () => rt.LoadScene(GameScenes.FreeMode));
        var keys = new GameObject("PlaceholderKeys");
        keys.AddComponent(new EnterStartsFreeRun());
    }

    private sealed class EnterStartsFreeRun : Component
    {
        public override void Update()
        {
            // One condition covers both keys, so pressing them in the same frame still asks for a
            // single load.
            if (Runtime.Input.GetKeyDown(Engine.Input.Key.Enter) || Runtime.Input.GetKeyDown(Engine.Input.Key.Space))
                Runtime.LoadScene(GameScenes.FreeMode);
        }
    }
}
