namespace CropSlide.Economy;

/// <summary>Where the floating tip and the economy's flying icons come from in the UI packages.</summary>
public static class TipsConst
{
    /// <summary>The package of the tip view and the flying icons.</summary>
    public const string UiPkg = "Tips";

    /// <summary>The name every tip carries on the top layer, by which <see cref="BigTips.ClearBigTips"/> finds them.</summary>
    public const string UiName = "新通用提示";

    /// <summary>The tip view's item in <see cref="UiPkg"/>.</summary>
    public const string ItemName = "BigTips";

    public const string TipsPath = "ui://" + UiPkg + "/" + ItemName;

    /// <summary>Height of a new tip's centre as a fraction of the screen height.</summary>
    public const float TipsHeightPercent = 0.5f;

    /// <summary>The flying gold icon.</summary>
    public const string GoldIconUrl = "ui://" + UiPkg + "/goldIcon";

    /// <summary>The flying diamond icon.</summary>
    public const string DiamondIconUrl = "ui://" + UiPkg + "/diamondIcon";
}
