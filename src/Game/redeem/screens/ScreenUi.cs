using CropSlide.Economy;
using CropSlide.Engine.UI;
using CropSlide.Runtime;

using CropSlide.Redeem.Screens;

namespace CropSlide.Redeem;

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

    /// <summary>The test button stays hidden: the redeem test panel is not part of this build.</summary>
    public static void InitTestButton(UIObject? btn)
    {
        if (btn != null) btn.visible = false;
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
