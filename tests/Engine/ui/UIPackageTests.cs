/*
 * Checks how design text becomes a UI package and how objects are built and looked up from it.
 * Good packages must build without error lines, while bad ones must give null and an error that
 * names the place. The tests go from lookups in a small fixture package, through a table of faulty
 * designs and hundreds of damaged texts, to the gallery package on disk. The harness collects the
 * logged errors, and expected ones are announced to its log before the call that causes them.
 */
using CropSlide.Engine.Core;
using CropSlide.Engine.UI;

namespace CropSlide.Tests.UI;

[Collection("World")]
public sealed class UIPackageTests : IDisposable
{
    private readonly UiHarness _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Children_are_found_by_name_and_dotted_path_with_their_kinds()
    {
        Fixtures.LoadTest();
        var main = Assert.IsType<UIComponent>(UIPackage.CreateObjectFromURL("ui://Test/Main"));

        Assert.Equal("ui://Test/Main", main.resourceURL);
        Assert.IsType<UIComponent>(main.GetChild("node"));
        // Each dot goes one child deeper: "closeButton" is looked up inside "node", which is
        // looked up inside main.
        var close = Assert.IsType<UIButton>(main.GetChildByPath("node.closeButton"));
        Assert.Equal("OK", close.title);
        Assert.IsType<UIGraph>(main.GetChildByPath("node.closeButton.bg"));
        Assert.IsType<UIProgressBar>(main.GetChildByPath("bar"));
        // A loader showing a component is walked into like a component.
        Assert.IsType<UIText>(main.GetChildByPath("holder.title"));

        // A lookup that leads nowhere gives null and logs nothing: an absent name, a step into a
        // text, an empty path, or an empty step between two dots.
        Assert.Null(main.GetChildByPath("node.missing"));
        Assert.Null(main.GetChildByPath("label.anything"));
        Assert.Null(main.GetChildByPath(""));
        Assert.Null(main.GetChildByPath("node..closeButton"));
        Assert.Empty(_ui.Errors);
    }

    [Fact]
    public void Missing_package_or_item_yields_null_and_an_error_line()
    {
        // The fragments match the three calls below in order, and the exact count shows that each
        // failure writes one line.
        _ui.Log.ExpectError("no item 'Nope'")
            .ExpectError("UI package 'Nowhere'")
            .ExpectError("'not-an-address' is not a ui:// address");
        Fixtures.LoadTest();
        Assert.Null(UIPackage.CreateObject("Test", "Nope"));
        Assert.Null(UIPackage.CreateObjectFromURL("ui://Nowhere/Main"));
        Assert.Null(UIPackage.CreateObjectFromURL("not-an-address"));
        Assert.Equal(3, _ui.Errors.Count);
        Assert.Contains("Nope", _ui.Errors[0]);
    }

    /// <summary>
    /// Pairs a design text with fragments that its errors must contain, such as the component, the
    /// node and the offending name. A new case needs fragments that point at its own fault, or a
    /// file refused for some other reason would pass too.
    /// </summary>
    public static TheoryData<string, string[]> BadFiles => new()
    {
        { "{ \"name\": \"Bad\", \"components\": { ", new[] { "bad/Bad.json", "malformed JSON" } },
        { "[1, 2]", new[] { "bad/Bad.json", "one JSON object" } },
        {
            """{ "components": { "Main": { "nodes": [ { "type": "component", "name": "slot", "src": "Ghost" } ] } } }""",
            new[] { "bad/Bad.json", "component 'Main'", "node 'slot'", "'Ghost'" }
        },
        {
            """{ "components": { "Main": { "nodes": [ { "type": "graph", "name": "a", "relations": { "ghost": ["left-left"] } } ] } } }""",
            new[] { "component 'Main'", "node 'a'", "'ghost' is not a sibling" }
        },
        {
            """{ "components": { "Main": { "controllers": [ { "name": "c", "pages": ["x"] } ], "nodes": [ { "type": "graph", "name": "a", "gears": { "c": { "visible": ["y"] } } } ] } } }""",
            new[] { "node 'a'", "page 'y'" }
        },
        {
            """{ "components": { "Main": { "nodes": [ { "type": "graph", "name": "a", "gears": { "c": { "visible": [] } } } ] } } }""",
            new[] { "node 'a'", "missing controller 'c'" }
        },
        {
            """{ "components": { "Main": { "nodes": [ { "type": "grap", "name": "a" } ] } } }""",
            new[] { "node 'a'", "\"type\"" }
        },
        {
            """{ "components": { "Main": { "nodes": [ { "type": "graph", "name": "a", "widht": 3 } ] } } }""",
            new[] { "node 'a'", "unknown key \"widht\"" }
        },
        {
            """{ "components": { "Main": { "nodes": [ { "type": "graph", "name": "a", "x": "10" } ] } } }""",
            new[] { "node 'a'", "\"x\" must be a number" }
        },
        {
            """{ "components": { "A": { "nodes": [ { "type": "component", "name": "b", "src": "B" } ] }, "B": { "nodes": [ { "type": "component", "name": "a", "src": "A" } ] } } }""",
            new[] { "contains itself" }
        },
        {
            """{ "components": { "Main": { "nodes": [ { "type": "button", "name": "b", "src": "Plain" } ] }, "Plain": { } } }""",
            new[] { "node 'b'", "not a button" }
        },
        {
            """{ "components": { "Main": { "nodes": [ { "type": "slider", "name": "s", "src": "Plain" } ] }, "Plain": { } } }""",
            new[] { "node 's'", "not a slider" }
        },
        {
            """{ "components": { "Knob": { "kind": "button", "value": 3 } } }""",
            new[] { "component 'Knob'", "only for progress bars and sliders" }
        },
        {
            """{ "components": { "Main": { "transitions": [ { "name": "t", "tracks": [ { "target": "ghost", "property": "alpha", "keys": [ { "time": 0, "value": 1 } ] } ] } ] } } }""",
            new[] { "component 'Main'", "transition 't'", "'ghost'" }
        },
        {
            """{ "components": { "Main": { "transitions": [ { "name": "t", "tracks": [ { "property": "alpha", "keys": [ { "time": 0, "value": 1, "ease": "wobbly" } ] } ] } ] } } }""",
            new[] { "transition 't'", "unknown ease" }
        },
        {
            """{ "components": { "Main": { "nodes": [ { "type": "list", "name": "l", "defaultItem": "ui://Bad/Row" } ] } } }""",
            new[] { "node 'l'", "missing item 'ui://Bad/Row'" }
        },
        {
            """{ "images": { "pic": { "file": "nowhere.png" } }, "components": { } }""",
            new[] { "image 'pic'", "missing" }
        },
    };

    /// <summary>
    /// Runs once for each entry of BadFiles. A faulty file is refused as a whole: AddPackage gives
    /// null and the name stays unregistered, so no half-loaded package can be found later.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_design_file_fails_to_load_with_an_error_naming_where(string json, string[] expected)
    {
        _ui.Log.ExpectError("UI package bad/Bad.json:");
        var pkg = UIPackage.AddPackage("Bad", json, "bad/Bad.json", Path.GetTempPath());

        Assert.Null(pkg);
        Assert.Null(UIPackage.GetByName("Bad"));
        // Joined into one text, because the fragments of a case may be spread over several error
        // lines.
        var all = string.Join("\n", _ui.Errors);
        foreach (var e in expected) Assert.Contains(e, all);
    }

    [Fact]
    public void A_missing_file_is_logged_and_loads_nothing()
    {
        _ui.Log.ExpectError("UI package 'Nothing'");
        // The new GUID gives a folder that does not exist, and the path must be set before
        // AddPackage looks for the file.
        Application.assetsPath = Path.Combine(Path.GetTempPath(), "no-such-assets-" + Guid.NewGuid());
        Assert.Null(UIPackage.AddPackage("Nothing"));
        Assert.Contains(_ui.Errors, e => e.Contains("Nothing"));
    }

    [Fact]
    public void Fuzzed_design_text_never_escapes_the_checks()
    {
        // A cut design file fails to load, and the loader of a later case then finds no package.
        _ui.Log.ExpectError("UI package")
            .ExpectError("UI: loader 'holder'");
        // The fixed seed repeats the same cases on each run, so a failure can be reproduced.
        var rng = new Random(1234);
        var source = Fixtures.TestPackage;
        var cases = new List<string>();
        // Takes a prefix at every seventh character, starting with the empty text.
        for (var cut = 0; cut < source.Length; cut += 7) cases.Add(source[..cut]);
        // Mostly characters that carry meaning in JSON, so a change tends to break structure,
        // numbers or keywords and not just the inside of a string.
        const string noise = "{}[],:\"0-9.eEtrufalsn #xyz\\";
        for (var i = 0; i < 400; i++)
        {
            var chars = source.ToCharArray();
            for (var k = rng.Next(1, 6); k > 0; k--) chars[rng.Next(chars.Length)] = noise[rng.Next(noise.Length)];
            cases.Add(new string(chars));
        }
        // Well-formed JSON with values of the wrong kind.
        string[] swaps = { "\"#88CC88\"", "80", "\"Btn\"", "true", "[\"a\", \"b\"]", "{ }", "null", "-5", "1e40" };
        for (var i = 0; i < 200; i++)
        {
            var from = swaps[rng.Next(swaps.Length)];
            var to = swaps[rng.Next(swaps.Length)];
            // Replace changes every occurrence. When from and to come out the same, the case is
            // the unchanged source.
            cases.Add(source.Replace(from, to));
        }
        for (var i = 0; i < 50; i++)
        {
            var bytes = new byte[rng.Next(0, 300)];
            rng.NextBytes(bytes);
            // Random bytes are seldom valid UTF-8; GetString turns bad ones into U+FFFD instead of
            // throwing, so the parser still gets a string.
            cases.Add(System.Text.Encoding.UTF8.GetString(bytes));
        }

        foreach (var text in cases)
        {
            var pkg = UIPackage.Parse("Test", text, "fuzz.json", Path.GetTempPath(), out var errors);
            // The last-resort guard must never be what caught a problem: the checks themselves must.
            Assert.DoesNotContain(errors, e => e.Contains("unreadable ("));
            // A refusal has to say why: no package and no error would be a silent failure.
            Assert.True(pkg != null || errors.Count > 0);
            if (pkg == null) continue;
            // A text that passes the checks must also build, since an exception from any item
            // fails the test. Objects are disposed at once so that they do not pile up over the
            // cases.
            foreach (var item in pkg.items) pkg.CreateObject(item.name)?.Dispose();
        }
    }

    [Fact]
    public void The_gallery_package_loads_and_builds_every_component_without_errors()
    {
        Application.assetsPath = Fixtures.AssetsFolder();
        var pkg = UIPackage.AddPackage("Gallery");

        Assert.NotNull(pkg);
        Assert.Contains(pkg!.items, i => i.kind == PackageItemKind.Image && i.texture != null);
        // Putting each object on the root brings it into the step below, so errors that show only
        // once it is on screen are caught as well.
        foreach (var item in pkg.items)
        {
            var obj = pkg.CreateObject(item.name);
            Assert.NotNull(obj);
            UIRoot.inst.AddChild(obj!);
        }
        _ui.Step();
        Assert.Empty(_ui.Errors);
        // GetType gives the exact type, so a derived kind does not count for its base. A type
        // added to the array below needs an example in the gallery.
        var kinds = UIRoot.inst.children.OfType<UIComponent>().SelectMany(c => c.Descendants()).Select(o => o.GetType()).ToHashSet();
        foreach (var t in new[] { typeof(UIGraph), typeof(UIText), typeof(UIButton), typeof(UIImage), typeof(UIProgressBar), typeof(UILoader), typeof(UIList), typeof(UITextInput), typeof(UIComboBox), typeof(UIMovieClip) })
            Assert.Contains(t, kinds);
    }
}
