using System.Globalization;
using System.Numerics;
using CropSlide.Engine.Backends.Raylib;
using CropSlide.Engine.Core;
using CropSlide.Engine.Host;
using CropSlide.Engine.UI;

namespace CropSlide.Tools.UiPreview;

/// <summary>
/// Renders one component of one UI package in the engine's real window and saves a PNG: the design as the game
/// draws it. Exit codes: 0 written, 1 no display or no screenshot, 2 bad command line or design.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var o = PreviewOptions.Parse(args, out var error);
        if (o == null)
        {
            Console.Error.WriteLine("UiPreview: " + error);
            Console.Error.WriteLine(PreviewOptions.Usage);
            return 2;
        }
        // Raylib's own chatter stays out of the way; problems go to stderr.
        Log.ConsoleEnabled = false;
        var problems = new List<string>();
        Log.AddSink((level, line) =>
        {
            if (level < LogLevel.Warning) return;
            Console.Error.WriteLine(line);
            if (level == LogLevel.Error && !line.StartsWith("raylib:", StringComparison.Ordinal)) problems.Add(line);
        });
        Application.assetsPath = o.assets ?? FindAssets();
        if (o.picturesInMemory) UILoader.loadExternal = LoadIntoMemory;

        // The design is checked before any window opens, so a wrong name fails the same with or without a display.
        var obj = Build(o, out error);
        if (obj == null) return Fail(error);

        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("UiPreview: no display to open the window on; run it under xvfb-run (xvfb-run -a dotnet UiPreview.dll ...)");
            return 1;
        }

        var host = new EngineHost(new RaylibBackend(), new HostOptions { Title = "UiPreview", Width = o.width, Height = o.height });
        try
        {
            host.Start();
        }
        catch (BackendUnavailableException e)
        {
            Console.Error.WriteLine("UiPreview: " + e.Message);
            return 1;
        }
        try
        {
            return Render(host, o, obj, problems);
        }
        finally
        {
            host.Shutdown();
        }
    }

    // The picture's bytes go to the loader from memory, with no file behind its texture.
    private static void LoadIntoMemory(UILoader loader, string url)
    {
        var bytes = File.ReadAllBytes(Path.Combine(Application.assetsPath, url));
        if (!PictureFile.TryReadHeader(bytes, out _, out var w, out var h))
        {
            loader.SetExternalTexture(null);
            return;
        }
        loader.SetExternalTexture(UITexture.FromMemory(Path.GetFileName(url), bytes, w, h));
    }

    /// <summary>The component with its pages and variables applied, or null with <paramref name="error"/>.</summary>
    private static UIObject? Build(PreviewOptions o, out string error)
    {
        error = "";
        var pkg = UIPackage.AddPackage(o.package);
        if (pkg == null)
        {
            error = $"package '{o.package}' could not be loaded from {UIPackage.folder}";
            return null;
        }
        var obj = pkg.CreateObject(o.component);
        if (obj == null)
        {
            error = $"package '{o.package}' has no item '{o.component}'";
            return null;
        }
        foreach (var (controllerName, page) in o.pages)
        {
            var c = (obj as UIComponent)?.GetController(controllerName);
            if (c == null)
            {
                error = $"'{o.component}' has no controller '{controllerName}'";
                return null;
            }
            if (!c.pages.Contains(page))
            {
                error = $"controller '{controllerName}' has no page '{page}' (pages: {string.Join(", ", c.pages)})";
                return null;
            }
            c.selectedPage = page;
        }
        if (o.lang != null && !Translate(o.lang, obj, out error)) return null;
        if (o.vars.Count > 0)
        {
            var texts = (obj as UIComponent)?.Descendants().OfType<UIText>().ToList() ?? new List<UIText>();
            if (obj is UIText self) texts.Add(self);
            foreach (var t in texts)
            {
                foreach (var (name, value) in o.vars) t.SetVar(name, value);
                t.FlushVars();
            }
        }
        if (!UseFont(o, obj, out error)) return null;
        return obj;
    }

    // Texts whose design content is a plain key of the language table ("jsonmeta/language_config.json") show the
    // text of that language, as the game's language manager writes them; variables are kept for --var.
    private static bool Translate(string lang, UIObject obj, out string error)
    {
        error = "";
        var path = Path.Combine(Application.assetsPath, "jsonmeta", "language_config.json");
        if (!File.Exists(path))
        {
            error = $"no language table {path}";
            return false;
        }
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        using (var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path)))
        {
            foreach (var row in doc.RootElement.EnumerateArray())
            {
                if (!row.TryGetProperty("textKey", out var key) || !row.TryGetProperty(lang, out var text)) continue;
                foreach (var k in (key.GetString() ?? "").Split('#'))
                    if (k.Length > 0 && text.GetString() is { Length: > 0 } t) table[k] = t;
            }
        }
        if (table.Count == 0)
        {
            error = $"the language table has no texts in '{lang}'";
            return false;
        }
        var texts = (obj as UIComponent)?.Descendants().OfType<UIText>().ToList() ?? new List<UIText>();
        if (obj is UIText self) texts.Add(self);
        foreach (var t in texts)
            if (table.TryGetValue(t.text, out var translated)) t.text = translated;
        return true;
    }

    // The game draws in its bundled font; the preview registers it with the characters the component shows.
    private static bool UseFont(PreviewOptions o, UIObject obj, out string error)
    {
        error = "";
        if (o.font == "none") return true;
        var path = Path.Combine(Application.assetsPath, "fonts", o.font + ".ttf");
        if (!File.Exists(path))
        {
            if (o.font == new PreviewOptions().font) return true; // no bundled font here: the fallback draws
            error = $"no font file {path}";
            return false;
        }
        var chars = new System.Text.StringBuilder();
        var texts = (obj as UIComponent)?.Descendants().OfType<UIText>() ?? Enumerable.Empty<UIText>();
        foreach (var t in texts) chars.Append(t.text);
        if (obj is UIText self) chars.Append(self.text);
        UIConfig.RegisterFont(o.font, path, new string(chars.ToString().Distinct().ToArray()));
        UIConfig.defaultFont = o.font;
        return true;
    }

    private static int Render(EngineHost host, PreviewOptions o, UIObject obj, List<string> problems)
    {
        var root = UIRoot.inst;
        root.AddChild(obj);
        if (obj.width < root.width || obj.height < root.height) obj.Center();

        for (var i = 1; i <= o.frames; i++)
        {
            if (i == o.frames) host.CaptureScreenshot(o.output);
            host.Frame();
        }
        if (!host.SavedScreenshots.Contains(o.output)) return Fail($"no screenshot was written to {o.output}");

        // Where the asked-for children landed, in screenshot pixels, for checks of what the picture shows.
        var s = root.contentScale;
        foreach (var path in o.probes)
        {
            var child = path.Length == 0 ? obj : (obj as UIComponent)?.GetChildByPath(path);
            if (child == null) return Fail($"'{o.component}' has no child '{path}'");
            var a = child.LocalToGlobal(Vector2.Zero) * s;
            var b = child.LocalToGlobal(child.size) * s;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"probe {path} {a.X:0.#} {a.Y:0.#} {b.X:0.#} {b.Y:0.#}"));
        }
        Console.WriteLine($"wrote {o.output} ({host.Backend.Width}x{host.Backend.Height})");
        if (problems.Count > 0) Console.Error.WriteLine($"UiPreview: {problems.Count} problem(s) logged while drawing");
        return 0;
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine("UiPreview: " + message);
        return 2;
    }

    // Next to the binary when the assets were copied there; otherwise the repository's own folder.
    private static string FindAssets()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(Path.Combine(beside, "ui"))) return beside;
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "CropSlide.slnx")))
                return Path.Combine(dir.FullName, "assets");
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "CropSlide.slnx")))
                return Path.Combine(dir.FullName, "assets");
        return beside;
    }
}
