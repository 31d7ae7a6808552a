using CropSlide.Engine.UI;
using CropSlide.Runtime.Utils;

namespace CropSlide.Runtime.Language;

// Binding UI objects to rows of the table, writing their texts and swapping fonts.
public sealed partial class LanguageMgr
{
    /// <summary>
    /// Binds every text under <paramref name="obj"/> whose design-time content (or component path) is a key of the
    /// table, then writes the current language into the objects that don't show it yet. With
    /// <paramref name="isMainScene"/> the view is remembered for font refreshes. A missing or disposed view is ignored.
    /// </summary>
    public static void AddObserver(UIComponent? obj, bool isMainScene = false)
    {
        if (obj == null || obj.isDisposed) return;
        _instance.Init();
        _instance.RegisterObserver(obj);
        RefreshText();
        if (isMainScene) m_scene = obj;
    }

    /// <summary>Forgets <paramref name="obj"/> itself (objects bound under it stay bound until they are disposed).</summary>
    public static void RemoveObserver(UIObject? obj)
    {
        if (obj != null) _instance._observerDict.Remove(obj);
    }

    /// <summary>Whether <paramref name="obj"/> is bound to a row (tests and diagnostics).</summary>
    public static bool IsObserved(UIObject obj) => _instance._observerDict.ContainsKey(obj);

    /// <summary>Binds the texts of <paramref name="com"/>: its dotted keys by child path, then its children by their content.</summary>
    public void RegisterObserver(UIComponent? com)
    {
        if (com == null || com.isDisposed) return;
        BindDottedKeys(com, com.name);
        var itemName = ItemName(com);
        if (itemName != com.name) BindDottedKeys(com, itemName);
        foreach (var child in com.children.ToArray())
        {
            if (child.isDisposed || _observerDict.ContainsKey(child)) continue;
            switch (child)
            {
                case UITextInput input:
                    if (_languageConfigDict.TryGetValue(input.promptText, out var promptRow)) AddObserver(input, promptRow);
                    break;
                case UIText text:
                    if (_languageConfigDict.TryGetValue(text.text, out var textRow)) AddObserver(text, textRow);
                    break;
                case UILoader loader:
                    if (loader.component != null) RegisterObserver(loader.component);
                    else if (_languageConfigDict.TryGetValue(loader.url, out var picRow)) AddObserver(loader, picRow);
                    break;
                case UIComponent inner:
                    RegisterObserver(inner);
                    break;
            }
        }
    }

    /// <summary>Writes the current language into every bound object that shows another (and whose row has that language).</summary>
    public static void RefreshText()
    {
        var code = curLanguageKey;
        foreach (var (obj, item) in _instance._observerDict.ToArray())
        {
            if (obj.isDisposed || item.currentKey == code) continue;
            if (!item.config.TryGetValue(code, out var text)) continue;
            item.currentKey = code;
            if (text.Length == 0) continue;
            switch (obj)
            {
                case UITextInput input:
                    input.promptText = text;
                    break;
                case UIText field:
                    field.text = text;
                    break;
                case UILoader loader:
                    loader.url = text;
                    break;
            }
        }
    }

    /// <summary>Makes the font of the current language the toolkit's default and redraws the texts that use it.</summary>
    public void RefreshDefaultFont()
    {
        var font = InitDefaultFont;
        if (_languageConfigDict.TryGetValue(TextFont, out var row) && row.TryGetValue(_languageKey, out var wanted) && !string.IsNullOrEmpty(wanted))
            font = wanted;
        if (font == UIConfig.defaultFont) return;
        UIConfig.defaultFont = font;
        if (m_scene is { isDisposed: false } scene) RefreshFonts(scene, font);
        if (UIRoot.exists) RefreshFonts(UIRoot.inst, font);
        Util.LogDebug("LanguageMgr 刷新默认字体=" + font);
    }

    private static void RefreshFonts(UIComponent com, string font)
    {
        foreach (var child in com.children.ToArray())
        {
            switch (child)
            {
                case UIText text:
                    // Reassigning the font lays the text out again in the new default.
                    if (text.font.Length == 0 || text.font == font) text.font = text.font;
                    break;
                case UILoader { component: { } inner }:
                    RefreshFonts(inner, font);
                    break;
                case UIComponent inner:
                    RefreshFonts(inner, font);
                    break;
            }
        }
    }

    private void BindDottedKeys(UIComponent com, string componentName)
    {
        if (componentName.Length == 0 || !_textKeyList.TryGetValue(componentName, out var keys)) return;
        foreach (var k in keys)
        {
            var path = k[(k.IndexOf('.') + 1)..];
            if (com.GetChildByPath(path) is UIText field && _languageConfigDict.TryGetValue(k, out var row)) AddObserver(field, row);
        }
    }

    private void AddObserver(UIObject? obj, Dictionary<string, string> row)
    {
        if (obj == null || obj.isDisposed || _observerDict.ContainsKey(obj)) return;
        _observerDict[obj] = new ConfigItem { config = row };
        obj.disposed += o => _observerDict.Remove(o);
    }

    // A component made from a package item is known by the item's name as well as by its own.
    private static string ItemName(UIComponent com) =>
        UIPackage.TryParseURL(com.resourceURL, out _, out var item) ? item : "";
}
