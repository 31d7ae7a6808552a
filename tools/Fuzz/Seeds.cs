/*
 * Writes the starting inputs for fuzzing, one folder per target under a given root. Write finds
 * the assets through FindAssets, shortens the large files, builds the saved game and server
 * answers in code, and passes each text to its local Put. The folder names match the target names
 * in Program, and each seed has the form its target expects before that target encrypts or parses
 * it.
 */
using System.Text;
using System.Text.Json.Nodes;
using CropSlide.Engine.Storage;
using CropSlide.Game.Level;
using CropSlide.Runtime.Data;
using CropSlide.Sdk.Bridge;

namespace CropSlide.Fuzz;

/// <summary>Seed inputs from the shipped files, cut down where a file is large (AFL works best on small seeds).</summary>
internal static class Seeds
{
    public static int Write(string root)
    {
        var assets = FindAssets();
        void Put(string target, string name, string text)
        {
            // The encoding without a byte order mark keeps the seed's first byte the first byte of
            // the text. An existing seed of the same name is overwritten.
            var dir = Path.Combine(root, target);
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, name), text, new UTF8Encoding(false));
        }

        // The level file: two levels of each kind of the shipped file.
        var json = DataManager.Decrypt(File.ReadAllText(Path.Combine(assets, "LvConfig", "game_map_config")), DataManager.DefaultEncryptionKey);
        // The level target encrypts its input itself, so its seed has to be the plain JSON.
        var data = GameJson.Deserialize(json, CropSlide.Game.PlayJson.Game.Data_Json)!;
        data.data_map_normal = data.data_map_normal.Take(2).ToList();
        data.data_map_reward = data.data_map_reward.Take(2).ToList();
        Put("level", "two-of-each.json", GameJson.Serialize(data, CropSlide.Game.PlayJson.Game.Data_Json));

        foreach (var f in Directory.GetFiles(Path.Combine(assets, "jsonmeta"), "game_core_config*.json"))
            Put("design", Path.GetFileName(f), File.ReadAllText(f));

        var table = JsonNode.Parse(File.ReadAllText(Path.Combine(assets, "jsonmeta", "language_config.json")))!.AsArray();
        // A JSON node can have only one parent, so rows still held by the table must be cloned
        // before they join a new array.
        Put("language", "first-rows.json", new JsonArray(table.Take(6).Select(n => n!.DeepClone()).ToArray()).ToJsonString());

        // A real store writes this seed, so it has the format PrefsStore produces; Flush must come
        // before the file is read back.
        var storeDir = Directory.CreateTempSubdirectory("crop-slide-seed-").FullName;
        var store = PrefsStore.Open(Path.Combine(storeDir, DataFolder.PrefsFileName));
        store.SetInt("__Option_count", 3);
        store.SetString("__Option_XREDEEM.CropsHarvestData", Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"totalLv_normal\":4}")));
        store.Flush();
        Put("store", "small.store", File.ReadAllText(store.FilePath!));
        Directory.Delete(storeDir, recursive: true);

        Put("ab", "desktop.json", DefaultProxy.DefaultTestJson);

        // Answers as tools/ApiServer writes them: the worked example of docs/network.md, a typed payload, a refusal.
        Put("api", "example.json", "{\"status\":\"success\",\"response_data\":{\"level\":7},\"unix_ms\":1766700000123,\"error\":\"\",\"error_code\":-1}");
        Put("api", "typed.json", "{\"unix_ms\":1766700000123,\"status\":\"success\",\"response_data\":{\"level\":3,\"gold\":12000,\"factor\":1.25,\"ok\":true,\"name\":\"Ana\",\"list\":[1,2],\"map\":{\"a\":\"b\"}}}");
        Put("api", "refused.json", "{\"unix_ms\":1766700000123,\"status\":\"fail\",\"error\":\"no such path /x\",\"error_code\":4040}");
        Console.WriteLine($"seeds written to {root}");
        return 0;
    }

    /// <summary>
    /// Climbs from the program's folder, not the current directory, until a folder holds the
    /// solution file. Past the drive root Parent is null, the loop ends and the method throws.
    /// </summary>
    private static string FindAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "CropSlide.slnx")))
                return Path.Combine(dir.FullName, "assets");
        throw new DirectoryNotFoundException("the repository's assets folder was not found above " + AppContext.BaseDirectory);
    }
}
