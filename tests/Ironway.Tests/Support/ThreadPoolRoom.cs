using System.Runtime.CompilerServices;

namespace Ironway.Tests.Support;

/// <summary>
/// Many tests wait on child processes, servers and workers at once; on a busy shared machine the
/// thread pool would add threads for them only slowly, and an answer a test waits for (a web
/// request's, an exporter's) would queue behind the waits. Room for them from the start.
/// </summary>
internal static class ThreadPoolRoom
{
    [ModuleInitializer]
    internal static void Widen()
    {
        ThreadPool.GetMinThreads(out int workers, out int io);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(io, 64));
    }
}
