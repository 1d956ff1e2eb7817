using Ironway.Game.Core;

namespace Ironway.Tests.Support;

/// <summary>The banners one game shows while it is alive.</summary>
internal sealed class BannerLog : IDisposable
{
    public readonly List<string> Shown = new();
    private readonly GameContext.RunState _run;
    public BannerLog(TestGame game) { _run = GameContext.Of(game.Runtime).Run; _run.BannerShown += Shown.Add; }
    public void Dispose() => _run.BannerShown -= Shown.Add;
}
