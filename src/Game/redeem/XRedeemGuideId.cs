/*
 * Numbers the redeem guide's steps and works out the next one by adding one, with exceptions where
 * a track branches or skips; reached steps are kept in the player's saved data, so renumbering
 * them would change what existing saves mean.
 */
namespace CropSlide.Redeem;

/// <summary>Redeem guide step numbers and their order.</summary>
public static class XRedeemGuideId
{
    public const int gid1001 = 1001;
    public const int gid2001 = 2001;
    public const int gid2002 = 2002;
    public const int gid2003 = 2003;
    public const int gid2004 = 2004;
    public const int gid2005 = 2005;
    public const int gidV3_3002 = 3002;
    public const int gidV3_3003 = 3003;
    /// <summary>
    /// ClaimDailyDiamondV3 saves this step together with the received flag when the guide's gift is
    /// taken.
    /// </summary>
    public const int gidV3_3004 = 3004;
    public const int gidV3_3005 = 3005;
    public const int gidV3_3006 = 3006;

    /// <summary>The step after <paramref name="guideId"/>: V3 goes 1001 → 3002 → 3003 …; the others 1001 → 2001 → 2002 → 2004 (2003 is skipped) → 2005.</summary>
    public static int GetNextGuideId(int guideId) => GetNextGuideId(guideId, XRedeemPresenter.Instance.xRedeemVersion);

    /// <summary>
    /// Any version but 3, including the undecided 0, takes the 2001 track.
    /// </summary>
    public static int GetNextGuideId(int guideId, int version)
    {
        if (version == 3) return guideId == gid1001 ? gidV3_3002 : guideId + 1;
        if (guideId == gid1001) return gid2001;
        // Both 2002 (2002 + 1 = 2003, replaced) and 2003 itself lead to 2004.
        return guideId + 1 == gid2003 ? gid2004 : guideId + 1;
    }
}
