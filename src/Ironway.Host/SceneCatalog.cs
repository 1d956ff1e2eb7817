using Ironway.Engine;
using Ironway.Engine.UI;
using Ironway.Game.Scenes;

namespace Ironway;

/// <summary>
/// The UI elements of every scene the game can reach, by name: each scene is built once, in a
/// runtime of its own that is thrown away, so that an input script that starts at the menus may
/// name the buttons of the run it clicks through to. Built only when a script names something
/// the first scene does not hold.
/// </summary>
public sealed class SceneCatalog
{
    /// <summary>What the catalogue knows of an element: that it exists, and its range when it is a slider.</summary>
    public readonly record struct Element(string Scene, bool IsSlider, float Min, float Max);

    private readonly Dictionary<string, Element> _elements = new(StringComparer.Ordinal);

    public bool TryGet(string name, out Element e) => _elements.TryGetValue(name, out e);

    /// <summary>Builds every named scene in a scratch runtime and records the names of its objects.</summary>
    public static SceneCatalog Build(IEnumerable<string> scenes)
    {
        var catalog = new SceneCatalog();
        var home = Runtime.Current;
        try
        {
            foreach (var scene in scenes)
            {
                var rt = new Runtime();
                rt.Log.Sink = null;
                try
                {
                    GameScenes.Register(rt);
                    if (!rt.HasScene(scene)) continue;
                    GameScenes.CreatePersistent(rt);
                    rt.LoadScene(scene);
                    foreach (var go in rt.ActiveScene.Objects) catalog.Add(scene, go);
                }
                catch (Exception) { /* a scene that cannot be built alone names nothing */ }
                finally { rt.Prefs?.Dispose(); }
            }
        }
        finally { home?.MakeCurrent(); }
        return catalog;
    }

    private void Add(string scene, GameObject go)
    {
        if (go.name == null || _elements.ContainsKey(go.name)) return;
        var s = go.GetComponent<Slider>();
        _elements[go.name] = s == null ? new Element(scene, false, 0, 0)
            : new Element(scene, true, MathF.Min(s.minValue, s.maxValue), MathF.Max(s.minValue, s.maxValue));
    }
}
