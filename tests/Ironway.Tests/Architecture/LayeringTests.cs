using Ironway.Game.Core;

namespace Ironway.Tests.Architecture;

/// <summary>
/// The game's folders form layers: a folder uses only the folders below it. A lower folder that
/// needs something done above it raises a run event, or asks the context's services for an
/// interface declared in core/ that the higher folder registers.
/// </summary>
public class LayeringTests
{
    /// <summary>The folders of the game, bottom first, named as their namespaces name them (camera/ is "cameras").</summary>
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
        "world",
        "tutorial",
        "driving",
        "ui/gameplay",
        "cameras",
        "driving/stations",
        "opponents",
        "menus",
        "rewards",
        "services",
        "scenes",
    };

    private static readonly Lazy<FolderGraph> Graph = new(() => FolderGraph.Read(typeof(GameContext).Assembly.Location));

    [Fact]
    public void The_game_folders_form_no_cycle()
    {
        var g = Graph.Value;
        var cycles = g.Cycles();
        Assert.True(cycles.Count == 0, string.Join(Environment.NewLine, cycles.Select(g.Describe)));
    }

    [Fact]
    public void Every_folder_uses_only_folders_below_it()
    {
        var g = Graph.Value;
        var unknown = g.Folders.Where(f => !Layers.Contains(f)).ToList();
        Assert.True(unknown.Count == 0, $"folders missing from the layer table (place each where it belongs): {string.Join(", ", unknown)}");
        var upward = (from a in g.Uses
                      from b in a.Value
                      where Array.IndexOf(Layers, b.Key) > Array.IndexOf(Layers, a.Key)
                      select $"{a.Key} -> {b.Key}: {b.Value}").ToList();
        Assert.True(upward.Count == 0, "uses that point up:" + Environment.NewLine + string.Join(Environment.NewLine, upward));
    }

    [Fact]
    public void Every_game_type_sits_in_its_folders_namespace()
    {
        Assert.DoesNotContain("(root)", Graph.Value.Folders);
    }

    /// <summary>Folders whose namespace is not simply their name (a namespace "Camera" would hide the engine's camera).</summary>
    private static readonly Dictionary<string, string> NamespaceFolders = new() { ["cameras"] = "camera" };

    [Fact]
    public void Every_source_file_declares_the_namespace_of_its_folder()
    {
        // the layering is read by namespace: a file whose namespace names another folder would hide its uses
        string dll = typeof(GameContext).Assembly.Location;
        using var pdbStream = File.OpenRead(Path.ChangeExtension(dll, ".pdb"));
        using var provider = System.Reflection.Metadata.MetadataReaderProvider.FromPortablePdbStream(pdbStream);
        var pdb = provider.GetMetadataReader();
        using var pe = new System.Reflection.PortableExecutable.PEReader(File.OpenRead(dll));
        var md = System.Reflection.Metadata.PEReaderExtensions.GetMetadataReader(pe);
        var wrong = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var mh in md.MethodDefinitions)
        {
            var info = pdb.GetMethodDebugInformation(mh);
            if (info.Document.IsNil) continue;
            string path = pdb.GetString(pdb.GetDocument(info.Document).Name).Replace('\\', '/');
            int at = path.LastIndexOf("/Ironway.Game/", StringComparison.Ordinal);
            if (at < 0 || path.Contains("/obj/", StringComparison.Ordinal)) continue;
            string file = path[(at + "/Ironway.Game/".Length)..];
            string folder = Path.GetDirectoryName(file)!.Replace('\\', '/');
            var type = FolderGraph.Outermost(md, md.GetMethodDefinition(mh).GetDeclaringType());
            string ns = md.GetString(md.GetTypeDefinition(type).Namespace);
            string named = FolderGraph.FolderOfNamespace(ns);
            if (named != null && NamespaceFolders.TryGetValue(named, out var real)) named = real;
            if (named != folder) wrong.Add($"{file}: {ns}");
        }
        Assert.True(wrong.Count == 0, "files whose namespace is not their folder's:" + Environment.NewLine + string.Join(Environment.NewLine, wrong));
    }

    [Fact]
    public void Scenes_are_used_by_nobody_and_core_uses_only_the_platform()
    {
        var g = Graph.Value;
        var intoScenes = g.Uses.Where(u => u.Value.ContainsKey("scenes")).Select(u => $"{u.Key}: {u.Value["scenes"]}").ToList();
        Assert.True(intoScenes.Count == 0, "scenes/ is used by: " + string.Join("; ", intoScenes));
        var fromCore = g.Next("core").Where(f => f != "platform").Select(f => $"{f}: {g.Uses["core"][f]}").ToList();
        Assert.True(fromCore.Count == 0, "core/ uses: " + string.Join("; ", fromCore));
    }
}
