namespace CropSlide.Redeem;

/// <summary>Helpers of the redeem screens that other features read.</summary>
public static class XRedeemHelper
{
    /// <summary>
    /// Whether the skin-chip feature is switched off: maps carry no skin balls and chests show no skin-chip card.
    /// Off while the skin-chip feature is not running, since nothing could collect the chips.
    /// </summary>
    public static bool isSkinChipOff => CropsHarvestPresenter.Instance.isSkinChipOff();
}
