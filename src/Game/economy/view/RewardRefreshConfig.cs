using System.Numerics;
using CropSlide.Economy.Reward;
using CropSlide.Engine.UI;

namespace CropSlide.Economy.View;

/// <summary>
/// The head-up display's side of the counter animation: gold and diamonds only (every other type gets nothing,
/// 0 or no icon). Texts are written through the ledger's own formatter, so a roll ends on the static text.
/// </summary>
public sealed class RewardRefreshConfig : RewardRefreshAnimation.IConfig
{
    /// <summary>Address of the flying gold icon; the level rewards may point it at their own icon.</summary>
    public static string goldUrl = TipsConst.GoldIconUrl;

    /// <summary>Address of the flying diamond icon.</summary>
    public static string diamondUrl = TipsConst.DiamondIconUrl;

    /// <summary>Sound of a gold icon arriving.</summary>
    public const string GoldFlyFinishSound = "Audio/008_get_coin";

    /// <summary>Sound of a diamond icon arriving.</summary>
    public const string DiamondFlyFinishSound = "Audio/游戏币通用钻石音效";

    private static readonly Vector3 NoPos = new(1, 1, 1);

    public UIText? m_GoldTextField;
    public UIText? m_DiamondTextField;
    public UIObject? m_GoldTarget;
    public UIObject? m_DiamondTarget;

    // One icon until the booking says how many: an effect always shows at least one.
    public int m_GoldCreateNum = 1;
    public Vector3 m_GoldCreatePos;
    public int m_DiamondCreateNum = 1;
    public Vector3 m_DiamondCreatePos;

    /// <summary>The HUD's counters: the two texts and the icons the coins fly to.</summary>
    public RewardRefreshConfig(UIText? goldText, UIText? diamondText, UIObject? goldTarget, UIObject? diamondTarget)
    {
        m_GoldTextField = goldText;
        m_DiamondTextField = diamondText;
        m_GoldTarget = goldTarget;
        m_DiamondTarget = diamondTarget;
    }

    public UIObject? GetEndIcon(RewardRefreshAnimation.AnimationType type) => type switch
    {
        RewardRefreshAnimation.AnimationType.Gold => m_GoldTarget,
        RewardRefreshAnimation.AnimationType.Diamond => m_DiamondTarget,
        _ => null,
    };

    public string? GetAnimationUrl(RewardRefreshAnimation.AnimationType type) => type switch
    {
        RewardRefreshAnimation.AnimationType.Gold => goldUrl,
        RewardRefreshAnimation.AnimationType.Diamond => diamondUrl,
        _ => null,
    };

    public string? GetFlyFinishSound(RewardRefreshAnimation.AnimationType type) => type switch
    {
        RewardRefreshAnimation.AnimationType.Gold => GoldFlyFinishSound,
        RewardRefreshAnimation.AnimationType.Diamond => DiamondFlyFinishSound,
        _ => null,
    };

    public long GetCurrentValue(RewardRefreshAnimation.AnimationType type) => type switch
    {
        RewardRefreshAnimation.AnimationType.Gold => RewardPresenter.Instance.goldAtom,
        RewardRefreshAnimation.AnimationType.Diamond => RewardPresenter.Instance.diamondAtom,
        _ => 0,
    };

    public string? GetRewardSound(RewardRefreshAnimation.AnimationType type) => null;

    public void UpdateCurrentText(RewardRefreshAnimation.AnimationType type, long value)
    {
        var field = type switch
        {
            RewardRefreshAnimation.AnimationType.Gold => m_GoldTextField,
            RewardRefreshAnimation.AnimationType.Diamond => m_DiamondTextField,
            _ => null,
        };
        if (field == null || field.isDisposed) return;
        field.text = RewardRefreshAnimation.ToCounterText(type, value);
    }

    /// <summary>At least one icon is sent.</summary>
    public void SetRewardNum(RewardRefreshAnimation.AnimationType type, int num)
    {
        if (type == RewardRefreshAnimation.AnimationType.Gold) m_GoldCreateNum = Math.Max(1, num);
        else if (type == RewardRefreshAnimation.AnimationType.Diamond) m_DiamondCreateNum = Math.Max(1, num);
    }

    public int GetRewardNum(RewardRefreshAnimation.AnimationType type) => type switch
    {
        RewardRefreshAnimation.AnimationType.Gold => m_GoldCreateNum,
        RewardRefreshAnimation.AnimationType.Diamond => m_DiamondCreateNum,
        _ => 0,
    };

    public void SetRewardPos(RewardRefreshAnimation.AnimationType type, Vector3 pos)
    {
        if (type == RewardRefreshAnimation.AnimationType.Gold) m_GoldCreatePos = pos;
        else if (type == RewardRefreshAnimation.AnimationType.Diamond) m_DiamondCreatePos = pos;
    }

    public Vector3 GetRewardPos(RewardRefreshAnimation.AnimationType type) => type switch
    {
        RewardRefreshAnimation.AnimationType.Gold => m_GoldCreatePos,
        RewardRefreshAnimation.AnimationType.Diamond => m_DiamondCreatePos,
        _ => NoPos,
    };

    /// <summary>Extra listeners of other counters; the HUD's two counters need none.</summary>
    public void InitOtherListener(Action? refresh, Action? onCountChange, Action? onShowFlyEffect, Action? onNumberRoll)
    {
    }
}
