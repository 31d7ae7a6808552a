using CropSlide.Economy.Currencies;
using CropSlide.Economy.Reward;
using CropSlide.Economy.View;
using CropSlide.Runtime.Tweening;

namespace CropSlide.Economy;

/// <summary>The reset path of every process-wide state of the economy (a fresh world for tests).</summary>
public static class EconomyWorld
{
    /// <summary>Plugs the economy into the runtime: the counting texts' money mode shows local money.</summary>
    public static void Wire() => tw.currencyText = v => Currency.ToRateMoneyString(v * 0.0001, false);

    public static void ResetForTests()
    {
        EconomyBridge.Reset();
        Currency.ResetForTests();
        RewardPresenter.ResetForTests();
        BigTips.ResetForTests();
    }
}
