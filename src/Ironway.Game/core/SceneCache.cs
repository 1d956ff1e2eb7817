using Ironway.Engine;

namespace Ironway.Game.Core;

/// <summary>
/// Singleton accessors of the game's managers: the cached instance while it is alive in the
/// running game, else the first one found in the loaded scenes (or none).
/// </summary>
public static class SceneCache
{
    /// <summary>The manager of type <typeparamref name="T"/> (a component, or an interface a component implements): the one registered in the running game's services while it is alive, else the first one found (then registered).</summary>
    public static T Find<T>(bool includeInactive = false) where T : class
    {
        var ctx = GameContext.Current;
        var rt = ctx.Runtime;
        var cache = ctx.Services.Get<T>();
        if (cache is Component c && !c.destroyed && c.Runtime == rt) return cache;
        cache = rt.FindObjectOfType<T>(includeInactive);
        ctx.Services.Set(cache);
        return cache;
    }

    /// <summary>True when the reference points at a live component of the running game.</summary>
    public static bool Alive(Component c) => c != null && !c.destroyed && c.Runtime == Runtime.Current;
}
