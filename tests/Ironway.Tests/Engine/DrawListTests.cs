using Ironway.Engine;
using Ironway.Engine.Render;

namespace Ironway.Tests.EngineCore;

/// <summary>The draw list holds exactly the renderers that are enabled on active objects.</summary>
public class DrawListTests
{
    [Fact]
    public void Renderers_join_and_leave_as_objects_and_components_are_switched()
    {
        var rt = new Runtime();
        rt.MakeCurrent();
        rt.LoadScene("s");
        var parent = new GameObject("Parent");
        var a = new GameObject("A", parent.transform).AddComponent(new MeshRenderer());
        var b = new GameObject("B", parent.transform).AddComponent(new MeshRenderer());
        var c = new GameObject("C").AddComponent(new MeshRenderer());
        Assert.Equal(new[] { a, b, c }, rt.Draw.Renderers.OrderBy(r => r.name));

        parent.SetActive(false);                  // a whole branch leaves
        Assert.Equal(new[] { c }, rt.Draw.Renderers);
        b.enabled = false;                        // switched off while its branch is inactive
        parent.SetActive(true);
        Assert.Equal(new[] { a, c }, rt.Draw.Renderers.OrderBy(r => r.name));

        rt.Destroy(a.gameObject);                 // destroyed: gone, and the rest keep their places
        b.enabled = true;
        c.enabled = false; c.enabled = false;     // twice: still out once
        Assert.Equal(new[] { b }, rt.Draw.Renderers);
        c.enabled = true; c.enabled = true;
        Assert.Equal(new[] { b, c }, rt.Draw.Renderers.OrderBy(r => r.name));

        rt.LoadScene("t");                        // a new scene: the old one's renderers are gone
        Assert.Empty(rt.Draw.Renderers);
    }
}
