using CropSlide.Engine.UI;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Utils;

namespace CropSlide.Runtime.Dialog;

/// <summary>
/// A testers' panel: one full-screen list whose rows are made in code from the row templates of a package (a text
/// line "测试分类", a button "测试按钮", a switch "测试按钮开关", a button holding a text input "测试按钮输入").
/// Text lines re-evaluate their text every frame while the panel is open. Derived panels add their rows in
/// <see cref="AddRows"/>, which runs only in test mode; outside it the panel stays empty.
/// </summary>
public abstract class STestPanelDialog<T> : SDialogX<T> where T : STestPanelDialog<T>, new()
{
    public const string ComponentName = "测试界面弹窗";

    /// <summary>One keyed status line: its text producer, an optional second one, and the row.</summary>
    public sealed class LineEntry
    {
        public Func<string>? func;
        public Func<string>? other;
        public UIObject? lable;
    }

    /// <summary>The package holding the panel and its row templates.</summary>
    public string _pkgName;
    public UIList? _listView;
    public readonly Dictionary<string, LineEntry> _lines = new(StringComparer.Ordinal);
    public readonly List<Action> _actions = new();

    protected STestPanelDialog(string pkgName) => _pkgName = pkgName;

    protected override void OnInit()
    {
        SetContentWith(_pkgName, ComponentName, FixMode.Full);
        _listView = names["list"]?.asList;
    }

    protected sealed override void OnEnter()
    {
        if (!Util.IsTestMode) return;
        SPlayer.listener.OnUpdate(this, OnUpdate);
        AddRows();
        foreach (var a in _actions) a();
    }

    /// <summary>Adds the panel's rows, in order (test mode only).</summary>
    protected abstract void AddRows();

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
        var row = AddRow("测试按钮", title);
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
        var row = AddRow("测试按钮开关", title) as UIComponent;
        if (row == null) return null;
        SetTitle(row, title);
        var c = row.GetController("switch");
        var on = false;
        void Show()
        {
            if (c != null) c.selectedPage = on ? "on" : "off";
            // The word on the switch comes from the language table, as the settings' switches do.
            if (row.GetChild("state") is UIText state) state.text = Language.LanguageMgr.GetLanguageText(on ? "setting_on" : "setting_off");
        }
        Show();
        row.onClick += _ =>
        {
            on = !on;
            Show();
            callback(on);
        };
        return row;
    }

    /// <summary>A row with a text input prompting <paramref name="title"/>; the caller attaches its handlers.</summary>
    public UITextInput? AddTestInput(string title, Action? callback, bool autoClose)
    {
        var row = AddRow("测试按钮输入", title) as UIComponent;
        if (row?.GetChild("input") is not UITextInput input) return null;
        input.promptText = title;
        // The template's cap cuts silently ("1000000001" became 100000000); each row's reader refuses what is too long.
        input.maxLength = 0;
        SetTitle(row, title);
        if (callback != null)
            input.onSubmit += _ =>
            {
                callback();
                if (autoClose) Close();
            };
        return input;
    }

    /// <summary>
    /// Calls <paramref name="apply"/> with the trimmed text when the field is left or Enter is pressed; an empty field
    /// does nothing, and leaving right after Enter does not apply the same text again.
    /// </summary>
    public static void OnInputDone(UITextInput? input, Action<UITextInput, string> apply)
    {
        if (input == null) return;
        string? applied = null;
        void Done(UITextInput field)
        {
            var text = field.text.Trim();
            if (text.Length == 0 || text == applied) return;
            applied = text;
            apply(field, text);
        }
        input.onFocusChanged += (field, focused) =>
        {
            if (focused) applied = null;
            else Done(field);
        };
        input.onSubmit += Done;
    }

    /// <summary>The title a row shows (its "title" text).</summary>
    public static string TitleOf(UIObject row) => (row as UIComponent)?.GetChild("title")?.text ?? "";

    /// <summary>Changes the title of a row made by this panel.</summary>
    public static void SetTitle(UIObject row, string text)
    {
        if ((row as UIComponent)?.GetChild("title") is not UIText title || title.text == text) return;
        title.text = text;
        MixedScript.Show(title, text);
    }

    /// <summary>The name of a row titled <paramref name="title"/>: the title, with '.' (the path separator) as '_'.</summary>
    public static string RowName(string title) => title.Replace('.', '_');

    private UIObject? AddRow(string template, string? title = null)
    {
        if (_listView == null) return null;
        var row = UIPackage.CreateObject(_pkgName, template);
        if (row == null) return null;
        if (title != null) row.name = RowName(title);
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
