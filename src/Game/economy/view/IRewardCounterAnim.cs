using System.Numerics;
using CropSlide.Economy.Reward;
namespace CropSlide.Economy.View;

/// <summary>
/// What the crops-harvest booking needs of the head-up display's counter animation: the amount of a payout that is
/// about to arrive, and where the next flying icons start.
/// </summary>
public interface IRewardCounterAnim
{
    /// <summary>A payout of <paramref name="num"/> units of <paramref name="itemType"/> is on its way to the ledger.</summary>
    void SetRewardValue(RewardItemType itemType, double num);

    /// <summary>The start point (screen pixels) of the next flying icons of <paramref name="itemType"/>.</summary>
    void SetRewardPos(RewardItemType itemType, Vector2 pos);

    /// <summary>Icon count, start point and end icon of the flying icons of <paramref name="itemType"/>.</summary>
    FlyEffectSetup GetFlySetup(RewardItemType itemType);
}

/// <summary>How one payout's flying icons look: how many, from where, and which icon of the display they fly to.</summary>
public readonly record struct FlyEffectSetup(int count, Vector2 startPos, string endIcon);

/// <summary>A request to fly reward icons from the game world to the display, handed to the game controller.</summary>
/// <param name="animationType">0 = gold, 3 = diamonds.</param>
public readonly record struct FlyEffectRequest(int animationType, int count, Vector2 startPos, float scale, string endIcon);
