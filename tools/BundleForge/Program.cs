/*
 * Builds one bundle from a folder's top-level .json files, or lists the assets of an existing
 * bundle. Run parses the arguments, checks the key, routes engine log lines to its two writers,
 * and then hands over to Inspect or Pack. Pack settles all name, folder and JSON checks before it
 * writes anything, then writes the bundle and, if asked, has AddToCatalogue record the bundle's
 * name. Exit codes pass straight up through Run to Main, which adds only the handling of file
 * system exceptions.
 */
using System.Text.Json;
using CropSlide.Engine.Content;
using CropSlide.Engine.Core;
using CropSlide.Runtime.Config;
using CropSlide.Runtime.Data;

namespace CropSlide.Tools.BundleForge;

/// <summary>
/// Packs the json metas of a folder into a content bundle for the streaming-assets folder, plain or encrypted, and
/// optionally lists it in the catalogue; or shows what a bundle holds. See docs/bundles.md.
/// </summary>
public static class Program
{
    private const string Usage = """
        usage: BundleForge [--encrypt] [--key KEY] [--source DIR] [--out DIR] [--name NAME] [--catalog FILE]
               BundleForge --inspect FILE [--key KEY]

          --source DIR   folder of <name>.json metas (default assets/jsonmeta)
          --out DIR      where the bundle is written (default assets/StreamingAssets)
          --encrypt      AES-encrypt the bundle with the key
          --key KEY      16 printable ASCII characters (default: the game's built-in key)
          --name NAME    bundle file name (default jsonmeta, or jsonmeta_ept with --encrypt)
          --catalog FILE add the bundle to this catalogue (e.g. assets/AssetBuildResult.json), creating it if needed
          --inspect FILE list the assets of a bundle (one with an encrypted name is opened with the key)
        """;

    /// <summary>
    /// File system errors become a one-line message and exit code 1, the same code Run gives for
    /// bad input. Other exception types are not caught, so they still surface with their stack
    /// trace.
    /// </summary>
    public static int Main(string[] args)
    {
        try
        {
            return Run(args, Console.Out, Console.Error);
        }
        catch (IOException e)
        {
            Console.Error.WriteLine("BundleForge: " + e.Message);
            return 1;
        }
        catch (UnauthorizedAccessException e)
        {
            Console.Error.WriteLine("BundleForge: " + e.Message);
            return 1;
        }
    }

    /// <summary>Runs one command; 0 on success, 1 for bad input, 2 for a bad command line.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        // Keyed by the option as typed, dashes included. A repeated option overwrites the earlier
        // value, so the last one wins.
        var options = new Dictionary<string, string>();
        var encrypt = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--encrypt":
                    encrypt = true;
                    break;
                case "--help" or "-h":
                    output.WriteLine(Usage);
                    return 0;
                // The guard sends an option in last place to the default case, so a trailing
                // "--key" ends with code 2. Whatever follows is taken as the value unchecked:
                // "--out --encrypt" sets the folder to "--encrypt" and leaves encryption off.
                case "--key" or "--source" or "--out" or "--name" or "--catalog" or "--inspect" when i + 1 < args.Length:
                    options[args[i]] = args[++i];
                    break;
                default:
                    error.WriteLine($"BundleForge: unknown or incomplete argument '{args[i]}'");
                    error.WriteLine(Usage);
                    return 2;
            }
        }

        options.TryGetValue("--key", out var keyOption);
        // A key that was given is checked even when the command ends up not using it, so a
        // malformed one stops both packing and inspecting.
        if (keyOption != null && !AssetBundle.IsValidKey(keyOption))
        {
            error.WriteLine($"BundleForge: a key is {AssetBundle.KeyLength} printable ASCII characters");
            return 2;
        }
        // The engine logs why a bundle can't be opened; here that goes to the tool's own writers.
        var wasConsole = Log.ConsoleEnabled;
        // Only Info lines go to the output writer; every other level goes to the error writer.
        Action<LogLevel, string> sink = (level, text) => (level == LogLevel.Info ? output : error).WriteLine(text);
        // Log settings are process-wide, so the old console flag is kept and the finally block
        // puts it back and removes the sink. Without that, a second call to Run in the same
        // process would leave an extra sink writing to the first call's writers.
        Log.ConsoleEnabled = false;
        Log.AddSink(sink);
        try
        {
            // Inspecting takes precedence: when --inspect is present, packing options such as
            // --source or --encrypt are accepted but have no effect.
            if (options.TryGetValue("--inspect", out var inspect))
            {
                // As the game does: a name that says encrypted is opened with the key.
                var inspectKey = SAssetsManager.IsEncryptedName(Path.GetFileName(inspect)) ? keyOption ?? SAssetsManager.DefaultBundleDecryptKey : keyOption;
                // The key is null here when the name is not an encrypted one and no --key was
                // given.
                return Inspect(inspect, inspectKey, output);
            }
            return Pack(options, encrypt, keyOption ?? SAssetsManager.DefaultBundleDecryptKey, output, error);
        }
        finally
        {
            Log.RemoveSink(sink);
            Log.ConsoleEnabled = wasConsole;
        }
    }

    private static int Inspect(string file, string? key, TextWriter output)
    {
        // A null bundle means it could not be opened. Nothing is printed here because the reason
        // arrives through the log sink set up in Run.
        var bundle = AssetBundle.LoadFromFile(file, key);
        if (bundle == null) return 1;
        foreach (var name in bundle.GetAllAssetNames())
            output.WriteLine($"{name}\t{bundle.LoadAsset(name)!.bytes.Length} bytes");
        return 0;
    }

    private static int Pack(Dictionary<string, string> options, bool encrypt, string key, TextWriter output, TextWriter error)
    {
        var source = options.GetValueOrDefault("--source", Path.Combine("assets", "jsonmeta"));
        var outDir = options.GetValueOrDefault("--out", Path.Combine("assets", "StreamingAssets"));
        // The default name follows the encrypt flag, so leaving out --name is meant to satisfy the
        // name check below either way.
        var name = options.GetValueOrDefault("--name", encrypt ? SAssetsManager.JsonMetaEncryptedBundle : SAssetsManager.JsonMetaBundle);

        // The game gives the key only to bundles whose name says they are encrypted.
        if (encrypt != SAssetsManager.IsEncryptedName(name))
        {
            error.WriteLine(encrypt
                ? $"BundleForge: an encrypted bundle's name must end with one of {string.Join(", ", SAssetsManager.EncryptedSuffixes)}; '{name}' does not"
                : $"BundleForge: '{name}' ends with an encrypted suffix; add --encrypt or choose another name");
            return 2;
        }
        // Both separators are refused on every platform. This keeps the target directly inside the
        // output folder and makes the catalogue entry a bare file name.
        if (name.Contains('/') || name.Contains('\\'))
        {
            error.WriteLine($"BundleForge: '{name}' is a file name, not a path");
            return 2;
        }
        if (!Directory.Exists(source))
        {
            error.WriteLine($"BundleForge: no folder {source}");
            return 1;
        }

        // Subfolders are not searched. Enumeration order is not guaranteed, so the ordinal sort
        // gives the same asset order on every machine and culture.
        var files = Directory.GetFiles(source, "*.json").OrderBy(f => f, StringComparer.Ordinal).ToArray();
        if (files.Length == 0)
        {
            error.WriteLine($"BundleForge: {source} holds no .json files");
            return 1;
        }
        var assets = new List<KeyValuePair<string, byte[]>>();
        foreach (var file in files)
        {
            // Parsing only validates. The bytes read here are what gets packed, so comments and
            // trailing commas stay in the bundle, and its reader has to tolerate them too.
            var bytes = File.ReadAllBytes(file);
            try
            {
                using var _ = JsonDocument.Parse(bytes, new JsonDocumentOptions
                {
                    AllowTrailingCommas = true,
                    CommentHandling = JsonCommentHandling.Skip,
                });
            }
            catch (JsonException e)
            {
                // One bad file abandons the whole pack while nothing has been written, so an
                // earlier bundle at the target stays untouched.
                error.WriteLine($"BundleForge: {file} is not valid JSON: {e.Message}");
                return 1;
            }
            // The asset name keeps its extension and drops the folder: "a/b.json" is stored as
            // "b.json".
            assets.Add(new(Path.GetFileName(file), bytes));
        }

        var bundle = AssetBundle.Build(assets, encrypt ? key : null);
        // WriteAllBytes does not create folders, so this has to come first. It does nothing if the
        // folder exists.
        Directory.CreateDirectory(outDir);
        var target = Path.Combine(outDir, name);
        File.WriteAllBytes(target, bundle);
        output.WriteLine($"{target}: {assets.Count} json metas, {bundle.Length} bytes{(encrypt ? ", encrypted" : "")}");

        // The bundle is already on disk at this point; a catalogue failure returns 1 but does not
        // remove it.
        if (options.TryGetValue("--catalog", out var catalog) && !AddToCatalogue(catalog, name, output, error)) return 1;
        return 0;
    }

    /// <summary>
    /// Reads the catalogue if there is one, adds the name and rewrites the file. Returns false only
    /// for a catalogue that does not parse, which is left unwritten so its contents are not lost.
    /// </summary>
    private static bool AddToCatalogue(string path, string bundleName, TextWriter output, TextWriter error)
    {
        var result = new AssetBuildResult();
        if (File.Exists(path))
        {
            try
            {
                // A file holding just the JSON literal null deserializes to null, hence the
                // fallback to an empty result.
                result = GameJson.Deserialize(File.ReadAllText(path), RuntimeJson.Game.AssetBuildResult) ?? new AssetBuildResult();
            }
            catch (JsonException e)
            {
                error.WriteLine($"BundleForge: catalogue {path} is not valid JSON, left as it is: {e.Message}");
                return false;
            }
        }
        var names = (result.allAssetBundleNames ?? Array.Empty<string>()).ToList();
        // Packing the same bundle again leaves the list as it was; a new name goes at the end, so
        // existing order is kept.
        if (!names.Contains(bundleName)) names.Add(bundleName);
        result.allAssetBundleNames = names.ToArray();
        // GetFullPath comes first so that a bare file name still yields a folder.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        var indented = GameJson.NewOptions();
        // Must be set before the options reach the RuntimeJson context, because serializer options
        // can't be changed once a context has bound them.
        indented.WriteIndented = true;
        File.WriteAllText(path, JsonSerializer.Serialize(result, new RuntimeJson(indented).AssetBuildResult) + "\n");
        output.WriteLine($"{path}: lists {string.Join(", ", names)}");
        return true;
    }
}
