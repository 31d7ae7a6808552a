using CropSlide.Engine.UI;
using CropSlide.Runtime.Tweening;
using SkinFromId = CropSlide.Redeem.Screens.SkinChipRewardDialog.SkinFromId;

namespace CropSlide.Redeem.Screens;

/// <summary>
/// The skin-chip cards shown with a chest: a draw over the games (or the newbie gift the first time), booked once
/// when the chest is claimed, the cards then flying to the skin entrance.
/// </summary>
public sealed class SkinRewardGroup
{
    public const string ComponentName = "皮肤碎片-奖励组";
    public const int MaxShownCards = 3;

    public readonly UIComponent view;
    private readonly List<SkinChipRewardEntry> _rewards = new();
    private bool _isRewarded;
    private readonly List<UIComponent> _carItems = new();
    private bool _isInit;
    private bool _isNewGuide;

    public int skinCount;

    private SkinRewardGroup(UIComponent view)
    {
        this.view = view;
        view.data = this;
    }

    public IReadOnlyList<SkinChipRewardEntry> rewards => _rewards;

    public bool isRewarded => _isRewarded;

    /// <summary>A new card group, or null when the common package can't make one.</summary>
    public static SkinRewardGroup? Create()
    {
        ScreenUi.AddPackage(XRedeemHelper.commonPkg);
        return UIPackage.CreateObject(XRedeemHelper.commonPkg, ComponentName) is UIComponent view ? new SkinRewardGroup(view) : null;
    }

    public void Init(bool showAppearEffect)
    {
        if (_isInit) return;
        _isInit = true;
        var chips = SkinChipPresenter.Instance;
        _isNewGuide = !chips.finishNewGuideReward;
        _rewards.AddRange(_isNewGuide ? chips.GetNewbieRewardList() : chips.GetRandomChipList(RedeemGameType.Error));
        skinCount = _rewards.Count;
        RedeemScreenUtil.SetPage(view, "reward_count", "reward_" + Math.Clamp(skinCount, 1, MaxShownCards));
        for (var n = 1; n <= Math.Min(skinCount, MaxShownCards); n++)
        {
            var item = SkinCards.Fill(view, n, _rewards[n - 1], _rewards[n - 1].rewardChipCount);
            if (item.card == null) continue;
            _carItems.Add(item.card);
            var card = item.card;
            if (showAppearEffect) UITween.Delay((n - 1) * SkinChipRewardDialog.CardInterval, () => SkinCards.Reveal(card));
            else card.visible = true;
        }
    }

    /// <summary>Books every card's chips times <paramref name="mul"/> once; the cards fly to the skin entrance.</summary>
    public void RewardChip(int mul)
    {
        if (_isRewarded || !_isInit) return;
        _isRewarded = true;
        var chips = SkinChipPresenter.Instance;
        foreach (var e in _rewards)
            if (e.showEntry != null)
                chips.AddRewardChipCount(e.gameType, e.showEntry.skinChipId, mul * e.rewardChipCount, SkinFromId.game_fullAd);
        if (_isNewGuide) chips.finishNewGuideReward = true;
        var target = SkinChipInitMgr.BtnSkinChip;
        foreach (var card in _carItems)
            TweenTool.ShowIconFlyToEffect(card, target, SkinChipRewardDialog.FlyScale, () =>
            {
                if (!view.isDisposed) view.RemoveFromParent();
            });
    }
}
