using Ironway.Engine;

namespace Ironway.Game.Core;

/// <summary>
/// Singleton accessors of the game's managers: the cached instance while it is alive in the
/// running game, else the first one found in the loaded scenes (or none).
/// </summary>
public static class SceneCache
{
    public static T Find<T>(ref T cache, bool includeInactive = false) where T : Component
    {
        var rt = Runtime.Current;
        if (cache != null && !cache.destroyed && cache.Runtime == rt) return cache;
        cache = rt?.FindObjectOfType<T>(includeInactive);
        return cache;
    }

    /// <summary>True when the reference points at a live component of the running game.</summary>
    public static bool Alive(Component c) => c != null && !c.destroyed && c.Runtime == Runtime.Current;
}
