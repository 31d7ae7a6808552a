using CropSlide.Economy;

namespace CropSlide.Runtime;

#pragma warning disable CS8981 // The game's tween toolkit is spelled in lower case on purpose.
public static partial class tw
#pragma warning restore CS8981
{
    // The counting texts' money mode: the same digits as the counters' end values.
    private static partial string CurrencyText(long v) => Currency.ToRateMoneyString(v * 0.0001, false);
}
