/*
 * Drives the pop-up tips through a TestHost that advances 60 frames a second, then reads the
 * results back from the tip objects, the top UI layer and the running count in
 * BigTips.countedCount. A test that shows a tip creates its host first and then moves time with
 * Step. Other tests cover the shipped UI package, the font's character list and the text for each
 * ResultCode. Language, assets path, top layer and tip count are static state, so the two tests
 * that redirect the assets path restore it in a finally block.
 */
using CropSlide.Economy;
using CropSlide.Economy.View;
using CropSlide.Engine.Core;
using CropSlide.Engine.UI;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Language;

namespace CropSlide.Tests.Economy.View;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other. These tests need that,
/// because the top layer, the tip count, the language and the assets path are shared across the
/// process.
/// </summary>
[Collection("World")]
public sealed class BigTipsTests
{
    /// <summary>
    /// Points at the assets beside the test binaries and does not follow Application.assetsPath, so
    /// it stays valid as a copy source while a test redirects that path.
    /// </summary>
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>
    /// Keeps the layer's child order, so comparing the result with an array checks stacking order
    /// as well as membership.
    /// </summary>
    private static List<BigTips> TipsOnLayer() =>
        STopUILayer.instance.children.OfType<BigTips>().Where(t => !t.isDisposed).ToList();

    private static float Seconds(int frames) => frames / 60f;

    [Fact]
    public void The_common_package_loads_without_a_fault_and_has_the_tip_and_both_icons()
    {
        var file = Path.Combine(Shipped, "ui", TipsConst.UiPkg + ".json");
        // Parses the package straight from disk without a host, so faults arrive in the out list,
        // which must be empty before the items are worth checking.
        var pkg = UIPackage.Parse(TipsConst.UiPkg, File.ReadAllText(file), file, Path.GetDirectoryName(file)!, out var errors);
        Assert.Empty(errors);
        Assert.NotNull(pkg);
        // The address is compared with a literal and then with TipsPath, so renaming the item or
        // changing the constant alone breaks the test.
        Assert.Equal("ui://Common/新通用提示", pkg!.GetItem(TipsConst.UiName)!.url);
        Assert.Equal(TipsConst.TipsPath, pkg.GetItem(TipsConst.UiName)!.url);
        var tip = Assert.IsAssignableFrom<UIComponent>(pkg.CreateObject(TipsConst.UiName));
        // The title must really be a text object, while the background need only exist; the size
        // test further down looks up both by these names.
        Assert.IsType<UIText>(tip.GetChild("title"));
        Assert.NotNull(tip.GetChild("bg"));
        Assert.Equal("ui://Common/Gold", pkg.GetItem("Gold")!.url);
        Assert.Equal("ui://Common/Diamond", pkg.GetItem("Diamond")!.url);
        Assert.Equal("ui://Common/Gold", RewardRefreshConfig.goldUrl);
        Assert.Equal("ui://Common/Diamond", RewardRefreshConfig.diamondUrl);
    }

    [Fact]
    public void The_bundled_font_covers_every_drawn_string_of_the_shipped_design_files()
    {
        using var host = new TestHost();
        LanguageMgr.GetTextByKey("Ok", out _); // sets up the fonts from the table and the design files
        // Filtering by prefix keeps the check to font faults; other logged errors do not fail it
        // here.
        Assert.DoesNotContain(host.Errors, e => e.StartsWith("LanguageFont", StringComparison.Ordinal));
        // Item names are addresses, not texts: the tip's name asks nothing of the font, node names and texts do.
        Assert.DoesNotContain('新', LanguageFont.registeredCharacters);
        // Finding a known node name proves that strings were read from the design files, so the
        // missing character above is not just the result of an empty list.
        Assert.Contains(LanguageFont.DesignFileStrings(), s => s == "title");
    }

    [Fact]
    public void A_tip_pops_in_at_mid_screen_counts_for_a_second_and_is_gone_after_one_point_seven()
    {
        using var host = new TestHost();
        var tip = BigTips.ShowTips("Nice move!")!;
        var root = UIRoot.inst;
        Assert.Same(STopUILayer.instance, tip.parent);
        Assert.Equal(TipsConst.UiName, tip.name);
        Assert.Equal("Nice move!", tip.title);
        Assert.False(tip.touchable);
        Assert.Equal(root.width, tip.width);
        Assert.Equal(new System.Numerics.Vector2(root.width / 2, root.height * 0.5f), tip.xy);
        // No frame has run yet, so the alpha of 0 and the scale of 0.1 are the starting values of
        // the pop-in.
        Assert.Equal(0f, tip.alpha);
        Assert.Equal(0.1f, tip.scaleY, 3);
        Assert.Equal(1, BigTips.countedCount);

        // The steps add up: 15 + 42 + 4 + 36 + 8 = 105 frames, or 1.75 s. Changing one step moves
        // each later checkpoint.
        host.Step(15); // 0.25 s
        Assert.Equal(1f, tip.alpha);
        Assert.Equal(1f, tip.scaleY, 2);
        host.Step(42); // 0.95 s
        Assert.Equal(1, BigTips.countedCount);
        host.Step(4); // 1.02 s
        Assert.Equal(0, BigTips.countedCount);
        // Leaving the count and leaving the screen are separate events: the tip stops counting
        // after one second but lives on until its fade ends.
        Assert.False(tip.isDisposed);
        host.Step(36); // 1.62 s: fading
        Assert.False(tip.isDisposed);
        Assert.InRange(tip.alpha, 0.01f, 0.99f);
        host.Step(8); // 1.75 s
        Assert.True(tip.isDisposed);
        Assert.Empty(TipsOnLayer());
        // The tip starts at half the root's height and drifts up by a tenth of it, so it ends at
        // 0.4 of the height.
        Assert.Equal(root.height * 0.5f - 0.1f * root.height, tip.y, 1);
    }

    [Fact]
    public void A_third_tip_in_quick_succession_takes_the_second_away_and_the_first_stays()
    {
        using var host = new TestHost();
        var first = BigTips.ShowTips("one")!;
        // The two pauses total 4 frames, about 0.07 s, so both earlier tips still count when the
        // third is shown.
        host.Step(2);
        var second = BigTips.ShowTips("two")!;
        host.Step(2);
        Assert.False(second.needToRemove);
        var third = BigTips.ShowTips("three")!;
        // The second tip is marked and dropped from the count inside the ShowTips call, before any
        // frame runs. That is why the count reads 2 and not 3, although the second tip is still
        // fading.
        Assert.True(second.needToRemove);
        Assert.Equal(2, BigTips.countedCount);
        host.Step(8); // 0.13 s: the 0.1 s fade is over
        Assert.True(second.isDisposed);
        Assert.False(first.isDisposed);
        Assert.False(third.isDisposed);
        Assert.Equal(new[] { first, third }, TipsOnLayer());
    }

    [Fact]
    public void Each_counted_tip_makes_the_next_stop_twenty_units_lower()
    {
        using var host = new TestHost();
        var rootHeight = UIRoot.inst.height;
        var first = BigTips.ShowTips("one")!;
        var second = BigTips.ShowTips("two")!;
        // The first tip was shown with nothing counted and stops at 0.4 of the height; the second
        // saw one counted tip and stops 20 units further down.
        host.Step(95); // 1.58 s: both have drifted all the way
        Assert.Equal(rootHeight * 0.4f, first.y, 1);
        Assert.Equal(rootHeight * 0.4f + 20, second.y, 1);
        // Brings the total to 105 frames, 1.75 s, past the end of a tip's life.
        host.Step(10);
        Assert.True(first.isDisposed && second.isDisposed);
        // Both left the count on time: a new tip stops where the first did.
        var third = BigTips.ShowTips("three")!;
        host.Step(95);
        Assert.Equal(rootHeight * 0.4f, third.y, 1);
    }

    [Fact]
    public void A_tip_taken_off_the_stage_early_leaves_the_count()
    {
        using var host = new TestHost();
        var tip = BigTips.ShowTips("gone")!;
        Assert.Equal(1, BigTips.countedCount);
        tip.Dispose();
        Assert.Equal(0, BigTips.countedCount);
        // Two seconds pass the moment when the tip would have left the count by itself, so a
        // second decrement would show up as -1.
        host.Step(120);
        Assert.Equal(0, BigTips.countedCount);
    }

    [Fact]
    public void The_pill_grows_with_the_text_and_a_long_text_wraps_inside_the_screen()
    {
        using var host = new TestHost();
        var shortTip = BigTips.ShowTips("Hi")!;
        // Twelve phrases of 21 characters joined by 11 spaces give 263 characters, enough to need
        // wrapping.
        var longTip = BigTips.ShowTips(string.Join(" ", Enumerable.Repeat("a rather long message", 12)))!;
        // The tip is a wrapper; its first child is the view that holds the background and the
        // title.
        var shortBg = ((UIComponent)shortTip.GetChildAt(0)!).GetChild("bg")!;
        var longBg = ((UIComponent)longTip.GetChildAt(0)!).GetChild("bg")!;
        Assert.True(longBg.width > shortBg.width, $"{longBg.width} vs {shortBg.width}, text {((UIComponent)longTip.GetChildAt(0)!).GetChild("title")!.width}");
        Assert.InRange(longBg.width, 0, UIRoot.inst.width);
        Assert.True(longBg.height > shortBg.height, "the long text takes more than one line");
        // The background must stay centred on the tip, which is as wide as the root.
        Assert.Equal(longTip.width / 2, longBg.x + longBg.width / 2, 1);
    }

    [Fact]
    public void ClearBigTips_disposes_every_tip_and_nothing_else_on_the_top_layer()
    {
        using var host = new TestHost();
        BigTips.ClearBigTips(); // no top layer yet: nothing to do
        // The layer is looked up by name on the root, because STopUILayer.instance hands out a
        // usable layer even now, as the AddChild below shows.
        Assert.Null(UIRoot.inst.GetChild(STopUILayer.LayerName));
        var other = new UIComponent { name = "coinLayer" };
        STopUILayer.instance.AddChild(other);
        var a = BigTips.ShowTips("a")!;
        var b = BigTips.ShowTips("b")!;
        BigTips.ClearBigTips();
        Assert.True(a.isDisposed && b.isDisposed);
        Assert.False(other.isDisposed);
        Assert.Equal(0, BigTips.countedCount);
    }

    public static TheoryData<ResultCode, string> CodesAndLanguages()
    {
        var data = new TheoryData<ResultCode, string>();
        // Cases come from the enum itself, so a new code gets five cases and fails until its texts
        // exist.
        foreach (var code in Enum.GetValues<ResultCode>())
            foreach (var lang in new[] { "en", "de", "es", "fr", "ru" })
                data.Add(code, lang);
        return data;
    }

    [Theory]
    [MemberData(nameof(CodesAndLanguages))]
    public void Every_code_shows_its_own_text_in_every_language(ResultCode code, string language)
    {
        using var host = new TestHost();
        LanguageMgr.curLanguageKey = language;
        // Reading the key back proves that the switch took effect, so the case does not silently
        // test another language.
        Assert.Equal(language, LanguageMgr.curLanguageKey);
        var tip = BigTips.ShowTips(code)!;
        Assert.True(LanguageMgr.GetTextByKey(code.ToString(), out var text));
        Assert.Equal(text, tip.title);
        // A code without a table entry shows its own name, so a different title means a real text
        // was found.
        Assert.NotEqual(code.ToString(), tip.title);
    }

    [Fact]
    public void Every_code_has_a_distinct_text_in_each_language()
    {
        using var host = new TestHost();
        foreach (var language in new[] { "en", "de", "es", "fr", "ru" })
        {
            LanguageMgr.curLanguageKey = language;
            var texts = Enum.GetValues<ResultCode>().Select(BigTips.GetTipsText).ToList();
            // Two codes sharing one text would make the distinct list shorter than the full one.
            Assert.Equal(texts.Count, texts.Distinct().Count());
        }
    }

    [Fact]
    public void A_code_without_a_language_entry_shows_its_name()
    {
        using var host = new TestHost();
        // The temporary assets carry no fonts.
        host.Log.ExpectError("has no readable file fonts/");
        var assets = Directory.CreateTempSubdirectory("crop-slide-tips-").FullName;
        var shipped = Application.assetsPath;
        try
        {
            Directory.CreateDirectory(Path.Combine(assets, "jsonmeta"));
            Directory.CreateDirectory(Path.Combine(assets, "ui"));
            // The tip's view comes from this package, so it must be present for a tip to appear at
            // all.
            File.Copy(Path.Combine(Shipped, "ui", "Common.json"), Path.Combine(assets, "ui", "Common.json"));
            File.WriteAllText(Path.Combine(assets, "jsonmeta", "language_config.json"), """
                [
                  {"textKey": "languageName", "en": "English"},
                  {"textKey": "Ok", "en": "Done!"}
                ]
                """);
            Application.assetsPath = assets;
            Assert.Equal("Done!", BigTips.ShowTips(ResultCode.Ok)!.title);
            // The table above has no row for this code, so its enum name is shown; 77 matches no
            // enum member, so its name is just the number.
            Assert.Equal("NotEnoughSkinChip", BigTips.ShowTips(ResultCode.NotEnoughSkinChip)!.title);
            Assert.Equal("77", BigTips.ShowTips((ResultCode)77)!.title);
        }
        finally
        {
            // The path is static, so without this a failed assertion would leave later tests
            // pointing at a deleted folder.
            Application.assetsPath = shipped;
            Directory.Delete(assets, true);
        }
    }

    [Fact]
    public void Without_the_tip_view_in_the_packages_the_fault_is_logged_and_nothing_shows()
    {
        using var host = new TestHost();
        host.Log.ExpectError("UI package 'Common'")
            .ExpectError("需要适配tips的路径");
        var assets = Directory.CreateTempSubdirectory("crop-slide-tips-").FullName;
        var shipped = Application.assetsPath;
        try
        {
            // The folder is empty, so neither the package nor the tip's view can be found.
            Application.assetsPath = assets;
            Assert.Null(BigTips.ShowTips("lost"));
            Assert.Contains(host.Errors, e => e.Contains("需要适配tips的路径", StringComparison.Ordinal));
            // A failed call must leave no half-built tip behind on the layer.
            Assert.Empty(STopUILayer.instance.children);
        }
        finally
        {
            Application.assetsPath = shipped;
            Directory.Delete(assets, true);
        }
    }
}
