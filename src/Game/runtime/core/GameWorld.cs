using CropSlide.Engine;

namespace CropSlide.Runtime;

/// <summary>The one reset path of every process-wide state of the engine and the game.</summary>
public static class GameWorld
{
    /// <summary>Puts the engine and the runtime back to a first start: fresh in-memory store, no presenters, no records, clock unset.</summary>
    public static void ResetForTests()
    {
        EngineHost.ResetWorld();
        SPlayer.Reset();
        SDataManager.Reset();
        SDateManager.Reset();
        Util.Reset();
        tw.Reset();
        SAssetsManager.Reset();
        CropSlide.Levels.DataManager.ResetStatics();
        CropSlide.GamePlay.PoolManager.Reset();
        CropSlide.GamePlay.LevelProgress.Reset();
        CropSlide.Sdk.Mgr.ResetForTests();
        CropSlide.Economy.EconomyWorld.ResetForTests();
        CropSlide.Redeem.XRedeemHelper.ResetForTests();
        LanguageMgr.Reset();
        SCameraAdjust.ResetStatics();
    }
}
