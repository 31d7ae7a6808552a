using CropSlide.Economy;
using CropSlide.Engine.Host;
using CropSlide.Game.Play;
using CropSlide.Runtime.Core;

namespace CropSlide.Startup;

/// <summary>The one reset path of every process-wide state of the engine and the game: each layer resets its own.</summary>
public static class GameWorld
{
    /// <summary>
    /// Puts the engine, the runtime and every feature back to a first start of the game: fresh in-memory store, no
    /// presenters, no records, clock unset, and the game's presenter registry handed to the runtime.
    /// </summary>
    public static void ResetForTests()
    {
        EngineHost.ResetWorld();
        RuntimeWorld.ResetForTests();
        PlayWorld.ResetForTests();
        CropSlide.Sdk.Bridge.Mgr.ResetForTests();
        EconomyWorld.ResetForTests();
        CropSlide.Redeem.RedeemWorld.ResetForTests();
        CropSlide.Net.NetWorld.ResetForTests();
        GameEntry.Wire();
    }
}
