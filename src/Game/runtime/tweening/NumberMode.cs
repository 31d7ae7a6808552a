using CropSlide.Runtime.Utils;

namespace CropSlide.Runtime.Tweening;

/// <summary>How a counting text (<see cref="tw.TextIntFromTo"/>) writes its number.</summary>
public enum NumberMode
{
    /// <summary>Plain decimal digits.</summary>
    Normal = 0,

    /// <summary>Three leading digits and a unit letter (<see cref="Util.ToKMBTUnitString(long)"/>).</summary>
    KMBT = 1,

    /// <summary>Money in ten-thousandths, converted to the player's currency and shown with its decimals (the economy's money text).</summary>
    Currency = 2,

    /// <summary>Digits grouped by thousands (<see cref="Util.ToThousandsString"/>).</summary>
    Thousand = 3,

    /// <summary>Grouped with up to three decimals (<see cref="Util.ToThousandDecimalsString"/>).</summary>
    ThousandDecimals = 4,
}
