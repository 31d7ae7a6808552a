using CropSlide.Economy.Config;
using CropSlide.Engine.UI;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Utils;

namespace CropSlide.Redeem;

/// <summary>
/// Wires the redeem entrance of the main HUD: its click, visibility and red dot, and the redeem guide, a repeating
/// check that opens the game selection, the guide reward or the first guide step whenever no dialog is open.
/// </summary>
public static class RedeemInitMgr
{
    public const string Key = "RedeemInitMgr";
    public const string GuideTimerKey = "CheckXRedeemGuide";
    public const float GuideInterval = 0.5f;

    public static UIObject? BtnRedeem;
    public static UIObject? EndNode;

    public const string redeemPkgV1 = XRedeemHelper.redeemPkgV1;
    public const string gameIconLabelUrl = "ui://" + XRedeemHelper.commonPkg + "/gameIcon";

    /// <summary>Whether a dialog is open; the dialog manager answers. Tests stage it.</summary>
    public static Func<bool> anyDialogOpen = () => SDialogManager.instance.hasAnyDialog;

    private static XRedeemPresenter Redeem => XRedeemPresenter.Instance;

    private static bool openMoney => CoreDataPresenter.GameAbData.openMoney;

    public static void InitRedeem(UIObject btn, UIObject endNode)
    {
        BtnRedeem = btn;
        EndNode = endNode;
        btn.onClick += _ =>
        {
            if (!openMoney) return;
            RedeemEventTrack.ClickRedeemIcon();
            XRedeemConfigAdapter.Track_ClickRedeem();
            XRedeemHelper.OpenRedeemDialog();
        };
        CoreDataPresenter.Instance.listener.OnAbUpdate(Key, () =>
        {
            RefreshButton();
            CheckXRedeemGuide();
        });
        SPlayer.listener.OnSecondTick(btn, RefreshRedDot);
        Redeem.listener.OnChooseGameChanges(Key, RefreshButton);
        RefreshButton();
        InitGuideTimer();
        CheckXRedeemGuide();
        RefreshRedDot();
    }

    /// <summary>The entrance is shown and touchable exactly while money features are on.</summary>
    public static void RefreshButton()
    {
        if (BtnRedeem == null) return;
        var on = openMoney;
        BtnRedeem.visible = on;
        BtnRedeem.touchable = on;
    }

    /// <summary>V3 only: the red dot shows while today's daily gift waits.</summary>
    public static void RefreshRedDot()
    {
        if (Redeem.xRedeemVersion != 3) return;
        var c = (BtnRedeem as UIComponent)?.GetController("showReddot");
        if (c == null) return;
        c.selectedPage = Redeem.hasGetDailyDiamond ? "no" : "yes";
    }

    public static bool isFinishRedeemGuide => Redeem.xRedeemVersion == 3 ? Redeem.isReceiveGuideVal : Redeem.guideId > XRedeemGuideId.gid1001;

    public static bool isFinishAllGuide => Redeem.HasSelectGame() && Redeem.isReceiveGuideVal && isFinishRedeemGuide;

    public static void InitGuideTimer()
    {
        if (isFinishAllGuide) return;
        SPlayer.timer.SetTimer(GuideInterval, CheckXRedeemGuide, GuideTimerKey, -1);
    }

    public static void OpenSelectGameDialog() => XRedeemHelper.Screens?.OpenSelectGameDialog(Redeem.xRedeemVersion);

    /// <summary>One step of the guide: the first thing the player has not done yet, only while the screen is free of dialogs.</summary>
    public static void CheckXRedeemGuide()
    {
        if (!XRedeemHelper.configAdapter.AllowShowXRedeemGuide)
        {
            Util.LogDebug(Key, "CheckXRedeemGuide 游戏中，禁止游戏币指引");
            return;
        }
        if (!openMoney || anyDialogOpen()) return;
        if (isFinishAllGuide)
        {
            Util.LogDebug(Key, "CheckXRedeemGuide 已完成全部指引  -----------Remove Timer-----------");
            SPlayer.timer.RemoveTimer(GuideTimerKey);
            return;
        }
        Util.LogDebug(Key, "CheckXRedeemGuide Timer Check");
        var redeem = Redeem;
        if (!redeem.HasSelectGame())
        {
            OpenSelectGameDialog();
            return;
        }
        if (redeem.isReceiveGuideVal)
        {
            if (isFinishRedeemGuide) return;
            var id = redeem.guideId == 0 ? XRedeemGuideId.gid1001 : redeem.guideId;
            if (id != XRedeemGuideId.gid1001) return;
            XRedeemHelper.Screens?.OpenRedeemGuideDialog(id);
            return;
        }
        if (redeem.xRedeemVersion == 3) XRedeemHelper.Screens?.OpenRedeemGuideDialog(XRedeemGuideId.gid1001);
        else XRedeemHelper.Screens?.OpenRedeemGuideRewardDialogs();
    }

    public static string GetGameIcon(RedeemGameType gameType) => "ui://" + XRedeemHelper.commonPkg + "/gameIcon-" + gameType;

    public static string GetGameTopIcon(RedeemGameType gameType) => GetGameIcon(gameType);

    public static string GetSkinBannerIcon(RedeemGameType gameType) => "ui://" + XRedeemHelper.commonPkg + "/gameBanner-" + gameType;

    internal static void ResetForTests()
    {
        BtnRedeem = null;
        EndNode = null;
        anyDialogOpen = () => SDialogManager.instance.hasAnyDialog;
    }
}

/// <summary>Wires the skin-chip entrance of the main HUD (with the pictures of three displayed games) and the skin-chip guide.</summary>
public static class SkinChipInitMgr
{
    public const string Key = "SkinChipInitMgr";

    public static UIObject? BtnSkinChip;
    public static UIObject? EndNode;

    private static bool openMoney => CoreDataPresenter.GameAbData.openMoney;

    public static void InitSkinChip(UIObject btn, UIObject endNode)
    {
        BtnSkinChip = btn;
        EndNode = endNode;
        btn.onClick += _ =>
        {
            if (XRedeemHelper.screens?.isGuideStep1001Showing == true || !openMoney) return;
            XRedeemConfigAdapter.Track_ClickSkinChip();
            XRedeemHelper.OpenSkinDialog();
        };
        Refresh();
        CoreDataPresenter.Instance.listener.OnAbUpdate(Key, Refresh);
        XRedeemPresenter.Instance.listener.OnChooseGameChanges(Key, Refresh);
        XRedeemPresenter.Instance.listener.OnMainGameChanged(Key, Refresh);
    }

    /// <summary>Shown while money features are on; "role_0" to "role_2" picture the displayed games (the last one repeats when fewer).</summary>
    public static void Refresh()
    {
        if (BtnSkinChip == null) return;
        BtnSkinChip.visible = openMoney;
        if (BtnSkinChip is not UIComponent box) return;
        var games = XRedeemPresenter.Instance.GetGameList();
        if (games.Length == 0) return;
        for (var i = 0; i < 3; i++)
            if (box.GetChild("role_" + i) is UILoader loader)
                loader.url = "ui://" + XRedeemHelper.commonPkg + "/img_PF_" + games[Math.Min(i, games.Length - 1)];
    }

    /// <summary>After the first chip reward closes: the skin-chip guide, outside V3, once, when no dialog is open.</summary>
    public static void CheckSkinChipGuide()
    {
        if (XRedeemPresenter.Instance.xRedeemVersion == 3 || SkinChipPresenter.Instance.guideId != 0 || RedeemInitMgr.anyDialogOpen()) return;
        XRedeemHelper.Screens?.OpenSkinChipGuideDialog();
    }

    internal static void ResetForTests()
    {
        BtnSkinChip = null;
        EndNode = null;
    }
}
