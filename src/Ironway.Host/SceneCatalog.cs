using Ironway.Engine;
using Ironway.Engine.UI;
using Ironway.Game.Scenes;

namespace Ironway;

/// <summary>
/// The UI elements of every scene the game can reach, by name: each scene is built once, in a
/// runtime of its own that is thrown away, so that an input script that starts at the menus may
/// name the buttons of the run it clicks through to. Built only when a script names something
/// the first scene does not hold, and only as far as the names asked for.
/// </summary>
public sealed class SceneCatalog
{
    /// <summary>What the catalogue knows of an element: that it exists, and its range when it is a slider.</summary>
    public readonly record struct Element(string Scene, bool IsSlider, float Min, float Max);

    private readonly Dictionary<string, Element> _elements = new(StringComparer.Ordinal);
    private readonly Queue<string> _unbuilt;

    private SceneCatalog(IEnumerable<string> scenes) { _unbuilt = new Queue<string>(scenes); }

    /// <summary>A catalogue of these scenes, built one scene at a time as names are looked up, in the order given.</summary>
    public static SceneCatalog Of(IEnumerable<string> scenes) => new(scenes);

    /// <summary>The element of this name in the first scene that holds one; scenes are built until it turns up.</summary>
    public bool TryGet(string name, out Element e)
    {
        while (!_elements.TryGetValue(name, out e))
        {
            if (_unbuilt.Count == 0) return false;
            BuildScene(_unbuilt.Dequeue());
        }
        return true;
    }

    /// <summary>Builds a scene in a scratch runtime and records the names of its objects.</summary>
    private void BuildScene(string scene)
    {
        var home = Runtime.Current;
        var rt = new Runtime();
        rt.MakeCurrent();
        rt.Log.Sink = null;
        try
        {
            GameScenes.Register(rt);
            if (!rt.HasScene(scene)) return;
            GameScenes.CreatePersistent(rt);
            rt.LoadScene(scene);
            foreach (var go in rt.ActiveScene.Objects) Add(scene, go);
        }
        catch (Exception) { /* a scene that cannot be built alone names nothing */ }
        finally
        {
            rt.Prefs?.Dispose();
            home?.MakeCurrent();
        }
    }

    private void Add(string scene, GameObject go)
    {
        if (go.name == null || _elements.ContainsKey(go.name)) return;
        var s = go.GetComponent<Slider>();
        _elements[go.name] = s == null ? new Element(scene, false, 0, 0)
            : new Element(scene, true, MathF.Min(s.minValue, s.maxValue), MathF.Max(s.minValue, s.maxValue));
    }
}
