using System.Globalization;
using CropSlide.Economy.View;
using CropSlide.Engine.UI;
using CropSlide.Game.Level;
using CropSlide.Game.Play;
using CropSlide.Game.Reward;
using CropSlide.Redeem;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Language;
using CropSlide.Sdk.Ads;

namespace CropSlide.Game.Dialogs;

/// <summary>
/// The testers' panel, reachable in test mode only: live status lines, level jumps, the reward, chest and rating
/// screens, and adverts off or on until the app restarts. Its rows are built in code from the templates of the
/// common package.
/// </summary>
public sealed class TestDialog : STestPanelDialog<TestDialog>
{
    /// <summary>The panel and its row templates are in the common package of the redeem screens.</summary>
    public TestDialog()
        : base(XRedeemHelper.commonPkg)
    {
    }

    protected override void AddRows()
    {
        AddLine(() => string.Format(CultureInfo.InvariantCulture, "当前关卡等级:{0} 关卡类型:{1}", CropsHarvestPresenter.Instance.CurLv + 1,
            CropsHarvestPresenter.Instance.LvKind == LevelKind.Normal ? "普通关卡" : "奖励关卡"));
        AttachLevelInput(AddTestInput("普通关卡等级", null, false), LevelKind.Normal);
        AttachLevelInput(AddTestInput("奖励关卡等级", null, false), LevelKind.Reward);
        AddLine("===========游戏相关功能===========");
        AddTestBtn("打开关卡奖励", () =>
        {
            SDialogManager.instance.CloseAllDialog();
            CHRewardMgr.OpenRewardDialog();
        }, true);
        AddTestBtn("打开节点宝箱", () =>
        {
            SDialogManager.instance.CloseAllDialog();
            GameManager.Instance?.SetLv(LevelKind.Reward, 0);
            CHChestPresenter.Instance.OnChestInit();
        }, true);
        AddTestBtn("打开评分引导", () =>
        {
            SDialogManager.instance.CloseAllDialog();
            SDialogManager.instance.OpenDialog<CropSlide.Side.EvaluateDialog>();
        }, true);
        AddLine(() => string.Format(CultureInfo.InvariantCulture, "===========广告相关功能===========\n全屏广告：{0}  插屏：{1}",
            AdSdkPresenter.Instance.Test_FREE_FULL, AdSdkPresenter.Instance.Test_FREE_VIDEO));
        AddTestBtn("去广告", () => SetFreeAds(true), true);
        AddTestBtn("开启广告", () => SetFreeAds(false), true);
    }

    private static void SetFreeAds(bool free)
    {
        SDialogManager.instance.CloseAllDialog();
        AdSdkPresenter.Instance.Test_FREE_FULL = free;
        AdSdkPresenter.Instance.Test_FREE_VIDEO = free;
    }

    // A level number typed in loads that level (1 is the first) when the field is left or Enter is pressed; anything
    // else is refused with a tip.
    private static void AttachLevelInput(UITextInput? input, LevelKind kind) =>
        OnInputDone(input, (_, text) =>
        {
            if (TryLevel(text, kind, out var index))
            {
                GameManager.Instance?.SetLv(kind, index);
                return;
            }
            BigTips.ShowTips(LanguageMgr.GetLanguageText("PleaseCheckTheFormat"));
        });

    /// <summary>Reads a level number 1 … the count of levels of that kind into an index; false for anything else.</summary>
    public static bool TryLevel(string text, LevelKind kind, out int index)
    {
        index = -1;
        var count = DataManager.Instance?.GetMapDataCount(kind) ?? 0;
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n > count) return false;
        index = n - 1;
        return true;
    }
}
