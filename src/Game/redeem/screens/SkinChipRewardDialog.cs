using System.Globalization;
using CropSlide.Engine.Core;
using CropSlide.Engine.UI;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Events;
using CropSlide.Runtime.Tweening;
using CropSlide.Runtime.Utils;
using CropSlide.Sdk.Ads;

namespace CropSlide.Redeem.Screens;

/// <summary>The base of the skin-chip dialogs: a short pause instead of the pop-in.</summary>
public abstract class SkinUIDialog : SDialog
{
    public const float ShowPause = 0.5f;

    /// <summary>
    /// OnShowAnimationFinish still has to be called for the show step to complete, so a plain delay
    /// of 0.5 seconds stands where a tween would be.
    /// </summary>
    protected override void DoShowAnimation() => UITween.Delay(ShowPause, OnShowAnimationFinish);
}

/// <summary>
/// Deals drawn skin chips as cards: after a skin row's video ("more chips" for one skin), or after a skin ball in a
/// level (a draw over the games, or the newbie gift the first time). The chips are booked once, by the free button,
/// a video's reward or the level completing itself.
/// </summary>
public sealed class SkinChipRewardDialog : SkinUIDialog
{
    public const string ComponentName = "皮肤碎片-奖励页面";
    public const float CardInterval = 0.3f;
    public const string DealSound = "ui://" + XRedeemHelper.commonPkg + "/抽卡";

    /// <summary>Where a chip reward came from.</summary>
    public enum SkinFromId
    {
        skinShop_video = 1,
        game_fullAd = 2,
    }

    /// <summary>
    /// The parts of one card, each null if its child is absent. An item is stored even without a
    /// card, so the item list keeps the same indexes as the drawn chips.
    /// </summary>
    public sealed class ChipItem
    {
        public UIComponent? card;
        public UIObject? chipCount;
        public UIObject? gameSkin;
    }

    private readonly STimer _timer = new();
    private UIObject? _noThanks;
    private UIObject? _btnFree;
    private UIObject? _btnVideo;
    private SkinChipShowEntry? _showEntry;
    private readonly List<SkinChipRewardEntry> _randomChipList = new();
    /// <summary>The scale a card shrinks to as it flies to the skin entrance.</summary>
    public const float FlyScale = 0.2f;

    private readonly List<ChipItem> _chipItemList = new();
    private RedeemGameType _oneGameType = RedeemGameType.Error;
    private int _oneRewardCount = -1;
    private bool _isNewGuide;
    private UIObject? _endNode;
    private bool _isRewarded;
    private readonly SdkIdentify _videoId = XRedeemConfigAdapter.skinChipVideoId;
    private readonly SdkIdentify _fullId = XRedeemConfigAdapter.skinChipFullId;
    private SkinFromId _fromId = SkinFromId.game_fullAd;

    /// <summary>Called after the chips are booked.</summary>
    public Action? onRewardCard;

    public IReadOnlyList<SkinChipRewardEntry> randomChipList => _randomChipList;

    public IReadOnlyList<ChipItem> chipItemList => _chipItemList;

    public bool isRewarded => _isRewarded;

    public bool isNewGuide => _isNewGuide;

    public SkinFromId fromId => _fromId;

    /// <summary>
    /// Without a SkinChipRewardInfo as first argument the field defaults stay, which means a level
    /// draw with the entries' own amounts. A rewardCount of 0 or less is stored as -1, so it also
    /// means no override.
    /// </summary>
    protected override void InitData(object?[] args)
    {
        if (TryGetArgs<SkinChipRewardInfo?>(args, 0, null) is not { } info) return;
        _fromId = info.fromId;
        _oneGameType = info.gameType;
        _oneRewardCount = info.rewardCount > 0 ? info.rewardCount : -1;
        _isNewGuide = info.isNewGuide;
        _showEntry = info.showEntry;
        _endNode = info.endNode as UIObject;
    }

    /// <summary>Free for a level's draw; for a skin row's video while the video position has free uses today.</summary>
    public bool allowFree => _fromId != SkinFromId.skinShop_video || AdSdkPresenter.Instance.GetValidAdCountResult(_videoId).validFreeCount > 0;

    protected override void OnInit() => SetContentWith(XRedeemHelper.commonPkg, ComponentName, FixMode.Center);

    protected override void OnEnter()
    {
        var content = contentPane;
        if (content == null) return;
        _btnFree = content.GetChild("m_btnFree");
        _btnVideo = content.GetChild("m_btnVideo");
        _noThanks = content.GetChild("noThanks");
        if (_noThanks != null) _noThanks.visible = false;
        // Must come before SetCardsAndShow, which uses the flag to choose the newbie gift. Until
        // that gift is recorded as finished, every draw outside the skin row's video is forced to
        // it.
        if (_fromId != SkinFromId.skinShop_video && !SkinChipPresenter.Instance.finishNewGuideReward) _isNewGuide = true;
        SetCardsAndShow();
        // The buttons wait for the whole deal: with 3 cards they come at 0.9 seconds, after the
        // last card at 0.6001.
        _timer.SetTimer(_chipItemList.Count * CardInterval, ShowButtons, "ShowButtons", 1);
        var free = allowFree;
        RedeemScreenUtil.SetPage(content, "free_state", free ? "free" : "ad");
        RedeemScreenUtil.SetPage(content, "tab_title", _fromId == SkinFromId.skinShop_video ? "more" : "reward");
        AdSdkPresenter.Instance.listener.OnVideoAdReward(this, id =>
        {
            // Video rewards are reported by id, so those of other ad positions are ignored. The
            // false marks a paid-for claim, which uses up no free use.
            if (id == _videoId) CollectChips(false);
        });
        // The ad is prepared ahead only when the player will need to watch one.
        if (!free) AdSdkPresenter.Instance.PreShow(_videoId);
        if (_fromId == SkinFromId.skinShop_video && _oneGameType != RedeemGameType.Error)
            foreach (var e in _randomChipList)
                SkinChipEventTrack.ShowSkinReward(_oneGameType, e.showEntry?.skinChipId ?? 0);
        SPlayer.listener.OnUpdate(this, () => _timer.Update(Time.deltaTime));
    }

    /// <summary>
    /// Makes the draw and lays out its cards. A skin row's video yields a single entry for that
    /// skin; otherwise the newbie gift or a random draw over the games is used. The entries kept
    /// here are the ones CollectChips books later.
    /// </summary>
    private void SetCardsAndShow()
    {
        _randomChipList.Clear();
        _chipItemList.Clear();
        var chips = SkinChipPresenter.Instance;
        if (_fromId == SkinFromId.skinShop_video && _showEntry != null)
            _randomChipList.Add(chips.GetSingleRewardChip(_showEntry.gameType, _showEntry.skinChipId));
        else
            _randomChipList.AddRange(_isNewGuide ? chips.GetNewbieRewardList() : chips.GetRandomChipList(RedeemGameType.Error));
        var content = contentPane!;
        RedeemScreenUtil.SetPage(content, "reward_count", "reward_" + _randomChipList.Count.ToString(CultureInfo.InvariantCulture));
        // Counts from 1 because the card children are numbered from card_1; the drawn entry is at
        // n - 1.
        for (var n = 1; n <= _randomChipList.Count; n++)
        {
            var item = SkinCards.Fill(content, n, _randomChipList[n - 1], AmountOf(_randomChipList[n - 1]));
            _chipItemList.Add(item);
            // Cards turn up one after another, at 0.0001, 0.3001 and 0.6001 seconds for three
            // cards; the small addition keeps the first delay above zero.
            if (item.card != null) _timer.SetTimer((n - 1) * CardInterval + 0.0001f, () => SkinCards.Reveal(item.card), "Card" + n, 1);
        }
    }

    /// <summary>
    /// Used both for the number on the card and for the booking, so the two agree. An override of 5
    /// gives 5 for every card; with -1 an entry worth 8 stays 8.
    /// </summary>
    private long AmountOf(SkinChipRewardEntry e) => _oneRewardCount > 0 ? _oneRewardCount : e.rewardChipCount;

    /// <summary>
    /// Pops the main buttons in from nothing, slightly past full size and back. With a free claim
    /// the refusal stays hidden; otherwise it is faded in and becomes tappable only after a further
    /// 2 seconds.
    /// </summary>
    private void ShowButtons()
    {
        foreach (var b in new[] { _btnFree, _btnVideo })
        {
            if (b == null) continue;
            b.alpha = 0;
            b.SetScale(0, 0);
            UITween.Fade(b, 1f, 0.25f);
            tw.RunTween(b, tw.Sequence(tw.ScaleTo(0.25f, 1.04f, 1.11f), tw.ScaleTo(0.1f, 1f)));
        }
        if (_noThanks == null) return;
        _noThanks.touchable = false;
        if (allowFree) return;
        _noThanks.visible = true;
        _noThanks.alpha = 0;
        _timer.SetTimer(2f, () =>
        {
            _noThanks.touchable = true;
            UITween.Fade(_noThanks, 1f, 0.2f);
        }, "NoThanks", 1);
    }

    protected override void InitTouchListener()
    {
        AddButtonClick(_btnFree, () => CollectChips(true));
        // Only requests the ad; the chips are booked when OnVideoAdReward reports this video id.
        AddButtonClick(_btnVideo, () => AdSdkPresenter.Instance.CheckShowReward(_videoId));
        AddButtonClick(_noThanks, Close);
    }

    /// <summary>The level finished by itself: the chips are booked as by the free button.</summary>
    public void CloseAndShowAward() => CollectChips(true);

    private void CollectChips(bool free)
    {
        // Several routes can arrive here, such as a tap and the level ending, and only the first
        // may pay.
        if (_isRewarded) return;
        _isRewarded = true;
        var chips = SkinChipPresenter.Instance;
        // The cards shown are the cards paid; the newbie flag goes into the same record.
        foreach (var e in _randomChipList)
            if (e.showEntry != null)
                chips.AddRewardChipCount(e.gameType, e.showEntry.skinChipId, AmountOf(e), _fromId);
        // Set only when the gift was really dealt, so that later draws become random ones.
        if (_isNewGuide) chips.finishNewGuideReward = true;
        // A free claim from a skin row uses up one of the video position's free uses.
        if (free && _fromId == SkinFromId.skinShop_video)
            AdSdkPresenter.Instance.AddCount(_videoId, UsedType.FREE, 1);
        PlayCollectEffect();
    }

    private void PlayCollectEffect()
    {
        if (modalLayer != null) modalLayer.alpha = 0;
        var landing = _endNode ?? SkinChipInitMgr.EndNode;
        foreach (var item in _chipItemList)
            if (item.card != null)
                TweenTool.ShowIconFlyToEffect(item.card, landing, FlyScale, null, this);
        foreach (var b in new[] { _btnFree, _btnVideo, _noThanks })
            if (b != null)
                UITween.Fade(b, 0f, 0.2f);
        if (contentPane?.GetChild("n19") is { } deco) deco.visible = false;
        onRewardCard?.Invoke();
        // Closed at once: the cards fly on their own layer, and the board under them runs again for the next swipe.
        Close();
    }

    /// <summary>
    /// Runs for a refusal as well as after a claim. The full-screen ad check is left out for a skin
    /// row's video, while the guide check follows either way.
    /// </summary>
    protected override void OnClose()
    {
        if (_fromId != SkinFromId.skinShop_video) AdSdkPresenter.Instance.CheckShowFull(_fullId);
        SkinChipInitMgr.CheckSkinChipGuide();
    }

    protected override void OnExit()
    {
    }
}

/// <summary>Filling and revealing the chip cards of the reward dialog and the chest's card group.</summary>
public static class SkinCards
{
    /// <summary>
    /// A missing card is logged and returned as an item with null parts, so callers must test
    /// item.card before using it. The amount is passed in because it may differ from the entry's
    /// own count.
    /// </summary>
    public static SkinChipRewardDialog.ChipItem Fill(UIComponent parent, int n, SkinChipRewardEntry entry, long amount)
    {
        var card = parent.GetChild("card_" + n.ToString(CultureInfo.InvariantCulture)) as UIComponent;
        var item = new SkinChipRewardDialog.ChipItem
        {
            card = card,
            chipCount = card?.GetChild("chipCount"),
            gameSkin = card?.GetChildByPath("gameSkin.gameSkin"),
        };
        if (card == null)
        {
            Log.Error(Util.ToLogMessage(SkinUtil.Tag, "card_" + n + " is missing"));
            return item;
        }
        if (item.gameSkin != null) item.gameSkin.icon = ScreenUi.PictureUrl(XRedeemHelper.commonPkg, entry.showEntry?.cardUrl);
        ScreenUi.SetLabel(item.chipCount, SkinUtil.ToValueString(amount));
        if (entry.showEntry != null) RedeemScreenUtil.SetPage(card, "level", entry.showEntry.level);
        // Stays hidden until Reveal or the caller shows it.
        card.visible = false;
        return item;
    }

    public static void Reveal(UIComponent card)
    {
        // Reveals run from a delay, and the card may have been disposed in the meantime.
        if (card.isDisposed) return;
        card.visible = true;
        card.GetTransition("come")?.Play();
        (card.GetChild("card") as UILoader)?.component?.GetTransition("come")?.Play();
        UIConfig.PlaySound(SkinChipRewardDialog.DealSound, 1f);
    }
}
