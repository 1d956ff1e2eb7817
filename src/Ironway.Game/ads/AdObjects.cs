using Ironway.Engine;
using Ironway.Game.Core;

namespace Ironway.Game.Ads;

/// <summary>
/// Makes the scheduler and the mediation that live across every scene load, for a run that has
/// not made them already.
/// </summary>
public static class AdObjects
{
    public const string Persistent = "AdServices";

    public static AdManager CreatePersistent(Runtime rt)
    {
        var ctx = GameContext.Of(rt);
        if (ctx.Services.Get<AdManager>() is AdManager existing) return existing;
        rt.BeginBuild();
        var go = new GameObject(Persistent);
        var controller = go.AddComponent(new AdController());
        var configs = new Ad_Configs();
        configs.LastAdShownTime = -configs.AdDelay;
        var manager = go.AddComponent(new AdManager { M_Ad_Configs = configs });
        rt.DontDestroyOnLoad(go);
        rt.EndBuild();
        ctx.Services.Set(controller);
        ctx.Services.Set(manager);
        controller.InitTarvexAds();
        controller.InitIronsource();
        return manager;
    }
}
