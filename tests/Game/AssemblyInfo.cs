// The game keeps process-wide state (the runtime, the store, the clock): its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace CropSlide.Tests
{
    internal static class AssemblySetup
    {
        // With one test at a time, a line from a thread outside every test's flow (the thread pool's unsafe queue)
        // belongs to the test that is running.
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void CatchStrayLogLines() => LogCapture.CatchStrayLines = true;
    }
}
