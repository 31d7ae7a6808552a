using System.Numerics;
using CropSlide.Economy.Reward;

namespace CropSlide.Economy.View;

// The animation as the crops-harvest booking sees it: how many icons the coming payout sends and where they start.
public sealed partial class RewardRefreshAnimation : IRewardCounterAnim
{
    /// <summary>One icon per unit of the payout (at least one, at most <see cref="MaxRewardNum"/>).</summary>
    void IRewardCounterAnim.SetRewardValue(RewardItemType itemType, double num) =>
        SetConfigRewardNum(itemType, double.IsFinite(num) ? (int)Math.Clamp(num, 0, MaxRewardNum) : 0);

    void IRewardCounterAnim.SetRewardPos(RewardItemType itemType, Vector2 pos) =>
        SetConfigRewardPos(itemType, new Vector3(pos, 0f));

    FlyEffectSetup IRewardCounterAnim.GetFlySetup(RewardItemType itemType)
    {
        if (ToAnimationType(itemType) is not { } type) return default;
        var pos = _config.GetRewardPos(type);
        return new FlyEffectSetup(_config.GetRewardNum(type), new Vector2(pos.X, pos.Y), _config.GetEndIcon(type)?.name ?? "");
    }

    /// <summary>The display's configuration (end icons of the flying rewards).</summary>
    public IConfig config => _config;
}
