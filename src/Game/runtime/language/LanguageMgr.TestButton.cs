using CropSlide.Engine.Core;
using CropSlide.Engine.UI;
using CropSlide.Runtime.Utils;

namespace CropSlide.Runtime.Language;

// The test-mode switch that cycles through the languages of the table.
public sealed partial class LanguageMgr
{
    /// <summary>Name of the overlay layer above every dialog (shared with the dialog manager's top layer).</summary>
    public const string TopLayerName = "UITopLayer";

    private static UIComponent? _languageTestBtn;

    /// <summary>The font of the button's label, which is written in Chinese; the game's own font has no such glyphs.</summary>
    public const string TestButtonFont = "FallbackSans";

    /// <summary>The test-mode language button, when it was built.</summary>
    public static UIComponent? languageTestBtn => _languageTestBtn;

    /// <summary>In test mode, builds the language button once at the bottom right of the top layer; otherwise only logs why not.</summary>
    public static void InitTestModeBtn()
    {
        if (!Util.IsTestMode)
        {
            Util.LogDebug("InitTestModeBtn", "测试模式没开-不创建按钮");
            return;
        }
        if (_languageTestBtn is { isDisposed: false })
        {
            Util.LogDebug("InitTestModeBtn", "有按钮存在-不再创建");
            return;
        }
        var root = UIRoot.inst;
        var layer = root.GetLayer(TopLayerName, 1000);
        var btn = new UIComponent { name = "languageTestBtn", sortingOrder = 10000 };
        btn.SetSize(150, 50);
        var bg = new UIGraph { name = "bg", touchable = false };
        bg.DrawRect(150, 50, 0, Color32.Clear, new Color32(0, 0, 0, 77));
        btn.AddChild(bg);
        // "语言" needs a font with Chinese glyphs, which has no Latin ones: the label is two fields side by side.
        var word = TestButtonLabel("word", TextAlign.Right);
        var label = TestButtonLabel("title", TextAlign.Left);
        word.SetSize(70, 50);
        label.SetSize(80, 50);
        label.x = 70;
        var fallback = Path.Combine(Application.assetsPath, "fonts", TestButtonFont + ".ttf");
        if (File.Exists(fallback))
        {
            // Only the word's own characters are loaded, so the atlas stays tiny.
            UIConfig.RegisterFont(TestButtonFont, fallback, "语言");
            word.font = TestButtonFont;
        }
        word.text = "语言";
        btn.AddChild(word);
        btn.AddChild(label);
        layer.AddChild(btn);
        btn.SetXY(layer.width - 150 - 2, layer.height - 50 - 2);
        btn.AddRelation(layer, RelationType.RightRight);
        btn.AddRelation(layer, RelationType.BottomBottom);
        _languageTestBtn = btn;
        btn.onClick += _ => SwitchLanguage_Test();
        label.text = "=" + curLanguageKey;
        listener.OnLanguageChange(btn, () => label.text = "=" + curLanguageKey);
        btn.disposed += o => listener.Remove(o);
    }

    private static UIText TestButtonLabel(string name, TextAlign align) => new()
    {
        name = name,
        fontSize = 30,
        textColor = new Color32(255, 0, 255),
        autoSize = TextAutoSize.None,
        align = align,
        verticalAlign = TextVAlign.Middle,
        singleLine = true,
        touchable = false,
    };

    /// <summary>Switches to the language after the current one in table order, wrapping to the first.</summary>
    public static void SwitchLanguage_Test()
    {
        var codes = supportTypes.Keys.ToList();
        if (codes.Count == 0) return;
        var next = (codes.IndexOf(curLanguageKey) + 1) % codes.Count;
        curLanguageKey = codes[next];
    }
}
