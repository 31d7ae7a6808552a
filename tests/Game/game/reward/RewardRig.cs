using System.Text.Json.Nodes;
using CropSlide.Economy.Reward;
using CropSlide.Engine.UI;
using CropSlide.Game.Reward;
using CropSlide.Redeem;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Utils;
using CropSlide.Sdk.Ads;
using CropSlide.Tests.Redeem;

namespace CropSlide.Tests.GameRewards;

/// <summary>
/// A fresh world with every presenter started on the packaged content (its crops-harvest table edited as a test
/// needs), the shipped UI packages, and a stand-in for the game controller's side of the hand-over: it closes the
/// reward, chest and skip screens when they are done and chooses the next level as the controller does.
/// </summary>
internal sealed class RewardRig : IDisposable
{
    public const int NormalLevels = 100;

    public readonly TestHost Host;
    public readonly List<string> Journal = new();

    public RewardRig(Action<JsonObject>? editTable = null)
    {
        Host = new TestHost();
        HarvestRig.Start(editTable);
        // The interstitial chances are counted as shown, so a test sees every one the screens give.
        Util.IsTestMode = true;
        Ads.Test_FREE_FULL = true;
        // The first accepted clock value starts a new day, which clears the daily counters: let it pass first.
        Host.RunUntil(() => SPlayer.isTimeOk, 600);
        Host.Step(2);
        WireController();
    }

    public static CropsHarvestPresenter Harvest => CropsHarvestPresenter.Instance;

    public static RewardPresenter Ledger => RewardPresenter.Instance;

    public static AdSdkPresenter Ads => AdSdkPresenter.Instance;

    public static CHRewardPresenter LevelReward => CHRewardPresenter.Instance;

    public static CHChestPresenter Chest => CHChestPresenter.Instance;

    public static CHAutoPresenter Auto => CHAutoPresenter.Instance;

    public static double Gold => Ledger.GetCountD(RewardItemType.Gold);

    public static double Diamonds => Ledger.GetCountD(RewardItemType.Diamond);

    /// <summary>Interstitial chances given so far (each is counted as shown).</summary>
    public static int Interstitials => Ads.dailyFullAdPlayCount;

    // What the game controller does on the presenters' events.
    private void WireController()
    {
        LevelReward.listener.OnRewardClose(this, () =>
        {
            Journal.Add("RewardClose");
            SDialogManager.instance.CloseDialog<RewardDialog>();
            Harvest.CalcLv(NormalLevels, 0);
        });
        Chest.listener.OnChestInit(this, () =>
        {
            Journal.Add("ChestInit");
            CHChestMgr.OpenChestDialog();
        });
        Chest.listener.OnFirstClaim(this, () =>
        {
            Journal.Add("FirstClaim");
            Harvest.CalcLv(NormalLevels, 0);
        });
        Chest.listener.OnChestClose(this, () =>
        {
            Journal.Add("ChestClose");
            SDialogManager.instance.CloseDialog<ChestDialog>();
        });
        Auto.listener.OnCostAuto(this, () =>
        {
            Journal.Add("CostAuto");
            SDialogManager.instance.CloseDialog<AutoDialog>();
        });
    }

    /// <summary>Uses up today's free uses of <paramref name="identify"/>.</summary>
    public static void NoFreeUses(SdkIdentify identify) =>
        Ads.AddCount(identify, UsedType.FREE, Ads.GetValidAdCountResult(identify).validFreeCount);

    /// <summary>Uses up today's videos of <paramref name="identify"/>.</summary>
    public static void NoVideosLeft(SdkIdentify identify) =>
        Ads.AddForceCount(identify, UsedType.AD, Ads.GetValidAdCountResult(identify).validAdCount);

    /// <summary>Plays the current level as cleared: the reward level's counters advance through the normal ones first.</summary>
    public void ToRewardLevel()
    {
        while (Harvest.LvKind == LevelKind.Normal) Harvest.CalcLv(NormalLevels, 0);
    }

    /// <summary>The dialog of class <typeparamref name="T"/>, open, after its pop-in has ended.</summary>
    public T Opened<T>() where T : SDialog
    {
        var d = SDialogManager.instance.GetDialog<T>();
        Assert.NotNull(d);
        Seconds(0.5f);
        Assert.True(d!.isOpen);
        return d;
    }

    public void Seconds(float s) => Host.Step((int)MathF.Ceiling(s * 60f));

    public static UIObject Child(SDialog d, string path)
    {
        var o = d.contentPane?.GetChildByPath(path);
        Assert.True(o != null, "no child " + path);
        return o!;
    }

    /// <summary>Whether <paramref name="path"/> is on screen: shown itself and every parent up to the dialog.</summary>
    public static bool IsShown(SDialog d, string path)
    {
        for (UIObject? o = Child(d, path); o != null && o != d; o = o.parent)
            if (!o.isShown || o.alpha <= 0f) return false;
        return true;
    }

    /// <summary>The root path of a child of the dialog's content, as the shared host finds it.</summary>
    public static string RootPath(SDialog d, string path) => d.name + "." + d.contentPane!.name + "." + path;

    /// <summary>
    /// A click on the named button through the input path; fails when the button is hidden, untouchable or covered.
    /// Then <paramref name="gapFrames"/> frames run.
    /// </summary>
    public void Tap(SDialog d, string path, int gapFrames = 1)
    {
        Host.Click(RootPath(d, path));
        Host.Step(gapFrames);
    }

    /// <summary>Two clicks on the button as fast as a mouse gives them; the second lands wherever the first left things.</summary>
    public void DoubleTap(SDialog d, string path)
    {
        Tap(d, path, 0);
        Host.TapAtRoot(TestHost.CentreOf(Child(d, path)));
        Host.Step();
    }

    public static string Page(SDialog d, string controller, string? child = null)
    {
        var owner = child == null ? d.contentPane : Child(d, child) as UIComponent;
        return owner!.GetController(controller)!.selectedPage;
    }

    public static string Shown(SDialog d, string path) => ((UIText)Child(d, path)).displayText;

    public void Dispose() => Host.Dispose();
}
