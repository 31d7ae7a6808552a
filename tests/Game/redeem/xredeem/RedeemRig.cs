using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using CropSlide.Economy;
using CropSlide.Economy.Config;
using CropSlide.Economy.Reward;
using CropSlide.Engine.Storage;
using CropSlide.Redeem;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Data;
using CropSlide.Sdk.Tracking;
using CropSlide.Tests.Economy;

namespace CropSlide.Tests.Cashout;

/// <summary>
/// Starts the redeem presenters with a packaged configuration (optionally edited), A/B values and the money switch
/// staged, and the game clock set; tracked events are kept in <see cref="Tracked"/>.
/// </summary>
internal static class RedeemRig
{
    public const long Now = 1_700_000_000;

    public static XRedeemPresenter XRedeem => XRedeemPresenter.Instance;

    public static SkinChipPresenter Chips => SkinChipPresenter.Instance;

    public static RewardPresenter Ledger => RewardPresenter.Instance;

    public static readonly List<Track> Tracked = new();

    public static Dictionary<string, string> Ab { get; } = new();

    public static bool Money { get; set; } = true;

    /// <summary>A new player of redeem version <paramref name="version"/> (0: the A/B default), money features on.</summary>
    public static void Start(int version = 1, Action<JsonObject>? editDoc = null, bool enterMainScene = true,
        string config = CoreDataPresenter.DefaultConfigName)
    {
        Ab.Clear();
        if (version != 0) Ab["change_pages_version"] = version.ToString(CultureInfo.InvariantCulture);
        Money = true;
        if (editDoc != null || config != CoreDataPresenter.DefaultConfigName)
            EconomyRig.ServeMetas(new Dictionary<string, string>
            {
                [CoreDataPresenter.DefaultConfigName] = editDoc == null ? EconomyRig.Packaged(config) : EconomyRig.Edited(config, editDoc),
            });
        Stage();
        EconomyRig.Start(enterMainScene);
        SPlayer.curTime = Now;
        // The HUD's set-up asks for the version first, as a new player's first screen does.
        if (enterMainScene) _ = XRedeem.xRedeemVersion;
    }

    /// <summary>Keeps the store and the staging, starts a new run (every presenter reloads its record).</summary>
    public static void Restart()
    {
        EconomyRig.Restart();
        Stage();
        SPlayer.curTime = Now;
    }

    /// <summary>Stages the A/B values of a new player of <paramref name="version"/> with money features on, for a world another rig starts.</summary>
    public static void StageOnly(int version)
    {
        Ab.Clear();
        Ab["change_pages_version"] = version.ToString(CultureInfo.InvariantCulture);
        Money = true;
        Stage();
    }

    private static void Stage()
    {
        Tracked.Clear();
        RedeemTrack.commit = Tracked.Add;
        EconomyBridge.getFunAbInt = (server, key, d) =>
            server == GameAbData.AbServerGame && Ab.TryGetValue(key, out var v) && int.TryParse(v, CultureInfo.InvariantCulture, out var i) ? i : d;
        EconomyBridge.getFunAbString = (server, key, d) => server == GameAbData.AbServerGame && Ab.TryGetValue(key, out var v) ? v : d;
        EconomyBridge.allowGameFun = () => Money;
        XRedeemPresenter.isNetworkOk = () => true;
    }

    /// <summary>Sets a ledger balance to exactly <paramref name="atoms"/>.</summary>
    public static void SetBalance(RewardItemType type, long atoms)
    {
        Ledger.Clear(type);
        Ledger.AddAtom(type, atoms, 0, 0);
    }

    public static XREDEEM.XRedeemData StoredRecord() =>
        GameJson.Deserialize(Decode(Prefs.GetString("__Option_XREDEEM.XRedeemData")), CropSlide.Redeem.RedeemJson.Game.XRedeemData)!;

    public static string Decode(string base64) => Encoding.UTF8.GetString(Convert.FromBase64String(base64));

    public static string Encode(string json) => Convert.ToBase64String(Encoding.UTF8.GetBytes(json));

    /// <summary>The first item of the configuration with that cost kind, cheapest first.</summary>
    public static RedeemConfig.ItemMeta Item(GameOutType type) =>
        XRedeem.redeemMeta!.Values.Where(i => i.outType == (int)type).OrderBy(i => i.collectTarget).First();
}
