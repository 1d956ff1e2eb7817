using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Engine.UI;
using Ironway.Game;
using Ironway.Game.Scenes;
using Ironway.Tests.Support;
using S = Ironway.Game.Scenes.FreeModeScene.Stretch;

namespace Ironway.Tests.Driving;

public class JunctionTests
{
    /// <summary>A straight, a junction whose line goes on to the left, and a long run beyond.</summary>
    private static readonly S[] Line = { new(400), new(60, -300, Junction: eDIRECTION_TO_CHANGE.Left), new(60, 300), new(900) };

    private static TestGame Run(Action<RunScene> extra = null) => TestGame.StartWith(run => extra?.Invoke(run), Line).Drive();

    private static RailVehicle Vehicle(TestGame g) => g.PlayerTrain.GetComponentInParent<RailVehicle>();

    private static void DriveTo(TestGame g, float distance)
    {
        g.SetSlider(HudNames.Accelerometer, 0.7f);
        Assert.True(g.RunUntil(() => g.PlayerTrain.transform.position.Z > distance, 60), $"never reached {distance}");
    }

    [Fact]
    public void Without_a_swipe_the_train_takes_the_spur_and_crashes_into_its_end()
    {
        using var game = Run();
        DriveTo(game, 340);
        Assert.Equal(eDIRECTION_TO_CHANGE.Left, game.Manager.mDirectionToChange);
        Assert.NotNull(game.Manager.PathChanger_obj);
        Assert.True(game.RunUntil(() => game.State == eGAME_STATE.LevelFailed, 40), "the spur's end should end the run");
        Assert.StartsWith("Spur", Vehicle(game).head.segment.name);
    }

    [Fact]
    public void A_swipe_toward_the_lit_branch_switches_and_the_train_runs_on()
    {
        using var game = Run();
        DriveTo(game, 340);
        game.SetSlider(HudNames.DirectionChangeSlider, -1f);
        game.Frames(1);
        Assert.Equal(eDIRECTION_TO_CHANGE.None, game.Manager.mDirectionToChange);
        Assert.Equal(1, game.Manager.mi_DirectionChangeArrayVal);
        Assert.False(game.Find(TrackNames.Junction(0)).transform.GetChild(0).gameObject.activeSelf, "the indicator goes out");
        game.PointerUp(HudNames.DirectionChangeSlider);
        Assert.True(game.RunUntil(() => game.PlayerTrain.transform.position.Z > 700, 60));
        Assert.Equal(eGAME_STATE.GamePlay, game.State);
        Assert.Equal("Segment3", Vehicle(game).head.segment.name);
    }

    [Theory]
    [InlineData(1f)]      // the wrong way, however far
    [InlineData(0.1f)]    // inside the dead band
    [InlineData(-0.1f)]
    public void Other_swipes_leave_the_junction_as_it_is(float value)
    {
        using var game = Run();
        DriveTo(game, 340);
        game.SetSlider(HudNames.DirectionChangeSlider, value);
        game.Frames(2);
        Assert.Equal(eDIRECTION_TO_CHANGE.Left, game.Manager.mDirectionToChange);
        Assert.Equal(0, game.Manager.mi_DirectionChangeArrayVal);
        Assert.True(game.Find(TrackNames.SpurRails).GetComponent<RailShape>().enabled);
    }

    [Fact]
    public void The_direction_slider_springs_back_when_the_finger_lifts()
    {
        using var game = Run();
        game.SetSlider(HudNames.DirectionChangeSlider, -0.8f);
        game.PointerUp(HudNames.DirectionChangeSlider);
        Assert.Equal(0, game.Find(HudNames.DirectionChangeSlider).GetComponent<Slider>().value);
    }

    [Fact]
    public void A_fake_direction_arms_another_branch_than_the_indicator_shows()
    {
        using var game = Run(run =>
        {
            var arm = run.Junctions[0].Junction.GetComponentInChildren<TriggerPropertiesForTrain>();
            arm.mb_IsFakeDirectionAvalaiable = true;
            arm.mFakeDirection = eDIRECTION_TO_CHANGE.Right;
        });
        DriveTo(game, 340);
        Assert.Equal(eDIRECTION_TO_CHANGE.Right, game.Manager.mDirectionToChange);
        var ind = game.Find(TrackNames.JunctionArm).GetComponent<TrackChangerIndicator>();
        Assert.Same(ind._MaterialForEnabled, ind._PathIndicator[1].GetComponent<Ironway.Engine.Render.MeshRenderer>().material); // lit: left
        game.SetSlider(HudNames.DirectionChangeSlider, -1f); game.Frames(1);
        Assert.Equal(eDIRECTION_TO_CHANGE.Right, game.Manager.mDirectionToChange);
        game.SetSlider(HudNames.DirectionChangeSlider, 1f); game.Frames(1);
        Assert.Equal(eDIRECTION_TO_CHANGE.None, game.Manager.mDirectionToChange);
    }

    [Fact]
    public void In_the_levels_mode_the_direction_stays_armed_and_a_second_swipe_changes_nothing()
    {
        using var game = Run();
        levelManager.LevelMode = true;
        try
        {
            DriveTo(game, 340);
            game.SetSlider(HudNames.DirectionChangeSlider, -1f); game.Frames(1);
            Assert.Equal(eDIRECTION_TO_CHANGE.Left, game.Manager.mDirectionToChange);
            Assert.False(game.Find(TrackNames.SpurRails).GetComponent<RailShape>().enabled);
            Assert.True(game.Find(TrackNames.BranchRails).GetComponent<RailShape>().enabled);
            game.SetSlider(HudNames.DirectionChangeSlider, 0f); game.Frames(1);
            game.SetSlider(HudNames.DirectionChangeSlider, -1f); game.Frames(1);
            Assert.False(game.Find(TrackNames.SpurRails).GetComponent<RailShape>().enabled);
            Assert.True(game.Find(TrackNames.BranchRails).GetComponent<RailShape>().enabled);
        }
        finally { levelManager.LevelMode = false; }
    }

    [Fact]
    public void Passing_a_junction_backwards_rearms_it_from_the_disarm_volume()
    {
        using var game = Run();
        DriveTo(game, 340);
        game.SetSlider(HudNames.DirectionChangeSlider, -1f); game.Frames(1);
        game.SetSlider(HudNames.DirectionChangeSlider, 0f);
        DriveTo(game, 520);                         // past the disarm volume
        Assert.Equal(eDIRECTION_TO_CHANGE.None, game.Manager.mDirectionToChange);
        game.PointerDown(HudNames.Halt);
        Assert.True(game.RunUntil(() => game.PlayerTrain._EngineRigidBody.velocity.Length() < 1e-3f, 20));
        game.PointerUp(HudNames.Halt);
        game.PointerDown(HudNames.Reverse); game.PointerUp(HudNames.Reverse);
        game.SetSlider(HudNames.Accelerometer, 0.4f);
        Assert.True(game.RunUntil(() => game.Manager.mDirectionToChange == eDIRECTION_TO_CHANGE.Left, 40), "backing over the disarm volume re-arms the junction");
    }

    [Fact]
    public void Only_the_engine_reacts_to_volumes_but_any_car_fails_the_run_on_an_obstacle()
    {
        using var game = Run();
        var carriage = game.Find(TrainNames.Carriage(1)).GetComponent<TrainCollisionHandler>();
        var sign = new GameObject("TestSign");
        var box = sign.AddComponent(new BoxCollider { isTrigger = true });
        sign.AddComponent(new TriggerPropertiesForTrain { mTriggerState = eTRIGGER_STATE.SpeedLimiter, SpeedLimit = 25 });
        game.Frames(1);
        carriage.OnTriggerEnter(box);
        Assert.Equal(60, game.PlayerTrain.m_iSpeedLimiterValue);
        game.PlayerTrain._scrEngineColliderScript.OnTriggerEnter(box);
        Assert.Equal(25, game.PlayerTrain.m_iSpeedLimiterValue);

        var rock = new GameObject("Rock") { tag = Tags.Obstacle };
        var rockBox = rock.AddComponent(new BoxCollider());
        game.Frames(1);
        carriage.OnCollisionEnter(new Collision { collider = rockBox });
        Assert.Equal(eGAME_STATE.LevelFailed, game.State);
        Assert.False(rockBox.enabled);
        Assert.Same(rockBox, TrainCollisionHandler.disabledCollider);
    }

    [Theory]
    [InlineData(25, "25")]
    [InlineData(180, "180")]
    [InlineData(40, "scene")]
    public void A_limit_sign_shows_its_number_only_for_the_limits_it_knows(int limit, string face)
    {
        var rt = new Runtime { RethrowExceptions = true };
        var go = new GameObject("Sign");
        var text = go.AddComponent(new Ironway.Engine.Render.WorldText { text = "scene" });
        go.AddComponent(new TriggerPropertiesForTrain { mTriggerState = eTRIGGER_STATE.SpeedLimiter, SpeedLimit = limit });
        go.AddComponent(new TriggerTextureChanges { _tex = text });
        rt.Step(1 / 60f);
        Assert.Equal(face, text.text);
    }

    [Fact]
    public void A_junction_missing_a_track_node_ignores_the_switch()
    {
        var rt = new Runtime { RethrowExceptions = true };
        var j = new GameObject("J").AddComponent(new TrackChangeHandler { _CurrentTrack = new GameObject("cur").transform });
        var shape = new GameObject("rail", j._CurrentTrack).AddComponent(new RailShape());
        rt.Step(1 / 60f);
        j.OnChangeTrackClick();
        Assert.True(shape.enabled);
    }
}
