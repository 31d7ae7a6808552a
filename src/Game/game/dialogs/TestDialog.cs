using System.Globalization;
using CropSlide.Economy;
using CropSlide.Engine;
using CropSlide.Engine.UI;
using CropSlide.GamePlay;
using CropSlide.GameReward;
using CropSlide.Levels;
using CropSlide.Redeem;
using CropSlide.Runtime;
using CropSlide.Sdk.Ads;

namespace CropSlide.GameDialogs;

/// <summary>
/// The testers' panel, reachable in test mode only: live status lines, level jumps, the reward, chest and rating
/// screens, and adverts off or on until the app restarts. Its rows are built in code from the templates of the
/// common package.
/// </summary>
public sealed class TestDialog : SDialogX<TestDialog>
{
    public const string ComponentName = "测试界面弹窗";

    /// <summary>One keyed status line: its text producer, an optional second one, and the row.</summary>
    public sealed class LineEntry
    {
        public Func<string>? func;
        public Func<string>? other;
        public UIObject? lable;
    }

    /// <summary>The common package of the redeem screens, which holds the panel and its row templates.</summary>
    public string _pkgName = XRedeemHelper.commonPkg;
    public UIList? _listView;
    public readonly Dictionary<string, LineEntry> _lines = new(StringComparer.Ordinal);
    public readonly List<Action> _actions = new();

    protected override void OnInit()
    {
        SetContentWith(_pkgName, ComponentName, FixMode.Full);
        _listView = names["list"]?.asList;
    }

    protected override void OnEnter()
    {
        if (!Util.IsTestMode) return;
        SPlayer.listener.OnUpdate(this, OnUpdate);
        AddLine(() => string.Format(CultureInfo.InvariantCulture, "当前关卡等级:{0} 关卡类型:{1}", CropsHarvestPresenter.Instance.CurLv + 1,
            CropsHarvestPresenter.Instance.IsNormalLv ? "普通关卡" : "奖励关卡"));
        AttachLevelInput(AddTestInput("普通关卡等级", null, false), true);
        AttachLevelInput(AddTestInput("奖励关卡等级", null, false), false);
        AddLine("===========游戏相关功能===========");
        AddTestBtn("打开关卡奖励", () =>
        {
            SDialogManager.instance.CloseAllDialog();
            CHRewardMgr.OpenRewardDialog();
        }, true);
        AddTestBtn("打开节点宝箱", () =>
        {
            SDialogManager.instance.CloseAllDialog();
            GameManager.Instance?.SetLv(false, 0);
            CHChestPresenter.Instance.OnChestInit();
        }, true);
        AddTestBtn("打开评分引导", () =>
        {
            SDialogManager.instance.CloseAllDialog();
            SDialogManager.instance.OpenDialog<CropSlide.Side.EvaluateDialog>();
        }, true);
        AddLine(() => string.Format(CultureInfo.InvariantCulture, "===========广告相关功能===========\n全屏广告：{0}  插屏：{1}",
            AdSdkPresenter.Instance.Test_FREE_FULL, AdSdkPresenter.Instance.Test_FREE_VIDEO));
        AddTestBtn("去广告", () => SetFreeAds(true), true);
        AddTestBtn("开启广告", () => SetFreeAds(false), true);
    }

    private static void SetFreeAds(bool free)
    {
        SDialogManager.instance.CloseAllDialog();
        AdSdkPresenter.Instance.Test_FREE_FULL = free;
        AdSdkPresenter.Instance.Test_FREE_VIDEO = free;
    }

    // A level number typed in loads that level (1 is the first) when the field is left or Enter is pressed; anything
    // else is refused with a tip.
    private void AttachLevelInput(UITextInput? input, bool normal)
    {
        if (input == null) return;
        void Apply(UITextInput field)
        {
            var text = field.text.Trim();
            if (text.Length == 0) return;
            if (TryLevel(text, normal, out var index))
            {
                GameManager.Instance?.SetLv(normal, index);
                return;
            }
            BigTips.ShowTips(LanguageMgr.GetLanguageText("PleaseCheckTheFormat"));
        }
        input.onFocusChanged += (field, focused) =>
        {
            if (!focused) Apply(field);
        };
        input.onSubmit += Apply;
    }

    /// <summary>Reads a level number 1 … the count of levels of that kind into an index; false for anything else.</summary>
    public static bool TryLevel(string text, bool normal, out int index)
    {
        index = -1;
        var count = DataManager.Instance?.GetMapDataCount(normal) ?? 0;
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n > count) return false;
        index = n - 1;
        return true;
    }

    /// <summary>A status row whose title is <paramref name="value"/>() every frame; with a key it can carry a second line.</summary>
    public UIObject? AddLine(Func<string> value, string? key = null)
    {
        var row = AddRow("测试分类");
        if (row == null) return null;
        var entry = new LineEntry { func = value, lable = row };
        if (key != null) _lines[key] = entry;
        _actions.Add(() =>
        {
            var text = entry.func?.Invoke() ?? "";
            if (entry.other != null) text += "\n" + entry.other();
            SetTitle(row, text);
        });
        return row;
    }

    /// <summary>A fixed label row.</summary>
    public UIObject? AddLine(string title)
    {
        var row = AddRow("测试分类");
        if (row != null) SetTitle(row, title);
        return row;
    }

    /// <summary>Gives the keyed line <paramref name="key"/> a second line.</summary>
    public void ShowOtherInfo(string key, Func<string> other)
    {
        if (_lines.TryGetValue(key, out var entry)) entry.other = other;
    }

    /// <summary>A button row; with <paramref name="autoClose"/> the panel closes after the callback.</summary>
    public UIObject? AddTestBtn(string title, Action callback, bool autoClose)
    {
        var row = AddRow("测试按钮");
        if (row == null) return null;
        SetTitle(row, title);
        row.onClick += _ =>
        {
            callback();
            if (autoClose) Close();
        };
        return row;
    }

    /// <summary>A switch row starting on "off"; each click flips it and tells <paramref name="callback"/> the new state.</summary>
    public UIObject? AddSwitchBtn(string title, Action<bool> callback)
    {
        var row = AddRow("测试按钮开关") as UIComponent;
        if (row == null) return null;
        SetTitle(row, title);
        var c = row.GetController("switch");
        if (c != null) c.selectedPage = "off";
        var on = false;
        row.onClick += _ =>
        {
            on = !on;
            if (c != null) c.selectedPage = on ? "on" : "off";
            callback(on);
        };
        return row;
    }

    /// <summary>A row with a text input prompting <paramref name="title"/>; the caller attaches its handlers.</summary>
    public UITextInput? AddTestInput(string title, Action? callback, bool autoClose)
    {
        var row = AddRow("测试按钮输入") as UIComponent;
        if (row?.GetChild("input") is not UITextInput input) return null;
        input.promptText = title;
        SetTitle(row, title);
        if (callback != null)
            input.onSubmit += _ =>
            {
                callback();
                if (autoClose) Close();
            };
        return input;
    }

    /// <summary>The title a row shows (its "title" text).</summary>
    public static string TitleOf(UIObject row) => (row as UIComponent)?.GetChild("title")?.text ?? "";

    private static void SetTitle(UIObject row, string text)
    {
        if ((row as UIComponent)?.GetChild("title") is not UIText title || title.text == text) return;
        title.text = text;
        MixedScript.Show(title, text);
    }

    private UIObject? AddRow(string template)
    {
        if (_listView == null) return null;
        var row = UIPackage.CreateObject(_pkgName, template);
        if (row == null) return null;
        row.width = _listView.width;
        _listView.AddChild(row);
        _listView.numItems = _listView.numChildren;
        return row;
    }

    /// <summary>Every frame while open: the status lines follow the game.</summary>
    public void OnUpdate()
    {
        if (!isOpen) return;
        foreach (var a in _actions) a();
        if (_listView == null) return;
        var grown = false;
        foreach (var row in _listView.children)
            if ((row as UIComponent)?.GetChild("title") is UIText title)
                grown |= MixedScript.Layout(title);
        // A taller row moves the rows under it.
        if (grown) _listView.numItems = _listView.numChildren;
    }

    protected override void InitTouchListener()
    {
    }

    protected override void OnExit() => _actions.Clear();
}
