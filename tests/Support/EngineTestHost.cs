using CropSlide.Engine.Core;
using CropSlide.Engine.Host;

namespace CropSlide.Tests.Support;

/// <summary>
/// A fresh headless world of the engine alone for one test: only the engine's statics are reset, and nothing of the
/// game is loaded. The same host, pointer, keys, named UI and log capture as <see cref="TestHost"/>.
/// </summary>
public sealed class EngineTestHost : HeadlessTestHost<EngineTestHost>
{
    public EngineTestHost(bool fileStore = false, float step = 1f / 60f, int width = 540, int height = 960)
        : base(ResetWorld, fileStore, step, width, height)
    {
    }

    /// <summary>The engine's process-wide state back to a first start, the global generator from the one test seed.</summary>
    public static void ResetWorld()
    {
        EngineHost.ResetWorld();
        EngineRandom.InitState(TestSeed);
    }
}
