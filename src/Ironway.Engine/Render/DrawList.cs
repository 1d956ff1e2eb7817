namespace Ironway.Engine.Render;

/// <summary>
/// What the renderer draws, kept as components are enabled and disabled (an object's components
/// join when it becomes active in the hierarchy and leave when it stops being), so that a frame
/// touches only what is switched on, however large the scene is.
/// </summary>
public sealed class DrawList
{
    private readonly List<MeshRenderer> _renderers = new(1024);
    private readonly List<Camera> _cameras = new(4);
    private readonly List<Light> _lights = new(16);
    private readonly List<ParticleEffect> _particles = new(16);
    private readonly List<WorldText> _texts = new(64);
    private readonly List<WeatherEffect> _weather = new(2);

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<ParticleEffect> Particles => _particles;
    public IReadOnlyList<WorldText> Texts => _texts;
    public IReadOnlyList<WeatherEffect> Weather => _weather;

    internal void OnComponentEnabled(Component c)
    {
        switch (c)
        {
            case MeshRenderer r: Add(_renderers, r); break;
            case Camera cam: Add(_cameras, cam); break;
            case Light l: Add(_lights, l); break;
            case ParticleEffect p: Add(_particles, p); break;
            case WorldText t: Add(_texts, t); break;
            case WeatherEffect w: Add(_weather, w); break;
        }
    }

    internal void OnComponentDisabled(Component c)
    {
        switch (c)
        {
            case MeshRenderer r: Remove(_renderers, r); break;
            case Camera cam: Remove(_cameras, cam); break;
            case Light l: Remove(_lights, l); break;
            case ParticleEffect p: Remove(_particles, p); break;
            case WorldText t: Remove(_texts, t); break;
            case WeatherEffect w: Remove(_weather, w); break;
        }
    }

    private static void Add<T>(List<T> list, T c) where T : Component
    {
        if (c._drawSlot >= 0) return;
        c._drawSlot = list.Count;
        list.Add(c);
    }

    // the last entry takes the place of the one that leaves
    private static void Remove<T>(List<T> list, T c) where T : Component
    {
        int i = c._drawSlot;
        if (i < 0 || i >= list.Count || !ReferenceEquals(list[i], c)) return;
        int last = list.Count - 1;
        if (i != last) { list[i] = list[last]; list[i]._drawSlot = i; }
        list.RemoveAt(last);
        c._drawSlot = -1;
    }
}
