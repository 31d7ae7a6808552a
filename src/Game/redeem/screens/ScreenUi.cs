using CropSlide.Economy;
using CropSlide.Economy.View;
using CropSlide.Engine.UI;
using CropSlide.Runtime.Language;
using CropSlide.Runtime.Utils;

namespace CropSlide.Redeem.Screens;

/// <summary>Small helpers the redeem and skin screens share.</summary>
internal static class ScreenUi
{
    public static void AddPackage(string name)
    {
        if (UIPackage.GetByName(name) == null) UIPackage.AddPackage(name);
    }

    /// <summary>A label's title and, when given, its icon (the children "title" and "icon").</summary>
    public static void SetLabel(UIObject? label, string? title, string? icon = null)
    {
        if (label is not UIComponent c) return;
        if (title != null && c.GetChild("title") is { } t) t.text = title;
        if (icon != null && c.GetChild("icon") is { } i) i.icon = icon;
    }

    public static void SetText(UIObject? field, string text)
    {
        if (field != null) field.text = text;
    }

    /// <summary>A picture address of the configuration: taken as it is when it names a package, else inside <paramref name="pkg"/>.</summary>
    public static string PictureUrl(string pkg, string? url) =>
        string.IsNullOrEmpty(url) ? "" : url.StartsWith("ui://", StringComparison.Ordinal) ? url : "ui://" + pkg + "/" + url;

    public static void SetEnabled(UIObject? btn, bool on)
    {
        if (btn == null) return;
        btn.grayed = !on;
        btn.touchable = on;
    }

    /// <summary>Whether the test buttons and test lists show: test mode, and the test panel has not hidden them.</summary>
    public static bool showTestUi => Util.IsTestMode && !XRedeemTestModeDialog.HideTestBtn;

    /// <summary>A home's "btnTest": shown only while <see cref="showTestUi"/>, it opens the redeem test panel.</summary>
    public static void InitTestButton(UIObject? btn)
    {
        if (btn == null) return;
        btn.visible = showTestUi;
        btn.touchable = showTestUi;
        btn.onClick += _ =>
        {
            if (Util.IsTestMode) XRedeemTestModeDialog.OpenDialog();
        };
    }

    /// <summary>Chip atoms the skin rows' test buttons add (0 resets the skin).</summary>
    public static readonly long[] SkinTestAdds = { 1000, 10000, 50000, 100000, 500000, 0 };

    /// <summary>Seconds the skin rows' test buttons take off the cooling.</summary>
    public static readonly long[] SkinTestCooling = { 60, 300 };

    /// <summary>
    /// Fills a skin row's "testList" (test mode only) with buttons that add chips to or shorten the cooling of the
    /// skin <paramref name="target"/> names when tapped (rows are reused for other skins), and sets whether it shows.
    /// </summary>
    public static void InitSkinTestList(UIList? list, Func<(RedeemGameType game, int id)?> target)
    {
        if (list == null) return;
        RefreshSkinTestList(list);
        if (!Util.IsTestMode || list.numItems > 0) return;
        if (string.IsNullOrEmpty(list.defaultItem)) list.defaultItem = "ui://" + XRedeemHelper.commonPkg + "/skin_测试按钮";
        list.numItems = SkinTestAdds.Length + SkinTestCooling.Length;
        for (var i = 0; i < list.numItems; i++)
        {
            if (list.GetItem(i) is not { } b) continue;
            if (i < SkinTestAdds.Length)
            {
                var add = SkinTestAdds[i];
                b.text = "+" + SkinUtil.ToValueString(add);
                b.name = "add" + add.ToString(System.Globalization.CultureInfo.InvariantCulture);
                b.onClick += e =>
                {
                    // The row under it is a button of its own: a test tap is not a tap on the skin.
                    e.StopPropagation();
                    if (target() is { } t) SkinChipPresenter.Instance.test_AddRewardChipCount(t.game, t.id, add);
                };
            }
            else
            {
                var s = SkinTestCooling[i - SkinTestAdds.Length];
                b.text = "-" + s.ToString(System.Globalization.CultureInfo.InvariantCulture) + "s";
                b.name = "cool" + s.ToString(System.Globalization.CultureInfo.InvariantCulture);
                b.onClick += e =>
                {
                    e.StopPropagation();
                    if (target() is { } t) SkinChipPresenter.Instance.test_coolingTime(t.game, t.id, s);
                };
            }
        }
    }

    /// <summary>A skin row's test list shows, and takes touches, only while <see cref="showTestUi"/>.</summary>
    public static void RefreshSkinTestList(UIObject? list)
    {
        if (list == null) return;
        list.visible = showTestUi;
        list.touchable = showTestUi;
    }

    /// <summary>The player's gold and diamond counters of a home, kept current while the home is open.</summary>
    public static void BindCounters(object owner, UIObject? goldLabel, UIObject? diamondLabel, Action? alsoRefresh = null)
    {
        var adapter = XRedeemHelper.configAdapter;
        SetLabel(goldLabel, null, adapter.GetRewardTypeIcon(GameOutType.Gold));
        SetLabel(diamondLabel, null, adapter.GetRewardTypeIcon(GameOutType.Diamond));
        void Refresh()
        {
            SetLabel(goldLabel, XRedeemRewardUtil.goldStr);
            SetLabel(diamondLabel, XRedeemRewardUtil.diamondStr);
            alsoRefresh?.Invoke();
        }
        Refresh();
        XRedeemPresenter.Instance.listener.OnRewardValueUpdate(owner, Refresh);
        XRedeemPresenter.Instance.listener.OnCashOutOk(owner, Refresh);
    }

    /// <summary>Shows the tip of a refused or failed action.</summary>
    public static void ShowTip(ResultCode code) => BigTips.ShowTips(code);

    /// <summary>Shows the tip whose language key is <paramref name="key"/>.</summary>
    public static void ShowTipKey(string key) => BigTips.ShowTips(LanguageMgr.GetLanguageText(key));

    /// <summary>The language text of <paramref name="key"/>; the configuration's names without a row show as they are.</summary>
    public static string TextOrKey(string? key) => LanguageMgr.GetTextByKey(key, out var text) ? text : key ?? "";
}
