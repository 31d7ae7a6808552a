using CropSlide.Economy;
using CropSlide.Engine.Scenes;
using CropSlide.Game.Play;
using CropSlide.Runtime.Audio;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Tweening;
using CropSlide.Side;

namespace CropSlide.Startup;

/// <summary>What the App hands the engine: the game's scenes, starting with the loading scene.</summary>
public static class GameEntry
{
    public const string LoadingSceneName = "LoadingScene";

    /// <summary>
    /// Registers the game's scenes and loads the first one; the loading scene then loads the main scene.
    /// Call once, after the host started.
    /// </summary>
    public static void Boot(GameOptions? options = null)
    {
        options ??= new GameOptions();
        // A missing or damaged file stops the start here, before any record is read or written.
        if (!AssetCheck.Run()) return;
        // Before the loading scene's first flush: the backup must still be there for a record that proves bad.
        CropSlide.Runtime.Data.SDataManager.HoldBackup();
        CropSlide.Sdk.Bridge.Mgr.bridgeChoice = options.bridge;
        CropSlide.Sdk.Bridge.DefaultProxy.testMode = options.testMode;
        if (options.apiHost != null) CropSlide.Net.NetSettings.apiHost = options.apiHost;
        if (options.apiKeyXml != null) CropSlide.Net.NetSettings.PUBLIC_KEY_RSA_XML = options.apiKeyXml;
        Wire();
        AudioStartup.Register();
        TweenStartup.Register();
        RegisterUiDefaults();
        GameScene.Register(options.Play());
        // A direct jump to a level skips the minimum loading time; the consent still applies.
        LoadingScene.quickStart = options.startLevel != null;
        SceneManager.Register(LoadingSceneName, scene =>
        {
            var root = new SceneObject("LoadingScene");
            root.AddComponent<LoadingScene>();
        });
        SceneManager.LoadScene(LoadingSceneName);
        LaunchRequests.Start(options);
    }

    /// <summary>
    /// Joins the features that may not name each other: gives the runtime the game's presenter classes (it knows
    /// none), gives the redeem screens the level reward's icons and plugs the rating prompt into the end of a reward level.
    /// </summary>
    public static void Wire()
    {
        SPlayer.registry = PresenterRegistry.CreationOrder;
        CropSlide.Sdk.Bridge.Sdk.WireRuntime();
        CropSlide.Sdk.Bridge.DefaultProxy.showJump = DesktopJumps.Show;
        EconomyWorld.Wire();
        CropSlide.Runtime.Dialog.SDialogManager.showTip = text => CropSlide.Economy.View.BigTips.ShowTips(text);
        CropSlide.Redeem.XRedeemConfigAdapter.goldUrl = CropSlide.Game.Reward.CHRewardMgr.goldUrl;
        CropSlide.Redeem.XRedeemConfigAdapter.diamondUrl = CropSlide.Game.Reward.CHRewardMgr.diamondUrl;
        GameManager.afterRewardLevel = rewardLevels =>
        {
            if (SPlayer.HasPresenter(typeof(EvaluatePresenter))) EvaluatePresenter.Instance.OnRewardLevelCleared(rewardLevels);
        };
    }

    /// <summary>The game's own kinds of the UI toolkit's objects: loaders of design files fetch web addresses.</summary>
    public static void RegisterUiDefaults() => CropSlide.Net.NetImageLoader.Register();
}
