using System.Text.Json;
using CropSlide.Economy;
using CropSlide.Economy.Config;
using CropSlide.Engine.Core;
using CropSlide.Runtime.Data;

namespace CropSlide.Redeem;

/// <summary>
/// The redeem and skin-chip sections of the numerical configuration (parsed once per run from its raw text) and the
/// A/B switches of the redeem screens. Read only after main-scene entry, like every read of the configuration.
/// </summary>
public sealed class XRedeemAbUtil
{
    public const string defaultChooseStrV3 = "2,3,6,1,5,4";
    public const string DefaultChooseStr = "1,2,3,4,5,6,7,8,9";

    /// <summary>The two extra sections of the configuration text.</summary>
    public sealed class XRedeemCoreConfig
    {
        public RedeemConfig? redeems;
        public SkinChipConfig? skinChip;
    }

    private static XRedeemAbUtil? _instance;

    private RedeemConfig? _redeemConfig;
    private SkinChipConfig? _skinChipConfig;

    public static XRedeemAbUtil instance => _instance ??= new XRedeemAbUtil();

    public RedeemConfig? redeemConfig
    {
        get
        {
            if (_redeemConfig != null) return _redeemConfig;
            var parsed = Parse("redeemConfig parse error:");
            if (parsed?.redeems == null)
            {
                if (parsed != null) Log.Error("RedeemConfig配置错误，GameCoreConfig字符串里没有配置redeems");
                return null;
            }
            return _redeemConfig = parsed.redeems;
        }
    }

    public SkinChipConfig? skinChipConfig
    {
        get
        {
            if (_skinChipConfig != null) return _skinChipConfig;
            var parsed = Parse("SkinChipConfig parse error:");
            if (parsed?.skinChip == null)
            {
                if (parsed != null) Log.Error("SkinChipConfig配置错误，GameCoreConfig字符串里没有配置skinChip");
                return null;
            }
            return _skinChipConfig = parsed.skinChip;
        }
    }

    private static XRedeemCoreConfig? Parse(string errorPrefix)
    {
        try
        {
            return GameJson.Deserialize(CoreDataPresenter.GameCoreConfigOriginData, RedeemJson.Game.XRedeemCoreConfig) ?? new XRedeemCoreConfig();
        }
        catch (JsonException e)
        {
            Log.Error(errorPrefix + e);
            return null;
        }
    }

    /// <summary>Redeem version for new players.</summary>
    public static int abVersion => AbInt("change_pages_version", 3);

    /// <summary>Task level needed by task items.</summary>
    public static int abTargetLv => AbInt("targt_level", XRedeemPresenter.Instance.TaskTargetConfig);

    /// <summary>Task items are listed only when the switch is 1.</summary>
    public static bool openTaskRedeem => AbInt("show_add_redeem", 2) == 1;

    /// <summary>Available games, comma-separated; V3 reads its own key.</summary>
    public static string chooseGameAbStr =>
        XRedeemPresenter.Instance.xRedeemVersion == 3 ? chooseGameAbStrV3 : AbString("choose_games", DefaultChooseStr);

    public static string chooseGameAbStrV3 => AbString("choose_games_v3", defaultChooseStrV3);

    private static int AbInt(string key, int defaultValue) => EconomyBridge.getFunAbInt(GameAbData.AbServerGame, key, defaultValue);

    private static string AbString(string key, string defaultValue) =>
        EconomyBridge.getFunAbString(GameAbData.AbServerGame, key, defaultValue);

    /// <summary>Forgets the cached sections (a fresh world for tests).</summary>
    public static void ResetForTests() => _instance = null;
}
