using System.Runtime.CompilerServices;

namespace Tamsyrn.Tests;

internal static class ThreadPoolHeadroom
{
    /// <summary>
    /// Test classes run side by side and many of them block a pool thread while they wait (window processes,
    /// frames waiting for work in flight), so at the start of a run the pool can be short of threads for the
    /// loopback answers other tests wait on; starting with more threads keeps those answers timely.
    /// </summary>
    [ModuleInitializer]
    internal static void Widen()
    {
        ThreadPool.GetMinThreads(out var workers, out var ports);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(ports, 64));
    }
}
