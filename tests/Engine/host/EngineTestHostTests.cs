using CropSlide.Engine.Core;
using CropSlide.Engine.Storage;

namespace CropSlide.Tests.Host;

[Collection("World")]
public sealed class EngineTestHostTests
{
    [Fact]
    public void The_engine_host_resets_the_engine_without_loading_the_game()
    {
        using (var test = new EngineTestHost())
        {
            test.Step(2);
            Prefs.SetInt("left-over", 1);
            Assert.Equal(2, Time.frameCount);
        }
        Assert.False(Prefs.HasKey("left-over"));
        Assert.Equal(0, Time.frameCount);
        // Engine tests run no game code; a game type reached from this project would load the game's assembly.
        Assert.DoesNotContain(AppDomain.CurrentDomain.GetAssemblies(), a => a.GetName().Name == "CropSlide.Game");
    }
}
