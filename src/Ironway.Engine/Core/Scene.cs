namespace Ironway.Engine;

/// <summary>The objects of one loaded scene (or of the persistent set kept across loads).</summary>
public sealed class Scene
{
    internal readonly List<GameObject> _objects = new();
    public string name { get; }
    public int buildIndex { get; }
    public Scene(string name, int buildIndex) { this.name = name; this.buildIndex = buildIndex; }
    public IReadOnlyList<GameObject> Objects => _objects;
    public override string ToString() => name;
}

/// <summary>A scene the runtime can load: a name, a build index and a builder that fills it.</summary>
public sealed class SceneDefinition
{
    public string Name { get; init; }
    public int BuildIndex { get; init; }
    public Action<Runtime> Build { get; init; }
}

/// <summary>Progress of a scene load started in the background.</summary>
public sealed class SceneLoad
{
    public string SceneName { get; internal set; }
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    /// <summary>When false, the load waits at 0.9 until set true.</summary>
    public bool allowSceneActivation { get; set; } = true;
    internal int FramesLeft;
    internal int ReadyFrames;
}
