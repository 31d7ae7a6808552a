using System.Globalization;
using CropSlide.Engine.Core;
using CropSlide.Runtime.Utils;
using SkinFromId = CropSlide.Redeem.Screens.SkinChipRewardDialog.SkinFromId;

namespace CropSlide.Redeem;

/// <summary>One skin as the chip screens show it.</summary>
public class SkinChipShowEntry
{
    public RedeemGameType gameType;
    public int skinChipId;
    public string name = "";
    public string info = "";
    public string cardUrl = "";
    public string iconUrl = "";
    public double progress;
    public long curCount;
    public long maxCount;
    public long rewardTime;
    public string level = "";

    /// <summary>Within a tenth of a chip of the full set.</summary>
    public bool isClaimLimit;

    public int index;
}

/// <summary>One draw: chip atoms for one skin.</summary>
public class SkinChipRewardEntry
{
    public long rewardChipCount;
    public SkinChipShowEntry? showEntry;
    public RedeemGameType gameType;
}

/// <summary>What the chip reward dialog opens with.</summary>
public class SkinChipRewardInfo
{
    public RedeemGameType gameType = RedeemGameType.Error;
    public SkinFromId fromId = SkinFromId.game_fullAd;
    public int rewardCount;
    public bool isNewGuide;
    public SkinChipShowEntry? showEntry;

    /// <summary>The UI node where flying chips land.</summary>
    public object? endNode;
}

/// <summary>Small helpers of the skin chips: their log lines, weighted picks and chip texts.</summary>
public static class SkinUtil
{
    public const string Tag = "SkinChip";

    public static void LogTag(params object?[] args)
    {
        if (!Util.IsLog) return;
        try
        {
            Util.nativeLog(Tag + ": " + string.Join(", ", args.Select(a => a == null ? "null" : Convert.ToString(a, CultureInfo.InvariantCulture))));
        }
        catch (Exception e) when (e is FormatException or InvalidCastException)
        {
            Log.Error("Log Error:" + e.Message);
        }
    }

    /// <summary>
    /// The game's weighted draw (<see cref="RandomUtil.RandomWeightIndex"/>) logged under the skin-chip tag, with −1
    /// (logged) in place of index 0 when the weights sum to 0 or less, so a game without drawable skins draws none.
    /// </summary>
    public static int GetRandomWeightIndex(int[]? weights, string logTag)
    {
        var draw = RandomUtil.DrawWeighted(weights);
        if (draw.index < 0)
        {
            if (Util.IsLog) LogTag(logTag, "Error totalKey = " + draw.total);
            return -1;
        }
        if (Util.IsLog) LogTag(logTag, "randomKey = " + draw.key);
        return draw.index;
    }

    /// <summary>
    /// Chip atoms as chips with at most one decimal, cut (never rounded up, so a set one atom short never shows as
    /// full); a leading "0" only where the text would start with the decimal separator (5000 atoms give "0.5").
    /// </summary>
    public static string ToValueString(long atoms)
    {
        var x = Math.Truncate(atoms / 1000.0) / 10.0;
        var text = x.ToString("###,###.#", CultureInfo.CurrentCulture);
        var sep = CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator;
        if (text.Length == 0) return "0";
        return text.StartsWith(sep, StringComparison.Ordinal) ? "0" + text : text;
    }
}
