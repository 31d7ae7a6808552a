using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using CropSlide.Economy.Config;
using CropSlide.Economy.View;
using CropSlide.Engine.Core;
using CropSlide.Engine.Storage;
using CropSlide.Engine.UI;
using CropSlide.Runtime.Data;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Language;
using CropSlide.Runtime.Utils;
using CropSlide.Sdk.Ads;
using CropSlide.Sdk.Bridge;

namespace CropSlide.Redeem.Screens;

/// <summary>
/// The redeem testers' panel behind "btnTest" of the redeem and skin homes (test mode only): the economy state,
/// the redeem version, pinning a numerical version, balances, the daily gift, skin-chip progress and the A/B game
/// lists served off the phone.
/// </summary>
public sealed class XRedeemTestModeDialog : STestPanelDialog<XRedeemTestModeDialog>
{
    public const string Tag = "XRedeemTestMode";

    /// <summary>Amounts of the "+钻石"/"+金币" buttons, in units.</summary>
    public static readonly double[] AddAmounts = { 0.05, 0.5, 10, 50, 100, 500, 1000, 10000, 100000, 1000000 };

    public static readonly int[] PinVersions = { 101, 102, 103, 104, 105 };

    public static readonly int[] ChipPercents = { 50, 90, 99, 100 };

    public static readonly long[] CoolingCuts = { 240, 60, 10 };

    /// <summary>The largest balance the inputs set, in units.</summary>
    public const long MaxInputUnits = 1_000_000_000;

    /// <summary>The row that confirms pinning a numerical version.</summary>
    public const string PinRowName = "pinConfirm";

    public const string ChooseGamesKey = "choose_games";
    public const string ChooseGamesV3Key = "choose_games_v3";

    /// <summary>Once set, the test buttons and test lists of the redeem and skin screens stay hidden for the rest of the run.</summary>
    public static bool HideTestBtn;

    /// <summary>How the app quits after a numerical version was pinned; tests watch it.</summary>
    public static Action quitApp = Application.Quit;

    private UITextInput? _gamesInput;
    private UIObject? _pinRow;
    private int _pendingPin;

    public XRedeemTestModeDialog()
        : base(XRedeemHelper.commonPkg)
    {
    }

    /// <summary>The version waiting for the tester's confirmation; 0 when none.</summary>
    public int pendingPin => _pendingPin;

    private static XRedeemPresenter Redeem => XRedeemPresenter.Instance;

    protected override void AddRows()
    {
        AddLine(() => "游戏币版本:V" + Redeem.xRedeemVersion.ToString(CultureInfo.InvariantCulture));
        foreach (var v in XRedeemPresenter.supportVersions)
            AddTestBtn("游戏币版本=" + v.ToString(CultureInfo.InvariantCulture), () => SetRedeemVersion(v), false);

        AddLine(() =>
        {
            var c = CoreDataPresenter.GameCoreConfig;
            return string.Format(CultureInfo.InvariantCulture, "数值版本:{0}_{1}_{2}", c.version, c.subVersion, c.minSubVersion);
        });
        OnInputDone(AddTestInput("输入数值版本=", null, false), (field, text) =>
        {
            field.text = "";
            if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v > 0) ArmPin(v);
            else ShowFormatTip();
        });
        foreach (var v in PinVersions) AddTestBtn("数值版本=" + v.ToString(CultureInfo.InvariantCulture), () => ArmPin(v), false);
        // Pinning wipes every record: it only happens from this row, which says so, after a version was picked.
        _pinRow = AddTestBtn(PinRowName, ConfirmPin, false);
        RefreshPinRow();
        LanguageMgr.listener.OnLanguageChange(this, RefreshPinRow);

        AddBalanceRows(GameOutType.Diamond, "钻石", () => XRedeemRewardUtil.diamondStr, () => XRedeemHelper.configAdapter.diamondProgress,
            d => d.ToString(CultureInfo.InvariantCulture));
        AddBalanceRows(GameOutType.Gold, "金币", () => XRedeemRewardUtil.goldStr, () => XRedeemHelper.configAdapter.goldProgress,
            XRedeemRewardUtil.ToThousandDecimalsString);

        AddLine("=================================");
        AddTestBtn("打开游戏选择", () =>
        {
            SDialogManager.instance.CloseAllDialog();
            Redeem.ClearSelectGameData_Test();
            RedeemInitMgr.OpenSelectGameDialog();
        }, true);
        AddTestBtn("隐藏测试按钮", () =>
        {
            if (LanguageMgr.languageTestBtn is { isDisposed: false } language) language.visible = false;
            HideTestBtn = true;
            SDialogManager.instance.CloseAllDialog();
        }, true);
        AddTestBtn("每日钻石重置", () => Redeem.hasGetDailyDiamond = false, true);
        AddLine(() => "广告开关, 当前Video=" + (!AdSdkPresenter.Instance.Test_FREE_VIDEO) + ", 当前Full=" + (!AdSdkPresenter.Instance.Test_FREE_FULL));
        AddTestBtn("广告-Video", () => AdSdkPresenter.Instance.Test_FREE_VIDEO = !AdSdkPresenter.Instance.Test_FREE_VIDEO, false);
        AddTestBtn("广告-Full", () => AdSdkPresenter.Instance.Test_FREE_FULL = !AdSdkPresenter.Instance.Test_FREE_FULL, false);

        AddLine("===========皮肤碎片===========");
        foreach (var p in ChipPercents)
            AddTestBtn(string.Format(CultureInfo.InvariantCulture, "碎片={0}%", p),
                () => SkinChipPresenter.Instance.test_SetRewardChipProgressAll(p / 100f + 0.000001f), true);
        AddTestBtn("清除皮肤数据", SkinChipPresenter.Instance.test_ClearData, true);
        foreach (var s in CoolingCuts)
            AddTestBtn("减少冷却" + s.ToString(CultureInfo.InvariantCulture), () => SkinChipPresenter.Instance.test_allCoolingTime(s), false);

        AddLine("=========== 选择游戏 ===========");
        AddLine(() => string.Format(CultureInfo.InvariantCulture, "当前输入:choose_games={0}", TestAbMember(ChooseGamesKey)));
        AddLine(() => string.Format(CultureInfo.InvariantCulture, "当前输入:choose_games_v3={0}", TestAbMember(ChooseGamesV3Key)));
        _gamesInput = AddTestInput("输入游戏列表 1,2,3,4", null, false);
        if (_gamesInput != null) _gamesInput.maxLength = 0;
        AddTestBtn("确定输入", ConfirmGames, false);
        for (var n = 3; n <= 9; n++)
        {
            var list = string.Join(",", Enumerable.Range(1, n));
            AddTestBtn(list, () =>
            {
                if (_gamesInput != null) _gamesInput.text = list;
                ShowTip("选择后，确定输入");
            }, false);
        }
    }

    // ---- redeem version ----

    private static void SetRedeemVersion(int v)
    {
        Redeem.xRedeemVersion = v;
        // The homes of the new version need their packages before the next entrance tap.
        XRedeemHelper.screens?.PreloadUiAssets(v);
        Util.LogDebug(Tag, "游戏币版本=V" + v);
        SDialogManager.instance.CloseAllDialog();
    }

    // ---- balances ----

    private void AddBalanceRows(GameOutType type, string name, Func<string> balance, Func<double> progress, Func<double, string> amountText)
    {
        AddLine(() => name + ":" + balance() + ", 万分比:" + progress().ToString(CultureInfo.InvariantCulture));
        foreach (var d in AddAmounts)
            AddTestBtn("+" + name + ": " + amountText(d), () => AddAtoms(type, (long)((float)d * 10000f)), false);
        AddTestBtn(name + "清零", () => AddAtoms(type, -BalanceAtoms(type)), false);
        OnInputDone(AddTestInput("输入" + name + "=", null, false), (field, text) =>
        {
            if (!TryUnitsToAtoms(text, out var atoms))
            {
                ShowFormatTip();
                return;
            }
            field.text = "";
            AddAtoms(type, atoms - BalanceAtoms(type));
        });
    }

    /// <summary>
    /// Reads a typed amount of units (digits with at most one decimal point, at most <see cref="MaxInputUnits"/>) as
    /// atoms, exactly: "4.5" is 45000. False for anything else: signs, exponents, separators, text, parts of an atom.
    /// </summary>
    public static bool TryUnitsToAtoms(string text, out long atoms)
    {
        atoms = 0;
        if (!decimal.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var units) || units > MaxInputUnits)
            return false;
        // Part of an atom would be cut off without a word: "0.00001" would set the balance to 0.
        var exact = units * 10000m;
        if (exact != decimal.Truncate(exact)) return false;
        atoms = (long)exact;
        return true;
    }

    private static long BalanceAtoms(GameOutType type) => type == GameOutType.Gold ? XRedeemRewardUtil.goldAtom : XRedeemRewardUtil.diamondAtom;

    private static void AddAtoms(GameOutType type, long atoms)
    {
        XRedeemRewardUtil.AddRewardAtom(type, atoms, false);
        Redeem.listener.EmitEvent(XRedeemPresenter.EventType.OnUpdateRewardUi);
    }

    // ---- numerical version ----

    // A version is armed only when its packaged configuration can be loaded; the pin row then asks to confirm.
    private void ArmPin(int v)
    {
        if (CoreDataPresenter.Instance.LoadConfigWithVersion(v, out _) == null)
        {
            _pendingPin = 0;
            RefreshPinRow();
            ShowTip(PinErrorTip(v));
            return;
        }
        _pendingPin = v;
        RefreshPinRow();
    }

    private void ConfirmPin()
    {
        var v = _pendingPin;
        if (v == 0) return;
        _pendingPin = 0;
        RefreshPinRow();
        SetNumVersionAndRestartApp(v);
    }

    private void RefreshPinRow()
    {
        if (_pinRow == null) return;
        SetTitle(_pinRow, _pendingPin == 0
            ? LanguageMgr.GetLanguageText("TestPinInfo")
            : string.Format(CultureInfo.InvariantCulture, LanguageMgr.GetLanguageText("TestPinConfirm"), _pendingPin));
        if ((_pinRow as UIComponent)?.GetChild("face") is UIGraph face)
            face.fillColor = _pendingPin == 0 ? new Color32(0x9A, 0xA3, 0xAE) : new Color32(0xE0, 0x5A, 0x47);
    }

    public static string PinErrorTip(int v) => "本地数值文件错误：game_core_config_" + v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Pins numerical version <paramref name="v"/> for the next start: every stored preference is deleted (all
    /// player records included), the packaged configuration of that version is stored as the A/B document together
    /// with the version, and the app quits. When that configuration can't be loaded nothing is deleted: the tip
    /// "本地数值文件错误：game_core_config_" + v shows and false is returned.
    /// </summary>
    public static bool SetNumVersionAndRestartApp(int v)
    {
        var config = CoreDataPresenter.Instance.LoadConfigWithVersion(v, out var origin);
        if (config == null || string.IsNullOrEmpty(origin))
        {
            ShowTip(PinErrorTip(v));
            return false;
        }
        SDataManager.instance.DeleteAllData();
        Prefs.SetString(SGameCoreAbManager.AbGameCoreDataKey, Convert.ToBase64String(Encoding.UTF8.GetBytes(origin)));
        Prefs.SetInt(SGameCoreAbManager.PlayCoreDataVersionKey, v);
        Prefs.Save();
        Util.LogDebug(Tag, "数值版本=" + v, "退出游戏");
        quitApp();
        return true;
    }

    // ---- A/B game lists ----

    /// <summary>A member of the A/B content served off the phone, as text; "" when it has none.</summary>
    public static string TestAbMember(string key)
    {
        try
        {
            return (JsonNode.Parse(AdSdkPresenter._testJson) as JsonObject)?[key]?.ToString() ?? "";
        }
        catch (System.Text.Json.JsonException)
        {
            return "";
        }
    }

    private void ConfirmGames()
    {
        // Stored as typed: the game's reading of the list drops what it can't use and falls back to the configuration,
        // and lists like that are what a tester wants to stage.
        var text = _gamesInput?.text.Trim() ?? "";
        JsonObject content;
        try
        {
            content = JsonNode.Parse(AdSdkPresenter._testJson) as JsonObject ?? new JsonObject();
        }
        catch (System.Text.Json.JsonException)
        {
            content = new JsonObject();
        }
        content[ChooseGamesKey] = text;
        content[ChooseGamesV3Key] = text;
        AdSdkPresenter._testJson = content.ToJsonString();
        DefaultProxy.SetTestJson(AdSdkPresenter._testJson);
        ShowTip("当前输入=" + text + " => 打开选择页面");
    }

    // ---- tips ----

    private static void ShowFormatTip() => BigTips.ShowTips(LanguageMgr.GetLanguageText("PleaseCheckTheFormat"));

    /// <summary>A tip whose text may hold Chinese, drawn in the fonts that have its characters.</summary>
    public static void ShowTip(string text)
    {
        var tip = BigTips.ShowTips(text);
        if (tip?.GetChildAt(0) is not UIComponent view || view.GetChild("title") is not UIText title) return;
        MixedScript.Show(title, text);
        // The pill was sized by the field's own measure, which knows no Chinese glyphs: it follows the runs.
        var width = MixedScript.LineWidth(title);
        if (width <= 0 || view.GetChild("bg") is not { } bg) return;
        var pad = bg.width - title.width;
        bg.width = Math.Max(bg.width, width + pad);
        bg.x = (view.width - bg.width) / 2f;
    }

    protected override void OnExit()
    {
        base.OnExit();
        _pendingPin = 0;
    }

    /// <summary>Forgets the run's switch (a fresh world for tests).</summary>
    public static void ResetForTests()
    {
        HideTestBtn = false;
        quitApp = Application.Quit;
    }
}
