using Ironway.Engine;
using Ironway.Engine.Prefs;
using Ironway.Game.Core;
using Ironway.Tests.Support;

namespace Ironway.Tests.Services;

/// <summary>A headless game in an empty scene of its own, with the services that live across scenes.</summary>
internal static class ServiceFixture
{
    public const string Empty = "Test-Empty";

    public static TestGame Start(IPreferenceStore prefs = null, Action<Runtime> before = null)
        => TestGame.Start(Empty, prefs: prefs, beforeScene: rt =>
        {
            rt.RegisterScene(Empty, 97, _ => new GameObject("Nothing"));
            before?.Invoke(rt);
        });

    /// <summary>Steps until the analytics' start-up answer came back into the frame (it finishes on a worker), twenty seconds at most.</summary>
    public static void WaitForAnalytics(TestGame g)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            g.Runtime.MakeCurrent();
            if (Ironway.Game.Services.FirebaseController.Instance?.IsFirebaseInitialized == true) return;
            g.Frames(1);
            Thread.Sleep(2);
        }
        Assert.Fail("the analytics never started; the log: " + string.Join(" | ", g.Runtime.Log.Recent));
    }

    public static GameContext Game(this TestGame g) { g.Runtime.MakeCurrent(); return GameContext.Of(g.Runtime); }
}
