using System.Runtime.CompilerServices;

namespace Zarvo.Core.Modules.Tests.Support;

/// <summary>
/// Tests that talk to the emulator block their own thread while an answer is in flight; with many running at
/// once the pool would grow too slowly for the answers' continuations, and the game clock would run out first.
/// </summary>
internal static class ThreadPoolWarmUp
{
#pragma warning disable CA2255 // a test assembly's start-up is exactly where this belongs
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Start()
    {
        ThreadPool.GetMinThreads(out var workers, out var io);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(io, 64));
    }
}
