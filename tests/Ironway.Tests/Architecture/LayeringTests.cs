using Ironway.Game.Core;

namespace Ironway.Tests.Architecture;

/// <summary>
/// The game's folders form layers: a folder uses only the folders below it. A lower folder that
/// needs something done above it raises a run event, or asks the context's services for an
/// interface declared in core/ that the higher folder registers.
/// </summary>
public class LayeringTests
{
    /// <summary>The folders of the game, bottom first.</summary>
    public static readonly string[] Layers =
    {
        "platform",
        "core",
        "content/meshes",
        "content/audio",
        "ui",
        "ui/effects",
        "ads",
        "driving/signals",
        "tutorial",
        "driving",
        "ui/gameplay",
        "cameras",
        "world",
        "driving/stations",
        "opponents",
        "menus",
        "rewards",
        "services",
        "scenes",
    };

    /// <summary>
    /// Uses that still point up, each to be turned into a run event or a service in core/. The list
    /// only shrinks: a use that is gone must leave it.
    /// </summary>
    public static readonly string[] PendingUpwardUses =
    {
        // the context's typed slots, until the managers register themselves in its services
        "core -> cameras", "core -> driving", "core -> menus", "core -> opponents", "core -> tutorial", "core -> ui/gameplay", "core -> world",
        // the hub still calls up into the camera rig, the level tables, the race and the track pieces
        "driving -> cameras", "driving -> menus", "driving -> opponents", "driving -> world",
    };

    private static readonly Lazy<FolderGraph> Graph = new(() => FolderGraph.Read(typeof(GameContext).Assembly.Location));

    private static FolderGraph WithoutPending()
    {
        var g = FolderGraph.Read(typeof(GameContext).Assembly.Location);
        foreach (var p in PendingUpwardUses)
        {
            var (from, to) = Split(p);
            if (g.Uses.TryGetValue(from, out var s)) s.Remove(to);
        }
        return g;
    }

    private static (string From, string To) Split(string use)
    {
        var parts = use.Split(" -> ");
        return (parts[0], parts[1]);
    }

    [Fact]
    public void The_game_folders_form_no_cycle()
    {
        var g = WithoutPending();
        var cycles = g.Cycles();
        Assert.True(cycles.Count == 0, string.Join(Environment.NewLine, cycles.Select(g.Describe)));
    }

    [Fact]
    public void Every_folder_uses_only_folders_below_it()
    {
        var g = WithoutPending();
        var unknown = g.Folders.Where(f => !Layers.Contains(f)).ToList();
        Assert.True(unknown.Count == 0, $"folders missing from the layer table (place each where it belongs): {string.Join(", ", unknown)}");
        var upward = (from a in g.Uses
                      from b in a.Value
                      where Array.IndexOf(Layers, b.Key) > Array.IndexOf(Layers, a.Key)
                      select $"{a.Key} -> {b.Key}: {b.Value}").ToList();
        Assert.True(upward.Count == 0, "uses that point up:" + Environment.NewLine + string.Join(Environment.NewLine, upward));
    }

    [Fact]
    public void Every_pending_upward_use_is_still_there()
    {
        var gone = PendingUpwardUses.Where(p => { var (a, b) = Split(p); return !Graph.Value.Next(a).Contains(b); }).ToList();
        Assert.True(gone.Count == 0, $"no longer used, take them off the pending list: {string.Join(", ", gone)}");
    }

    [Fact]
    public void Every_game_type_sits_in_its_folders_namespace()
    {
        Assert.DoesNotContain("(root)", Graph.Value.Folders);
    }

    [Fact]
    public void Scenes_are_used_by_nobody_and_core_uses_only_the_platform()
    {
        var g = WithoutPending();
        var intoScenes = g.Uses.Where(u => u.Value.ContainsKey("scenes")).Select(u => $"{u.Key}: {u.Value["scenes"]}").ToList();
        Assert.True(intoScenes.Count == 0, "scenes/ is used by: " + string.Join("; ", intoScenes));
        var fromCore = g.Next("core").Where(f => f != "platform").Select(f => $"{f}: {g.Uses["core"][f]}").ToList();
        Assert.True(fromCore.Count == 0, "core/ uses: " + string.Join("; ", fromCore));
    }
}
