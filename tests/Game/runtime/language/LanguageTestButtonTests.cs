using CropSlide.Engine.UI;
using CropSlide.Runtime.Language;

namespace CropSlide.Tests.Runtime.Language;

[Collection("World")]
public sealed class LanguageTestButtonTests : IDisposable
{
    private readonly LanguageRig _rig = new LanguageRig().Device("de");

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Outside_test_mode_no_button_is_built()
    {
        // With logging on, the rig's table reports its rows without Arabic.
        _rig.Host.Log.ExpectError("LoadLanguageConfigError:");
        var lines = new List<string>();
        CropSlide.Runtime.Utils.Util.IsLog = true;
        CropSlide.Runtime.Utils.Util.nativeLog = lines.Add;
        _ = LanguageMgr.curLanguageKey;
        Assert.Null(LanguageMgr.languageTestBtn);
        Assert.Contains("InitTestModeBtn->测试模式没开-不创建按钮", lines);
    }

    [Fact]
    public void In_test_mode_the_button_sits_at_the_bottom_right_and_cycles_through_the_languages()
    {
        CropSlide.Runtime.Utils.Util.IsTestMode = true;
        _ = LanguageMgr.curLanguageKey;
        var btn = LanguageMgr.languageTestBtn!;
        var layer = UIRoot.inst.GetLayer(LanguageMgr.TopLayerName, 1000);
        Assert.Same(layer, btn.parent);
        Assert.Equal((150f, 50f, 10000), (btn.width, btn.height, btn.sortingOrder));
        Assert.Equal((layer.width - 152f, layer.height - 52f), (btn.x, btn.y));
        var label = btn.GetChildByPath<UIText>("title")!;
        var word = btn.GetChildByPath<UIText>("word")!;
        string Shown() => word.text + label.text;
        Assert.Equal("语言=de", Shown());

        // Table order is en, de, ar: from de to ar, then round to en.
        LanguageMgr.SwitchLanguage_Test();
        Assert.Equal(("ar", "语言=ar"), (LanguageMgr.curLanguageKey, Shown()));
        LanguageMgr.SwitchLanguage_Test();
        Assert.Equal(("en", "语言=en"), (LanguageMgr.curLanguageKey, Shown()));

        // A second set-up keeps the one button.
        LanguageMgr.InitTestModeBtn();
        Assert.Single(layer.children, c => c.name == "languageTestBtn");

        // It stays in the corner when the window changes shape.
        _rig.Host.Backend.Width = 800;
        _rig.Host.Backend.Height = 1000;
        _rig.Host.Step();
        Assert.Equal((layer.width - 152f, layer.height - 52f), (btn.x, btn.y));
    }
}
