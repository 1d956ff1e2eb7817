using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Render;
using Ironway.Game.Core;
using Ironway.Game.Driving;
using Ironway.Game.Scenes;
using Ironway.Game.Ui.Gameplay;
using Ironway.Tests.Support;

namespace Ironway.Tests.Camera;

/// <summary>The station view (and the results popup over it) shows the train, not a lamp post or a board at the lens.</summary>
public class StationViewTests
{
    /// <summary>Scenery nearer than this to the lens, in front of it, fills a large part of the picture.</summary>
    private const float Near = 5f;

    /// <summary>The enabled renderers (and texts), other than the train's and the ground's, that stand less than <see cref="Near"/> in front of the drawing camera.</summary>
    private static List<string> InFrontOfTheLens(TestGame game)
    {
        var rt = game.Runtime;
        var cam = rt.FindObjectsOfType<Ironway.Engine.Render.Camera>().Where(c => c.enabled).OrderByDescending(c => c.depth).First();
        var eye = cam.transform.position;
        var forward = cam.transform.forward;
        var train = game.PlayerTrain.transform;
        while (train.parent != null) train = train.parent;
        var found = new List<string>();
        foreach (var r in rt.FindObjectsOfType<MeshRenderer>())
        {
            if (r.mesh == null || !r.enabled) continue;
            bool ofTrain = false;
            for (var t = r.transform; t != null; t = t.parent) ofTrain |= t == train;
            if (ofTrain) continue;
            Vector3 mn = new(float.MaxValue), mx = new(float.MinValue);
            for (int i = 0; i < 8; i++)
            {
                var c = new Vector3((i & 1) == 0 ? r.mesh.boundsMin.X : r.mesh.boundsMax.X, (i & 2) == 0 ? r.mesh.boundsMin.Y : r.mesh.boundsMax.Y, (i & 4) == 0 ? r.mesh.boundsMin.Z : r.mesh.boundsMax.Z);
                var w = Vector3.Transform(c, r.transform.WorldMatrix);
                mn = Vector3.Min(mn, w); mx = Vector3.Max(mx, w);
                if (i == 7 && (mx - mn).Length() > 20) goto next;   // ground, track, platform
            }
            {
                var nearest = Vector3.Clamp(eye, mn, mx);
                bool ahead = Enumerable.Range(0, 8).Any(i => Vector3.Dot(new Vector3((i & 1) == 0 ? mn.X : mx.X, (i & 2) == 0 ? mn.Y : mx.Y, (i & 4) == 0 ? mn.Z : mx.Z) - eye, forward) > cam.nearClipPlane);
                if (ahead && Vector3.Distance(nearest, eye) < Near) found.Add($"{r.gameObject.name} at {Vector3.Distance(nearest, eye):0.0} m");
            }
        next:;
        }
        // and no words painted on something hidden (the board's "STOP" left floating)
        foreach (var t in rt.FindObjectsOfType<WorldText>())
        {
            var at = t.transform.position - eye;
            if (t.enabled && !string.IsNullOrEmpty(t.text) && at.Length() < Near && Vector3.Dot(at, forward) > cam.nearClipPlane) found.Add($"text \"{t.text}\" at {at.Length():0.0} m");
        }
        return found;
    }

    [Theory]
    [InlineData(1)]     // its one station ends the level: the results popup over the station view
    [InlineData(6)]     // a night station, lamp posts along the platform
    public void Nothing_but_the_ground_stands_close_in_front_of_the_station_view_and_the_board_shows_again_after(int level)
    {
        using var game = TestGame.Start(SceneNames.Game_levels, beforeScene: rt => GameContext.Of(rt).LevelSelection.OpenLevelNUm = level - 1).Drive();
        var board = game.Find("StopMarker").GetComponent<MeshRenderer>();
        game.Find(RunNames.Autopilot).GetComponent<Autopilot>().Driving = true;
        Assert.True(game.RunUntil(() => game.State == eGAME_STATE.Station, 300), $"no station stop: {game.State}");
        game.RunFor(1f);
        Assert.Equal(e_CAMERA_MODE.StationView, GlobalVariables.mCameraMode);
        Assert.Empty(InFrontOfTheLens(game));
        Assert.True(game.RunUntil(() => game.State is eGAME_STATE.GamePlay or eGAME_STATE.LevelComplete, 10));
        game.RunFor(2f);
        if (game.State == eGAME_STATE.LevelComplete)
        {
            Assert.Empty(InFrontOfTheLens(game));
            return;
        }
        // driving on: the station's furniture is drawn again
        Assert.NotEqual(e_CAMERA_MODE.StationView, GlobalVariables.mCameraMode);
        Assert.True(board.enabled, "the stop board shows again once the view moves on");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(6)]     // the night station, with its own lamp row as well
    public void The_platforms_lamp_posts_stand_beyond_the_station_view_on_the_side_away_from_the_train(int level)
    {
        using var game = TestGame.Start(SceneNames.Game_levels, beforeScene: rt => GameContext.Of(rt).LevelSelection.OpenLevelNUm = level - 1).Drive();
        game.Find(RunNames.Autopilot).GetComponent<Autopilot>().Driving = true;
        Assert.True(game.RunUntil(() => game.State == eGAME_STATE.Station, 300), $"no station stop: {game.State}");
        game.RunFor(1f);
        var cam = game.Runtime.FindObjectsOfType<Ironway.Engine.Render.Camera>().Where(c => c.enabled).OrderByDescending(c => c.depth).First();
        var eye = cam.transform.position;
        var forward = cam.transform.forward;
        var across = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        float trainSide = MathF.Sign(Vector3.Dot(game.PlayerTrain.transform.position - eye, across));
        // the posts drawn into the platform, and the night station's own lamps
        var feet = new List<(string name, Vector3 at)>();
        var model = Ironway.Game.Content.Meshes.StationMeshes.Platform(Ironway.Game.Driving.Stations.StationTemplates.PlatformLength, Ironway.Game.Driving.Stations.StationTemplates.PlatformWidth);
        var platform = game.Runtime.FindObjectsOfType<MeshRenderer>()
            .Where(r => r.mesh?.name == "Platform" && r.gameObject.activeInHierarchy)
            .OrderBy(r => Vector3.Distance(r.transform.position, eye)).First().transform;
        foreach (var f in model.lampFeet) feet.Add(($"platform lamp at {f.Z:0}", Vector3.Transform(f, platform.WorldMatrix)));
        for (int i = 0; game.Runtime.Find("PlatformLamp" + i) is { } lamp; i++) feet.Add((lamp.name, lamp.transform.position));
        Assert.NotEmpty(model.lampFeet);
        foreach (var (name, at) in feet)
        {
            var d = at - eye;
            float ahead = Vector3.Dot(d, forward), side = Vector3.Dot(d, across);
            if (ahead <= 0 || ahead > 30) continue;
            Assert.True(MathF.Sign(side) == -trainSide && MathF.Abs(side) >= 1f, $"{name} stands {ahead:0.0} m ahead, {side:0.0} across (the train is on side {trainSide})");
        }
    }
}
