using System.Globalization;
using CropSlide.Economy;
using CropSlide.Economy.Reward;
using CropSlide.Engine.Core;
using CropSlide.Engine.UI;
using CropSlide.Redeem;
using CropSlide.Runtime.Audio;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Tweening;
using CropSlide.Runtime.Utils;
using CropSlide.Sdk.Ads;
using CropSlide.Sdk.Tracking;

namespace CropSlide.Game.Reward;

/// <summary>
/// The chest screen after a reward level: four chests; the first pick is free, the others need a rewarded video
/// unless the chest position still has free uses today (then all four are free). Each opened chest shows what it
/// holds and is booked when claimed, or when the screen closes unclaimed. The game controller chooses the next
/// level on the first claim (or on leaving without one) and loads it when the chest phase ends.
/// </summary>
public sealed class ChestDialog : SDialogX<ChestDialog>
{
    // Each rewarded video this screen offers is prepared once while it shows.
    private readonly AdPreShow _adPreShow = new();

    public const string PackageName = "Chest";
    public const string ComponentName = "Chest";
    public const int ChestCount = 4;

    /// <summary>Seconds the screen takes no touch after a claim, while the icons fly.</summary>
    public const float ClaimPause = 1.5f;

    public UIController? controller_State;
    public UIController? controlle_ShowStater;
    public readonly UIController?[] chestController = new UIController?[ChestCount];
    public UIController? curChestController;
    public UIComponent? diamondLabel;
    public UIComponent? goldLabel;
    public UIText? diamondTextField;
    public UIText? goldTextField;
    public UIObject? skinNode;
    public bool bFull = true;

    private readonly UIObject?[] _chestAdBtn = new UIObject?[ChestCount];
    private bool _shownUnclaimed;
    private bool _claimed;
    private bool _diamondPending;
    private bool _leaving;

    public bool IsFirstChest { get; private set; }

    private static CHChestPresenter Chest => CHChestPresenter.Instance;

    protected override void OnInit()
    {
        SetContentWith(PackageName, ComponentName, FixMode.Full);
        var content = contentPane;
        if (content == null) return;
        controller_State = content.GetController("State");
        controlle_ShowStater = content.GetController("ShowState");
        for (var i = 0; i < ChestCount; i++)
        {
            var chest = content.GetChild(ChestName(i)) as UIComponent;
            if (chest == null) Log.Error("ChestDialog: chest " + ChestName(i) + " is missing");
            chestController[i] = chest?.GetController("ChestState");
            _chestAdBtn[i] = chest?.GetChild("ADBtn");
        }
        diamondLabel = content.GetChild("Diamond") as UIComponent;
        goldLabel = content.GetChild("Gold") as UIComponent;
        diamondTextField = diamondLabel?.GetChild("title") as UIText;
        goldTextField = goldLabel?.GetChild("title") as UIText;

        Chest.listener.OnChest(this, OnChest);
        Chest.listener.OnChestADClose(this, OnChestADClose);
        AdSdkPresenter.Instance.listener.OnVideoAdReward(this, identify =>
        {
            if (identify == CHChestMgr.identify_reward) Chest.OnChestADClose();
        });
    }

    protected override void OnEnter()
    {
        var harvest = CropsHarvestPresenter.Instance;
        SdkTrack.Track512Commit("reward_box_show", harvest.TotalLv_Reward + 1, null, null);
        foreach (var c in chestController)
            if (c != null) c.selectedPage = "Free";
        SetState("First");
        curChestController = null;
        bFull = true;
        IsFirstChest = RewardScreens.HasFreeUse(CHChestMgr.identify_reward);
        CropSlide.Game.Map.StarsLine.Fill(contentPane?.GetChild(CropSlide.Game.Map.StarsLine.ChildName), RewardDialog.RatingOfTry());
        if (harvest.TotalLv_Reward == 2 && RatingAllowed()) bFull = false;
    }

    // The rating prompt that follows the third chest screen gets no interstitial before it; the first one does.
    private static bool RatingAllowed() =>
        SPlayer.HasPresenter(typeof(CropSlide.Side.EvaluatePresenter)) && CropSlide.Side.EvaluatePresenter.Instance.AllowShowEvaluate(1) == ResultCode.Ok;

    protected override void InitTouchListener()
    {
        var content = contentPane;
        for (var i = 0; i < ChestCount; i++)
        {
            var index = i;
            var chest = content?.GetChild(ChestName(i)) as UIComponent;
            // The keys start on a chest to open, then on the claim once it shows.
            if (AddButtonClick(chest?.GetChild("OpenBtn"), () => OnOpen(index)) is { } open) open.focusFirst = true;
            AddButtonClick(chest?.GetChild("ADBtn"), () => OnAd(index), 1f);
        }
        if (AddButtonClick("ClaimBtn", OnClaim) is { } claim) claim.focusFirst = true;
        AddButtonClick("ContinueBtn", OnContinue);
    }

    protected override void OnExit()
    {
    }

    private static string ChestName(int i) => (i + 1).ToString(CultureInfo.InvariantCulture);

    private string State => controller_State?.selectedPage ?? "";

    private void SetState(string page)
    {
        if (controller_State != null) controller_State.selectedPage = page;
        if (page == "Second") RefreshVideoOffers();
    }

    // A chest behind a video is offered only while today's video limit lasts.
    private void RefreshVideoOffers()
    {
        var offered = RewardScreens.CanOfferVideo(CHChestMgr.identify_reward);
        foreach (var btn in _chestAdBtn)
            if (btn != null) btn.visible = offered;
    }

    private bool CanPick(int index, string page) =>
        !_leaving && State != "Show" && chestController[index]?.selectedPage == page && Chest.IsChest && Chest.ChestNum < ChestCount;

    private void OnOpen(int index)
    {
        if (!CanPick(index, "Free")) return;
        SdkTrack.Track512Commit("open_reward_box", Chest.ChestNum + 1, null, null);
        if (!IsFirstChest)
            foreach (var c in chestController)
                if (c != null && c.selectedPage != "Open") c.selectedPage = "AD";
        OpenChest(chestController[index]);
    }

    private void OnAd(int index)
    {
        if (!CanPick(index, "AD") || !RewardScreens.CanOfferVideo(CHChestMgr.identify_reward)) return;
        SdkTrack.Track512Commit("open_reward_box", Chest.ChestNum + 1, null, null);
        curChestController = chestController[index];
        AdSdkPresenter.Instance.CheckShowReward(CHChestMgr.identify_reward);
    }

    // The video paid: its chest opens, and no interstitial follows this screen.
    private void OnChestADClose()
    {
        var chest = curChestController;
        if (chest == null || _leaving || State == "Show") return;
        curChestController = null;
        bFull = false;
        OpenChest(chest);
    }

    private void OpenChest(UIController? chest)
    {
        if (chest != null) chest.selectedPage = "Open";
        SetState("Show");
        Chest.OnChest();
    }

    private void OnChest()
    {
        var chest = Chest;
        _shownUnclaimed = true;
        RemoveSkinCard();
        if (!XRedeemHelper.isSkinChipOff) PlaceSkinCard();
        if (controlle_ShowStater != null) controlle_ShowStater.selectedPage = skinNode != null ? chest.ShowState() : WithoutCard(chest.ShowState());
        // Played through the interface source, so it is heard while this screen holds the game's sounds.
        SAudioManager.PlayUISound("Audio/009_open_box");
        SetNum(diamondTextField, RewardScreens.AmountText(RewardItemType.Diamond, chest.ChestNum_Diamond));
        SetNum(goldTextField, RewardScreens.AmountText(RewardItemType.Gold, chest.ChestNum_Gold));
        if (Util.IsLog) Util.LogDebug("CHConfig", "  金币奖励:" + chest.ChestNum_Gold + "  钻石奖励:" + chest.ChestNum_Diamond);
    }

    // Skin chips are on but no card came: the contents are laid out as without one, so no gap is left for it.
    private static string WithoutCard(string page) => page switch
    {
        "Three" => "Two",
        "Two_Diamond" => "One_Diamond",
        "Two_Gold" => "One_Gold",
        _ => page,
    };

    private static void SetNum(UIText? field, string text)
    {
        if (field == null) return;
        field.SetVar("num", text);
        field.FlushVars();
    }

    // The skin-chip card goes on the top layer, centred on "CardPos".
    private void PlaceSkinCard()
    {
        var pos = contentPane?.GetChild("CardPos");
        if (pos == null) return;
        var card = XRedeemHelper.GetSkinRewardGroup()?.view;
        if (card == null) return;
        STopUILayer.instance.AddChild(card);
        card.SetPivot(0.5f, 0.5f, true);
        var p = STopUILayer.instance.GlobalToLocal(pos.LocalToGlobal(pos.size / 2f));
        card.SetXY(p.X, p.Y);
        skinNode = card;
    }

    private void RemoveSkinCard()
    {
        if (skinNode == null) return;
        if (!skinNode.isDisposed) skinNode.Dispose();
        skinNode = null;
    }

    private void OnClaim()
    {
        if (_leaving || State != "Show" || !_shownUnclaimed) return;
        var chest = Chest;
        if (!_claimed && chest.ChestNum == 1) chest.OnFirstClaim();
        BookShownChest();
        SdkTrack.Track512Commit("get_reward_box", chest.ChestNum, null, null);
        touchable = false;

        var card = skinNode;
        if (card != null)
        {
            skinNode = null;
            tw.RunTween(this, tw.Sequence(tw.Delay(0.5f), tw.Callback(() =>
            {
                (card.data as CropSlide.Redeem.Screens.SkinRewardGroup)?.RewardChip(1);
                if (!card.isDisposed) card.Dispose();
            })));
        }

        tw.RunTween(this, tw.Sequence(tw.Delay(ClaimPause), tw.Callback(AfterClaim)));
    }

    // Books the chest on show: gold now, its diamonds a moment later so the two flights don't overlap.
    private void BookShownChest()
    {
        var chest = Chest;
        _shownUnclaimed = false;
        _claimed = true;
        var harvest = CropsHarvestPresenter.Instance;
        if (goldLabel != null) harvest.SetRewardPos(RewardItemType.Gold, RewardDialog.IconCentre(goldLabel));
        if (diamondLabel != null) harvest.SetRewardPos(RewardItemType.Diamond, RewardDialog.IconCentre(diamondLabel));
        chest.AddGlod();
        if (chest.ChestNum_Diamond <= 0) return;
        _diamondPending = true;
        tw.RunTween(this, tw.Sequence(tw.Delay(0.2f), tw.Callback(BookPendingDiamond)));
    }

    private void BookPendingDiamond()
    {
        if (!_diamondPending) return;
        _diamondPending = false;
        Chest.AddDiamond();
    }

    private void AfterClaim()
    {
        if (_leaving) return;
        touchable = true;
        if (Chest.ChestNum >= ChestCount)
        {
            Leave(false);
            return;
        }
        SetState("Second");
        if (!IsFirstChest && RewardScreens.CanOfferVideo(CHChestMgr.identify_reward)) _adPreShow.PreShow(CHChestMgr.identify_reward);
    }

    private void OnContinue()
    {
        if (_leaving || State == "Show") return;
        Leave(true);
    }

    // Ends the chest phase once: the free use of the day is counted, or the interstitial gets its chance; a player
    // who leaves before any claim still moves on to the next level.
    private void Leave(bool continued)
    {
        if (_leaving) return;
        _leaving = true;
        touchable = false;
        var ads = AdSdkPresenter.Instance;
        if (IsFirstChest) ads.AddCount(CHChestMgr.identify_reward, UsedType.FREE, 1);
        else if (continued && bFull) ads.CheckShowFull(CHChestMgr.identify_full);
        if (!_claimed && Chest.IsChest) Chest.OnFirstClaim();
        Chest.OnChestClose();
    }

    // Closed with a chest still unclaimed (the scene is going away): what it holds is booked all the same.
    protected override void OnClose()
    {
        if (_shownUnclaimed && Chest.IsChest)
        {
            if (!_claimed) Chest.OnFirstClaim();
            BookShownChest();
        }
        BookPendingDiamond();
        RemoveSkinCard();
    }
}
