using Ironway.Engine;

namespace Ironway.Game.Core;

/// <summary>
/// Looking scene objects up by name. A lookup that finds nothing says so once in the game's log,
/// naming the object and the scene, and yields none; the next misses of that name stay quiet.
/// </summary>
public static class SceneObjects
{
    /// <summary>The object called <paramref name="name"/> in the loaded scenes, shown or not; none (and one warning) when there is none.</summary>
    public static GameObject Find(Runtime rt, string name)
    {
        var go = rt.FindIncludingInactive(name);
        if (go == null) ReportOnce(rt, name, $"scene \"{SceneOf(rt)}\" has no object named \"{name}\"");
        return go;
    }

    /// <summary>The <typeparamref name="T"/> on the object called <paramref name="name"/>; none (and one warning) when either is missing.</summary>
    public static T Find<T>(Runtime rt, string name) where T : class
    {
        var go = Find(rt, name);
        if (go == null) return null;
        var c = go.GetComponent<T>();
        if (c == null) ReportOnce(rt, name, $"object \"{name}\" in scene \"{SceneOf(rt)}\" has no {typeof(T).Name}");
        return c;
    }

    /// <summary>An object the scene may leave out: none, without a word, when it is not there.</summary>
    public static T FindOptional<T>(Runtime rt, string name) where T : class => rt.FindIncludingInactive(name)?.GetComponent<T>();

    private static string SceneOf(Runtime rt) => rt.ActiveScene?.name ?? "";

    private static void ReportOnce(Runtime rt, string name, string warning)
    {
        if (GameContext.Of(rt).ReportedMissing.Add(SceneOf(rt) + "/" + name)) rt.Log.Warn(warning);
    }
}
