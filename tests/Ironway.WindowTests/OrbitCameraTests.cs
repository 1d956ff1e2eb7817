using System.Numerics;
using Ironway.Desktop;
using Ironway.Engine;
using Ironway.Game.Cameras;
using Ironway.Game.Driving;
using Ironway.Game.Scenes;
using Ironway.Game.Ui.Gameplay;
using Camera = Ironway.Engine.Render.Camera;

namespace Ironway.WindowTests;

/// <summary>The orbit camera round a standing train, drawn: it circles, and the wheel zooms in.</summary>
[Collection(WindowCollection.Name)]
public class OrbitCameraTests
{
    private readonly WindowFixture _w;
    public OrbitCameraTests(WindowFixture w) { _w = w; }

    [Fact]
    public void The_orbit_camera_keeps_the_train_in_view_as_it_circles_and_the_wheel_brings_it_closer()
    {
        if (_w.Platform == null) return;
        var rt = Scenes.NewRuntime();
        rt.App.screenWidth = WindowFixture.Width;
        rt.App.screenHeight = WindowFixture.Height;
        rt.BeginBuild();
        Look.Daylight(rt.RenderSettings);
        var train = TrainTemplates.Build(0);
        var engine = train.transform.Find(TrainNames.Engine);
        var pivot = new GameObject("Pivot"); pivot.transform.position = engine.position + new Vector3(0, 2, 0);
        var go = new GameObject(RunNames.MainCamera);
        var lens = go.AddComponent(new Camera { fieldOfView = 60 });
        go.transform.localEulerAngles = new Vector3(20, 70, 0);   // from the side, a little ahead
        var orbit = go.AddComponent(new CameraTouchMovementControl { _tFreeHandPos = pivot.transform, _tDriverView = pivot.transform, distance = 24 });
        rt.EndBuild();

        // the livery, lit or in shade
        int Red(Pixels px)
        {
            int n = 0;
            for (int y = 0; y < px.Height; y += 2) for (int x = 0; x < px.Width; x += 2) { var c = px[x, y]; if (c.R > c.G + 50 && c.R > c.B + 50) n++; }
            return n;
        }
        var before = Scenes.Shoot(_w, rt, "orbit-start", 4);
        int redBefore = Red(before);
        Assert.True(redBefore > 150, $"the train should show ({redBefore} red samples)");

        // a drag across the middle half swings the view round; the train stays in the picture
        for (int i = 0; i <= 12; i++) { rt.Input.SetPointer(0, new Vector2(200 + 20 * i, 180), true); rt.Step(1 / 60f); }
        rt.Input.SetPointer(0, new Vector2(440, 180), false);
        var turned = Scenes.Shoot(_w, rt, "orbit-turned", 30);
        Assert.True(MathF.Abs(CameraMath.DeltaAngle(70, orbit.eulerAngle.Y)) > 20f, $"the view should have swung round ({orbit.eulerAngle.Y})");
        Assert.True(Red(turned) > 150, "the train stays in view as the camera circles");

        // the wheel narrows the field of view: the train fills more of the picture
        rt.Input.SetScroll(4);
        var zoomed = Scenes.Shoot(_w, rt, "orbit-zoomed", 60);
        Assert.True(lens.fieldOfView < 45f, $"field of view {lens.fieldOfView}");
        Assert.True(Red(zoomed) > Red(turned) * 1.3f, $"the train should look bigger ({Red(turned)} then {Red(zoomed)} red samples)");
    }
}
