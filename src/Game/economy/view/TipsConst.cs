namespace CropSlide.Economy.View;

/// <summary>Where the floating tip and the flying currency icons live in the shared design package.</summary>
public static class TipsConst
{
    /// <summary>The package of the tip view and the flying icons.</summary>
    public const string UiPkg = "Common";

    /// <summary>The tip view's item; also the name every tip carries on the top layer, by which <see cref="BigTips.ClearBigTips"/> finds them.</summary>
    public const string UiName = "新通用提示";

    public const string TipsPath = "ui://" + UiPkg + "/" + UiName;

    /// <summary>Height of a new tip's centre as a fraction of the screen height.</summary>
    public const float TipsHeightPercent = 0.5f;

    /// <summary>The flying gold icon.</summary>
    public const string GoldIconUrl = "ui://" + UiPkg + "/Gold";

    /// <summary>The flying diamond icon.</summary>
    public const string DiamondIconUrl = "ui://" + UiPkg + "/Diamond";
}
