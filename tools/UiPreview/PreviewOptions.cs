namespace CropSlide.Tools.UiPreview;

/// <summary>What to render: one component of one package, its controller pages and template variables, and where to.</summary>
internal sealed class PreviewOptions
{
    public const string Usage =
        "usage: UiPreview <Package> <Component> --out FILE.png [--page controller=page]... [--var Name=value]...\n" +
        "                 [--probe child.path]... [--frames N] [--width W] [--height H] [--assets DIR] [--font NAME|none]\n" +
        "                 [--lang CODE] [--pictures file|memory]";

    public string package { get; private set; } = "";
    public string component { get; private set; } = "";
    public string output { get; private set; } = "";
    /// <summary>
    /// The screenshot is taken on the last frame, so 30 means 29 frames run before it.
    /// </summary>
    public int frames { get; private set; } = 30;
    public int width { get; private set; } = 540;
    public int height { get; private set; } = 960;
    /// <summary>
    /// Null makes Main search for the folder itself.
    /// </summary>
    public string? assets { get; private set; }

    /// <summary>A language code of the language table: texts whose content is a plain key show that language's text.</summary>
    public string? lang { get; private set; }

    /// <summary>Loaders' pictures read as files (default) or handed over from memory, as a download the cache could not keep.</summary>
    public bool picturesInMemory { get; private set; }

    /// <summary>The bundled font texts draw in ("fonts/NAME.ttf" under the assets); "none" keeps the toolkit's fallback.</summary>
    public string font { get; private set; } = "DejaVuSans";
    /// <summary>
    /// Entries keep command line order, repeats included; for two pages of one controller, the
    /// later is applied last.
    /// </summary>
    public List<(string controller, string page)> pages { get; } = new();
    public List<(string name, string value)> vars { get; } = new();
    public List<string> probes { get; } = new();

    /// <summary>The options of <paramref name="args"/>, or null with <paramref name="error"/> saying what is wrong.</summary>
    public static PreviewOptions? Parse(string[] args, out string error)
    {
        var o = new PreviewOptions();
        var positional = new List<string>();
        error = "";
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            if (!a.StartsWith("--", StringComparison.Ordinal))
            {
                positional.Add(a);
                continue;
            }
            if (i + 1 >= args.Length)
            {
                error = $"{a} needs a value";
                return null;
            }
            var v = args[++i];
            switch (a)
            {
                case "--out": o.output = v; break;
                case "--assets": o.assets = v; break;
                case "--probe": o.probes.Add(v); break;
                case "--font": o.font = v; break;
                case "--lang": o.lang = v; break;
                case "--pictures":
                    if (v is not ("file" or "memory"))
                    {
                        error = $"--pictures wants file or memory, not '{v}'";
                        return null;
                    }
                    o.picturesInMemory = v == "memory";
                    break;
                case "--frames" or "--width" or "--height":
                    if (!int.TryParse(v, out var n) || n < 1 || n > 10000)
                    {
                        error = $"{a} wants a whole number from 1 to 10000, not '{v}'";
                        return null;
                    }
                    if (a == "--frames") o.frames = n;
                    else if (a == "--width") o.width = n;
                    else o.height = n;
                    break;
                case "--page" or "--var":
                    var eq = v.IndexOf('=');
                    if (eq <= 0)
                    {
                        error = $"{a} wants name=value, not '{v}'";
                        return null;
                    }
                    if (a == "--page") o.pages.Add((v[..eq], v[(eq + 1)..]));
                    else o.vars.Add((v[..eq], v[(eq + 1)..]));
                    break;
                default:
                    error = $"unknown option {a}";
                    return null;
            }
        }
        if (positional.Count != 2)
        {
            error = "give the package and the component";
            return null;
        }
        (o.package, o.component) = (positional[0], positional[1]);
        if (o.output.Length == 0)
        {
            error = "--out is missing";
            return null;
        }
        return o;
    }
}
