using Ironway.Game.Core;
namespace Ironway.Game.Ads;

public partial class AdManager
{
    // Placeholder bodies, replaced by the start-up (loading bar, menu opening, preference orders).

    /// <summary>Rebuilds the mediation's preference orders from the three rotation lists.</summary>
    public void SetInitialAdIndex() { }

    /// <summary>Opens the menu scene: at once once the configuration was applied, else after the 3 s fallback; once per run.</summary>
    public void LoadFirstScene() { }

    /// <summary>A routine: waits, then requests the menu scene unless it already was.</summary>
    public IEnumerator<object> OpenMenuScene(float waitTime, bool IsFromXml) { yield break; }
}
