using System.Runtime.CompilerServices;

namespace Ludo.Client.Tests;

/// <summary>
/// Tests run in parallel, and many of them block while they wait for a router, a socket or a file.
/// The thread pool starts with one thread per core and adds more slowly, so the continuation of a
/// reply could wait behind those blocked threads long enough to miss a heartbeat. The pool starts
/// wide enough for every waiting test instead.
/// </summary>
static class TestThreads
{
    [ModuleInitializer]
    internal static void Widen()
    {
        ThreadPool.GetMinThreads(out int workers, out int completions);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(completions, 64));
    }
}
