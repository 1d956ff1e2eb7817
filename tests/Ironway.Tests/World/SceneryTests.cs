/*
 * Tries scenery components one at a time: each test starts a game, builds bare objects in it, and
 * reads back what the component did to them. The game has to be started before the objects are
 * created, and frames are stepped where a component works over time. Trigger handlers are called
 * directly, without driving a train into them. State shared beyond one object, such as the
 * remembered figure and the world's light list, is checked by identity or against a count taken
 * beforehand.
 */
using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Engine.Render;
using Ironway.Game.Core;
using Ironway.Game.World;
using Ironway.Tests.Support;

namespace Ironway.Tests.World;

/// <summary>The small behaviours that bring the scenery to life.</summary>
public class SceneryTests
{
    private static TestGame Game() => TestGame.StartWith(null).Drive();

    [Fact]
    public void A_passenger_shows_every_pose_flag_set_and_the_five_state_figure_keeps_only_the_first_by_priority()
    {
        using var game = Game();
        var who = new GameObject("Who");
        var anim = who.AddComponent(new Animator());
        var pose = who.AddComponent(new CharacterAnimSelector { yelling = true, sitting = true, tyelling = true, tsitting = true });
        game.Frames(2);
        // Four flags are set but two parameters come out, so the t-prefixed pair adds no names of
        // its own here. Sorting keeps the check independent of parameter order.
        Assert.Equal(new[] { "Sitting", "Yelling" }, anim.TrueParameters.OrderBy(n => n));

        var figure = new GameObject("Figure");
        var controller = figure.AddComponent(new Animator());
        var five = figure.AddComponent(new CharacterAnimator { _self = controller });
        // Each of the first three cases pairs the winner with a loser: run beats idle and sit,
        // walk beats drive, drive beats idle. The cases share one figure, so a flag left over from
        // one would spoil the next.
        foreach (var (set, expected) in new (Action, string)[]
        {
            (() => { five.idle = five.run = five.sit = true; }, "Run"),
            (() => { five.walk = five.drive = true; }, "Walk"),
            (() => { five.drive = five.idle = true; }, "Drive"),
            (() => { five.idle = true; }, "Idle"),
        })
        {
            set();
            // The request is taken up within the single frame stepped next, which must also clear
            // it together with the five pose flags.
            five.changeState = true;
            game.Frames(1);
            Assert.Equal(new[] { expected }, controller.TrueParameters);
            Assert.False(five.walk || five.idle || five.run || five.sit || five.drive || five.changeState);
        }
    }

    [Fact]
    public void The_first_enabled_figure_is_remembered_until_any_figure_is_disabled()
    {
        using var game = Game();
        var a = new GameObject("A").AddComponent(new CharacterAnimator());
        var b = new GameObject("B").AddComponent(new CharacterAnimator());
        // Both figures are enabled, but the slot was already taken when b arrived, so a stays.
        Assert.Same(a, CharacterAnimator._characterAnim);
        // Disabling b empties the slot even though a was the one remembered.
        b.enabled = false;
        Assert.Null(CharacterAnimator._characterAnim);
        // With the slot empty, enabling b claims it, although a has been enabled all along.
        b.enabled = true;
        Assert.Same(b, CharacterAnimator._characterAnim);
    }

    [Fact]
    public void A_block_takes_its_light_as_the_tint_of_its_recorded_renderers_and_a_block_without_records_changes_nothing()
    {
        using var game = Game();
        var world = GameContext.Of(game.Runtime).World;
        int before = world.lightmaps.Count;
        var plain = new GameObject("Plain");
        var plainRenderer = new GameObject("Tree", plain.transform).AddComponent(new MeshRenderer { material = new Material("baked", Color.White) });
        plain.AddComponent(new LightMapScript { J_Lightmap = { Color.Red } });
        // The plain block has a light but no recorded renderers, so its light is not added to the
        // world's list and the tree keeps its white.
        Assert.Equal(before, world.lightmaps.Count);
        Assert.Equal(Color.White, plainRenderer.material.color);

        game.Runtime.BeginBuild();
        var block = new GameObject("Block");
        var lit = new GameObject("House", block.transform);
        var r = lit.AddComponent(new MeshRenderer { material = new Material("baked", Color.White) });
        // Index 1 picks the second light in the block's list, so the house must turn the pale
        // colour and not red.
        lit.AddComponent(new Tiling { LightMapIndexNumber = 1 });
        var light = block.AddComponent(new LightMapScript { FillData = true, J_Lightmap = { Color.Red, new Color(1f, 0.9f, 0.8f) } });
        game.Runtime.EndBuild();
        // FillData acts as a one-time request: it is cleared once the block has recorded its
        // renderers.
        Assert.False(light.FillData);
        Assert.Single(light.J_renderer);
        Assert.Equal(new Color(1f, 0.9f, 0.8f), r.material.color);
        // Both of the block's lights join the world's list, including the red one that no renderer
        // here uses.
        Assert.Equal(before + 2, world.lightmaps.Count);
    }

    [Theory]
    [InlineData(0, 3)]   // once: it stays on the last point
    [InlineData(1, -1)]  // looping: somewhere along the way again
    [InlineData(7, 0)]   // any other mode: only placed on the first point
    public void A_path_mover_runs_its_path_by_its_mode(int mode, int endsOn)
    {
        using var game = Game();
        // Four points lie 10 apart on the X axis, so the way runs from 0 to 30.
        var points = Enumerable.Range(0, 4).Select(i => { var p = new GameObject("P" + i); p.transform.position = new Vector3(i * 10, 0, 0); return p; }).ToList();
        var thing = new GameObject("Thing");
        var mover = new GameObject("Mover").AddComponent(new PathHandler { transformObject = thing.transform, path = points, mSpeed = 2f, mode = mode });
        game.RunFor(5.3f);
        // An endsOn of -1 means no fixed end point. The looping mover must then be between 0.5 and
        // 29.5, clear of both ends.
        if (endsOn >= 0) Assert.Equal(points[endsOn].transform.position, thing.transform.position);
        else Assert.InRange(thing.transform.position.X, 0.5f, 29.5f);
        // Of the three modes tried, only 0 reports completion; the looping mover and the one
        // merely placed on its first point do not.
        Assert.Equal(mode == 0, mover.Completed);
    }

    [Fact]
    public void Volumes_that_hide_and_start_weather_act_once_and_only_for_the_player_train()
    {
        using var game = Game();
        var rain = new GameObject("RainFx"); rain.SetActive(false);
        var hidden = new GameObject("Hidden");
        var strangerBody = new GameObject("Stranger").AddComponent(new BoxCollider { size = Vector3.One });
        var weather = new GameObject("WeatherVolume").AddComponent(new BoxCollider { isTrigger = true });
        var handler = weather.gameObject.AddComponent(new ParticleHandler { particleObject = new[] { rain, null } });
        // The handler disables its volume on the first entry, whoever makes it, so a stranger
        // spends it without starting the rain.
        handler.OnTriggerEnter(strangerBody);               // something else first: used up, no weather
        Assert.False(weather.enabled);
        Assert.False(rain.activeSelf);

        var hide = new GameObject("HideVolume").AddComponent(new BoxCollider { isTrigger = true });
        var hider = hide.gameObject.AddComponent(new ObjectDisableHandler { disableObject = hidden });
        // The hiding volume behaves differently: a stranger leaves it armed, and only the train's
        // entry hides the object and switches the volume off.
        hider.OnTriggerEnter(strangerBody);
        Assert.True(hidden.activeSelf && hide.enabled);
        // The train object may carry no collider itself, in which case one is taken from its rail
        // vehicle or that vehicle's children.
        var engine = game.PlayerTrain.GetComponent<Collider>() ?? game.PlayerTrain.GetComponentInParent<RailVehicle>().gameObject.GetComponentInChildren<Collider>();
        hider.OnTriggerEnter(engine);
        Assert.False(hidden.activeSelf || hide.enabled);
    }
}
