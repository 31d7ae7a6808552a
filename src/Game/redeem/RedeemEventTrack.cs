/*
 * Turns moments of the redeem and skin-chip screens into tracking events. The screen-specific
 * methods fix the event name, format their values as text and pass them to the shared sender,
 * which writes a debug line when logging is on, builds the event and hands it to a replaceable
 * static delegate. Replacing that delegate therefore redirects the events of both screen groups.
 * Values such as the redeem version are read from the presenter at the moment of the call, so call
 * after the state to be reported is set.
 */
using System.Globalization;
using System.Text;
using CropSlide.Runtime.Utils;
using CropSlide.Sdk.Tracking;
using SkinFromId = CropSlide.Redeem.Screens.SkinChipRewardDialog.SkinFromId;

namespace CropSlide.Redeem;

/// <summary>Sends the redeem feature's tracking events: up to two plain values and optional named extras.</summary>
public static class RedeemTrack
{
    public const string Tag = "RedeemEventTrack";

    /// <summary>Where a finished event goes; the tracking service. Tests read the events here.</summary>
    public static Action<Track> commit = t => t.Commit();

    /// <summary>
    /// A null value is left out of the log line but still goes to SdkTrack.Track512 as null.
    /// Sending does not depend on the logging switch.
    /// </summary>
    public static void Track512(string eventName, string? ebk1 = null, string? ebk2 = null, IReadOnlyList<KeyValuePair<string, string>>? expands = null)
    {
        // The text is built only inside this check, so no string work is done while logging is
        // off.
        if (Util.IsLog)
        {
            var sb = new StringBuilder("Statics512:").Append(eventName);
            if (ebk1 != null) sb.Append(" key1=").Append(ebk1);
            if (ebk2 != null) sb.Append(" key2=").Append(ebk2);
            if (expands != null)
            {
                // For a chip gain of game 2 and skin 3 this part reads
                // "arg:[skin_type=2][skin_id=3]"; an empty list still writes "arg:".
                sb.Append("arg:");
                foreach (var (k, v) in expands) sb.Append('[').Append(k).Append('=').Append(v).Append(']');
            }
            Util.LogDebug(Tag, sb.ToString());
        }
        commit(SdkTrack.Track512(eventName, ebk1, ebk2, expands));
    }

    /// <summary>
    /// The invariant culture keeps the sent digits and minus sign the same whatever the device's
    /// language settings.
    /// </summary>
    public static string Num(long v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The delegate is static, so a replacement stays in force across tests until this puts the
    /// committing one back.
    /// </summary>
    public static void ResetForTests() => commit = t => t.Commit();
}

/// <summary>The tracking events of the redeem screens.</summary>
public static class RedeemEventTrack
{
    /// <summary>
    /// Read anew for each event, never cached, so a version change shows in the next event.
    /// </summary>
    private static int version => XRedeemPresenter.Instance.xRedeemVersion;

    public static void Track512(string eventName, string? ebk1 = null, string? ebk2 = null) => RedeemTrack.Track512(eventName, ebk1, ebk2);

    /// <summary>
    /// InitRedeem calls this after its openMoney check, so a click with money features off is not
    /// reported.
    /// </summary>
    public static void ClickRedeemIcon() => Track512("c_redeem_enter");

    public static void ShowRedeem() => Track512("s_redeem", RedeemTrack.Num(version));

    public static void ClickRedeemClose() => Track512("redeem_close");

    /// <summary><paramref name="enterType"/>: the item's cost kind; <paramref name="val2"/>: 1 when the check refused, 0 when it allowed.</summary>
    public static void ClickRedeem(GameOutType enterType, int val2) => Track512("c_redeem", RedeemTrack.Num((int)enterType), RedeemTrack.Num(val2));

    /// <summary>
    /// The game goes out as its enum name and the cost kind as its number: FF paid with Diamond
    /// sends "FF" and "2". Renaming a game or renumbering a cost kind changes the sent data.
    /// </summary>
    public static void ShowRedeemOk(RedeemGameType type, GameOutType outType) => Track512("d_redeem_sus", type.ToString(), RedeemTrack.Num((int)outType));

    public static void ShowCashOutInfo() => Track512("s_instructions");

    /// <summary>
    /// With no game chosen the stored 0 has no enum name, so the value sent is "0".
    /// </summary>
    public static void EnterRedeemNewGuide() => Track512("s_new_gift", XRedeemPresenter.Instance.firstSelectGame.ToString());

    public static void GetRedeemNewGuide() => Track512("get_new_gift");

    /// <summary>
    /// The "v1" is fixed text in the event name and does not follow xRedeemVersion.
    /// </summary>
    public static void ClickRedeemIcon_Guide() => Track512("c_redeem_enter_new_v1");

    public static void ClickRedeemClose_Guide() => Track512("redeem_close_new_v1");

    /// <summary>A guide step shown; in V3 some steps also send their V3 progress event.</summary>
    public static void ShowGuide(int guideId)
    {
        // Sent in every version, before the V3 check below.
        Track512("yxb_show_guide", RedeemTrack.Num(guideId));
        if (version != 3) return;
        // Step gidV3_3003 gives 5 and so sends "exchange_guide_v3_5"; a step not listed gives 0,
        // which sends no progress event.
        var key = guideId switch
        {
            XRedeemGuideId.gid1001 => 1,
            XRedeemGuideId.gidV3_3002 => 3,
            XRedeemGuideId.gidV3_3003 => 5,
            XRedeemGuideId.gidV3_3004 => 7,
            XRedeemGuideId.gidV3_3005 => 8,
            _ => 0,
        };
        if (key != 0) TrackGuideEventV3(RedeemTrack.Num(key));
    }

    /// <summary>
    /// The key becomes part of the event name, not a value. There is no version check here, so the
    /// caller must make it, as ShowGuide does.
    /// </summary>
    public static void TrackGuideEventV3(string key) => Track512("exchange_guide_v3_" + key);

    public static void ChooseFirstGame(RedeemGameType type) => Track512("choose_first_game", type.ToString());

    public static void ChooseNextGame(RedeemGameType type, RedeemGameType type2) => Track512("choose_next_game", type.ToString(), type2.ToString());

    public static void OnChooseFirstDialogShow() => Track512("s_choose_first_game", RedeemTrack.Num(version));

    public static void OnChooseNextDialogShow() => Track512("s_choose_next_game");

    public static void OnClickReselectGameBtn() => Track512("c_reselect_game");

    public static void OnReselectGameDialogShow() => Track512("s_reselect_game");

    public static void CancelReselectMainGame() => Track512("cancel_reselect_game");

    /// <summary>key2: 2 while the game was made the main game fewer than two times, else 1.</summary>
    public static void SubmitReselectMainGame(RedeemGameType gameType) =>
        Track512("reselect_game", gameType.ToString(), XRedeemPresenter.Instance.GetGameSelectTimes(gameType) < 2 ? "2" : "1");

    public static void ClickDailyDiamondOpen() => Track512("c_daily_reward");

    public static void OnDailyDiamondDialogShow() => Track512("s_daily_reward");

    public static void ClickDailyDiamondClaim() => Track512("claim_daily_reward");

    // The V3 account dialog's events, without values.
    public static void ShowLoginPage() => Track512("s_login_page");

    public static void ClickBackGameChoose() => Track512("c_back_game_choose");

    public static void ClickSubmitLate() => Track512("c_sumbit_late");

    public static void ClickSubmitGameId() => Track512("c_sumbit_game_id");
}

/// <summary>The tracking events of the skin-chip screens.</summary>
public static class SkinChipEventTrack
{
    public static void Track512(string eventName, string? ebk1 = null, string? ebk2 = null,
        IReadOnlyList<KeyValuePair<string, string>>? expands = null) => RedeemTrack.Track512(eventName, ebk1, ebk2, expands);

    public static void ShowSkinRedeem() => Track512("skin_redeem", RedeemTrack.Num(XRedeemPresenter.Instance.xRedeemVersion));

    public static void ShowSkinReward(RedeemGameType gameType, int skinChipId) => Track512("skin_show", gameType.ToString(), RedeemTrack.Num(skinChipId));

    /// <summary>
    /// A separate event from the "d_redeem_sus" of ShowRedeemOk; it carries the game but no cost
    /// kind.
    /// </summary>
    public static void ShowSuccess(RedeemGameType gameType) => Track512("s_redeem_sus", gameType.ToString());

    /// <summary>key1: the skin's chips after the gain with one decimal; the game as a number in the extras.</summary>
    public static void OnSkinChipReward(long curCount, RedeemGameType type, SkinFromId fromId, int skinChipId) =>
        Track512("get_skin", (curCount / 10000.0).ToString("0.#", CultureInfo.InvariantCulture), RedeemTrack.Num((int)fromId),
            new[]
            {
                new KeyValuePair<string, string>("skin_type", RedeemTrack.Num((int)type)),
                new KeyValuePair<string, string>("skin_id", RedeemTrack.Num(skinChipId)),
            });
}
