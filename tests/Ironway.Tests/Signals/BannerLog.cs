using Ironway.Game;

namespace Ironway.Tests.Signals;

/// <summary>The banners shown while it is alive.</summary>
internal sealed class BannerLog : IDisposable
{
    public readonly List<string> Shown = new();
    public BannerLog() { GamePlayManager.BannerShown += Shown.Add; }
    public void Dispose() => GamePlayManager.BannerShown -= Shown.Add;
}
