using CropSlide.Engine.Core;
using CropSlide.Startup;

namespace CropSlide.Tests.Support;

/// <summary>
/// A fresh headless world of the game for one test: every engine and game static reset, then the shared host of
/// <see cref="HeadlessTestHost{TSelf}"/>. Engine tests that need none of the game use <see cref="EngineTestHost"/>.
/// </summary>
public sealed class TestHost : HeadlessTestHost<TestHost>
{
    public TestHost(bool fileStore = false, float step = 1f / 60f, int width = 540, int height = 960)
        : base(ResetWorld, fileStore, step, width, height)
    {
    }

    /// <summary>The one reset path of the engine's and the game's process-wide state.</summary>
    /// <remarks>The global generator starts from one seed, so a test's random props and draws are the same every run.</remarks>
    public static void ResetWorld()
    {
        GameWorld.ResetForTests();
        EngineRandom.InitState(TestSeed);
    }
}
