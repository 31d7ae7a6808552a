using System.Numerics;
using CropSlide.Economy.Reward;
using CropSlide.Economy.View;
using CropSlide.Runtime.Core;

namespace CropSlide.Redeem;

public sealed partial class CropsHarvestPresenter
{
    /// <summary>The head-up display's counter animation; null until the display hands it over.</summary>
    public IRewardCounterAnim? rewarAnim;

    /// <summary>
    /// Launches flying reward icons from the game world; the game controller sets it. Null: no icons fly, the
    /// booking still happens.
    /// </summary>
    public Action<FlyEffectRequest>? flyEffect;

    /// <summary>Takes the display's counter animation, which learns of every coming payout from now on.</summary>
    public void InitRewarAnim(IRewardCounterAnim rewardRefreshConfig) => rewarAnim = rewardRefreshConfig;

    /// <summary>Where the next flying icons of <paramref name="rewardItemType"/> start; ignored before the animation exists.</summary>
    public void SetRewardPos(RewardItemType rewardItemType, Vector2 pos) => rewarAnim?.SetRewardPos(rewardItemType, pos);

    /// <summary>
    /// Books <paramref name="num"/> diamonds after <paramref name="duration"/> seconds of game time.
    /// <see cref="FlyIconsThenRoll"/> flies icons at once and books with the number roll; the ledger's effects
    /// (<see cref="RewardEffect"/>) pass through; anything else books silently. A duration of 0 or less books now.
    /// </summary>
    public void AddDiamond(double num, int showEffect, float duration, float scale) =>
        Book(RewardItemType.Diamond, num, showEffect, duration, scale);

    /// <summary>Books <paramref name="num"/> gold after <paramref name="duration"/> seconds, like <see cref="AddDiamond"/>.</summary>
    public void AddGold(double num, int showEffect, float duration, float scale) =>
        Book(RewardItemType.Gold, num, showEffect, duration, scale);

    /// <summary>Spends diamonds from the ledger (not a redemption); false when the balance does not cover them.</summary>
    public bool CostDiamond(double num) => RewardPresenter.Instance.Cost(RewardItemType.Diamond, num, RewardWay.Other);

    /// <summary>Spends gold from the ledger (not a redemption); false when the balance does not cover it.</summary>
    public bool CostGold(double num) => RewardPresenter.Instance.Cost(RewardItemType.Gold, num, RewardWay.Other);

    /// <summary>The booking effect that flies the icons at once, through <see cref="flyEffect"/>, and rolls the counter.</summary>
    public const int FlyIconsThenRoll = 3;

    private void Book(RewardItemType type, double num, int showEffect, float duration, float scale)
    {
        rewarAnim?.SetRewardValue(type, num);
        if (showEffect == FlyIconsThenRoll)
        {
            var setup = rewarAnim?.GetFlySetup(type) ?? default;
            flyEffect?.Invoke(new FlyEffectRequest(type == RewardItemType.Diamond ? 3 : 0, setup.count, setup.startPos, scale,
                setup.endIcon ?? ""));
            showEffect = RewardEffect.Roll;
        }
        if (duration <= 0f)
        {
            RewardPresenter.Instance.Add(type, num, showEffect);
            return;
        }
        var effect = showEffect;
        SPlayer.timer.SetTimer(duration, () => RewardPresenter.Instance.Add(type, num, effect), null, 1);
    }
}
