using Ironway.Engine;
using Ironway.Engine.UI;

namespace Ironway;

/// <summary>
/// The UI element an input script names. "Popup.Button" is the element named Button inside the
/// object named Popup (for a name several popups share); a bare name that several elements carry
/// means the one on screen that sorts on top.
/// </summary>
public static class ScriptTargets
{
    public static GameObject Find(Runtime rt, string name)
    {
        if (name == null) return null;
        int dot = name.IndexOf('.');
        if (dot > 0 && dot < name.Length - 1 && rt.FindIncludingInactive(name) == null)
        {
            var owner = rt.FindIncludingInactive(name[..dot]);
            return owner == null ? null : Descendant(owner.transform, name[(dot + 1)..]);
        }
        GameObject first = null, best = null;
        int bestOrder = int.MinValue, count = 0;
        foreach (var scene in new[] { rt.ActiveScene, rt.PersistentScene })
        {
            if (scene == null) continue;
            foreach (var go in scene.Objects)
            {
                if (go.name != name) continue;
                first ??= go;
                count++;
                if (!rt.UI.IsShown(go)) continue;
                int order = SortOrder(go);
                if (best == null || order > bestOrder) { best = go; bestOrder = order; }
            }
        }
        return count > 1 ? best ?? first : first;
    }

    private static GameObject Descendant(Transform t, string name)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (c.gameObject.name == name) return c.gameObject;
            var d = Descendant(c, name);
            if (d != null) return d;
        }
        return null;
    }

    private static int SortOrder(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { } c) return c.sortingOrder;
        return 0;
    }
}
