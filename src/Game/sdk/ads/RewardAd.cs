using CropSlide.Sdk.Bridge;
using CropSlide.Sdk.Tracking;

namespace CropSlide.Sdk.Ads;

/// <summary>
/// A rewarded-video position. No filter stands between the player and a video; the position tells the native side
/// when the page offering it is on screen and counts a show when the native side reports that the video appeared.
/// </summary>
public sealed class RewardAd : AdPosition
{
    private bool _hasPerShow;

    public RewardAd(string name, int positionId)
        : base(name, positionId)
    {
    }

    protected override string KindName => "RewardAd";

    /// <summary>The offering page was reported and its button not yet pressed.</summary>
    public bool hasPerShow => _hasPerShow;

    public new RewardAd AddAdFilter(params IAdFilter[] filters)
    {
        base.AddAdFilter(filters);
        return this;
    }

    /// <summary>The page offering the video is on screen: tells the native side and starts loading.</summary>
    public void PreShow(AdEvent? adEvent)
    {
        var e = CompleteEvent(adEvent);
        Mgr.Instance.AdPageShow(PositionId, e);
        _hasPerShow = true;
        LoadAd();
    }

    /// <summary>
    /// Shows the video. The reward action runs on the main thread when the reward is granted, the fail action when the
    /// video fails; a video closed without reward calls neither.
    /// </summary>
    public void Load2ShowRewardAd(Action? rewardAction, Action? failAction, AdEvent? adEvent)
    {
        var e = CompleteEvent(adEvent);
        if (_hasPerShow)
        {
            Mgr.Instance.AdPageClick(PositionId, e);
            _hasPerShow = false;
        }
        AddAdListener(PositionId, OnAdAdAction);
        Mgr.Instance.Load2ShowRewardAd(PositionId, e, rewardAction, failAction);
    }

    /// <summary>Whether the filters allow a show now.</summary>
    public bool IsCanShow() => CheckFilter4Show();

    /// <summary>This position's listener while a video runs: counts the show, and leaves once the video is over.</summary>
    public void OnAdAdAction(AdType type)
    {
        switch (type)
        {
            case AdType.AdReward or AdType.AdClose or AdType.AdFail:
                RemoveAdListener(PositionId, OnAdAdAction);
                break;
            case AdType.AdShow:
                OnFilterShow();
                break;
        }
    }

    /// <summary>Rewarded videos the native side has shown.</summary>
    public int GetRewardAdTimes() => Mgr.Instance.GetInt("RewardAdTimes");
}
