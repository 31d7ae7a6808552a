using System.Text;
using CropSlide.Economy.Config;
using CropSlide.Engine.Core;
using CropSlide.Engine.Storage;
using CropSlide.Game.Level;
using CropSlide.Net;
using CropSlide.Net.Encrypt;
using CropSlide.Runtime.Config;
using CropSlide.Sdk.Bridge;
using SharpFuzz;

namespace CropSlide.Fuzz;

/// <summary>
/// Coverage-guided fuzzing of the game's decoders under AFL++ (see docs/reliability.md). Each target takes one input
/// the way the game takes the file or text it stands for; any exception that escapes is a crash for AFL.
///   CropSlide.Fuzz TARGET             run under afl-fuzz
///   CropSlide.Fuzz TARGET --run FILE  run one input once (to reproduce a finding)
///   CropSlide.Fuzz --seeds DIR        write each target's seed inputs, from the shipped files, to DIR/TARGET/
/// </summary>
public static class Program
{
    private static readonly Dictionary<string, Action<byte[]>> Targets = new()
    {
        ["level"] = LevelFile,
        ["design"] = DesignFile,
        ["language"] = LanguageTable,
        ["store"] = SavedGame,
        ["ab"] = AbContent,
        ["api"] = ApiAnswer,
    };

    public static int Main(string[] args)
    {
        // Nothing of the instrumented game may run before the fuzzer has set up its coverage map.
        if (args.Length == 2 && args[0] == "--seeds")
        {
            Log.ConsoleEnabled = false;
            return Seeds.Write(args[1]);
        }
        if (args.Length == 0 || !Targets.TryGetValue(args[0], out var target))
        {
            Console.Error.WriteLine("usage: CropSlide.Fuzz (" + string.Join('|', Targets.Keys) + ") [--run FILE] | --seeds DIR");
            return 2;
        }
        if (args.Length == 3 && args[1] == "--run")
        {
            Log.ConsoleEnabled = false;
            target(File.ReadAllBytes(args[2]));
            Console.WriteLine("no crash");
            return 0;
        }
        Fuzzer.OutOfProcess.Run(stream =>
        {
            Log.ConsoleEnabled = false;
            using var ms = new MemoryStream();
            stream.CopyTo(ms);
            target(ms.ToArray());
        });
        return 0;
    }

    private static string Text(byte[] input) => Encoding.UTF8.GetString(input);

    // The level file as the game reads it: the input is the file's JSON, encrypted with the level key, then loaded,
    // decrypted, parsed and checked level by level.
    private static void LevelFile(byte[] input)
    {
        var text = LevelCipher.Encrypt(Text(input), DataManager.DefaultEncryptionKey);
        DataManager.textLoader = _ => text;
        var data = DataManager.LoadLevels();
        if (data == null) return;
        foreach (var map in data.data_map_normal.Concat(data.data_map_reward)) LevelCheck.BuildFault(map);
    }

    // A numerical configuration document: its check, then the reader the shop uses.
    private static void DesignFile(byte[] input)
    {
        var text = Text(input);
        GameCoreConfigCheck.CheckAndReport(text, "fuzz");
        SJsonMeta.LoadData(text, CropSlide.Economy.EconomyJson.Game.GameCoreConfig);
    }

    private static void LanguageTable(byte[] input) => CropSlide.Runtime.Language.LanguageTable.Parse(Text(input), "fuzz");

    // The saved game: the input is the store file; opening it must never throw, whatever the file holds.
    private static void SavedGame(byte[] input)
    {
        var dir = Path.Combine(Path.GetTempPath(), "crop-slide-fuzz-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        foreach (var f in Directory.GetFileSystemEntries(dir)) File.Delete(f);
        var path = Path.Combine(dir, DataFolder.PrefsFileName);
        File.WriteAllBytes(path, input);
        var store = PrefsStore.Open(path);
        store.GetInt("a");
        store.GetString("b");
    }

    // An answer of the API server: the input is the envelope's JSON, encrypted as the server does and read as the
    // client reads it, into a loose and a typed payload; the input as the raw body covers the Base64 and cipher.
    private static void ApiAnswer(byte[] input)
    {
        var text = Text(input);
        var body = AESHelper.Encrypt(text, NetSettings.KERLO_AES_INITVECTOR);
        NetClient.ReadAnswer(body, FuzzJson.Game.ApiDataResponseJsonElement);
        NetClient.ReadAnswer("\"" + body + "\"", FuzzJson.Game.ApiDataResponseTypedAnswer);
        NetClient.ReadAnswer(body, FuzzJson.Game.ApiDataResponseString);
        NetClient.ReadAnswer(text, FuzzJson.Game.ApiDataResponseTypedAnswer);
    }

    internal sealed class TypedAnswer
    {
        public int level { get; set; }
        public long gold { get; set; }
        public double factor { get; set; }
        public bool ok { get; set; }
        public string? name { get; set; }
        public List<int>? list { get; set; }
        public Dictionary<string, string>? map { get; set; }
    }

    // The A/B content the native side hands over: parsed, then every member read as each kind the game asks for.
    private static void AbContent(byte[] input)
    {
        var obj = AbJson.ParseObject(Text(input), out _);
        if (obj == null) return;
        foreach (var (_, node) in obj)
        {
            AbJson.Convert(node, 0);
            AbJson.Convert(node, 0L);
            AbJson.Convert(node, 0f);
            AbJson.Convert(node, "");
            AbJson.Convert(node, false);
        }
    }
}
