using System.Text;
using System.Text.Json.Nodes;
using CropSlide.Economy;
using CropSlide.Economy.Config;
using CropSlide.Engine.Storage;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Data;
using CropSlide.Tests.Support;

namespace CropSlide.Tests.Economy;

/// <summary>Starts the economy's presenters on a test host: packaged configurations, optional edits, main-scene entry.</summary>
public static class EconomyRig
{
    /// <summary>The packaged document <paramref name="name"/> as text.</summary>
    public static string Packaged(string name) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "jsonmeta", name + ".json"));

    /// <summary>A copy of the packaged document with <paramref name="edit"/> applied.</summary>
    public static string Edited(string name, Action<JsonObject> edit)
    {
        var doc = JsonNode.Parse(Packaged(name))!.AsObject();
        edit(doc);
        return doc.ToJsonString();
    }

    public static string Base64(string json) => Convert.ToBase64String(Encoding.UTF8.GetBytes(json));

    /// <summary>Serves json metas from <paramref name="metas"/> first, then from the packaged folder.</summary>
    public static void ServeMetas(Dictionary<string, string> metas)
    {
        var packaged = EconomyBridge.loadJsonMetaText;
        EconomyBridge.loadJsonMetaText = name => metas.TryGetValue(name, out var text) ? text : packaged(name);
    }

    /// <summary>Runs the presenter start-up, and the main-scene entry unless told not to.</summary>
    public static void Start(bool enterMainScene = true)
    {
        CropSlide.Sdk.Bridge.Sdk.OnGameInit();
        SPlayer.instance.CheckInit();
        if (enterMainScene) SPlayer.instance.OnEnterMainScene();
    }

    /// <summary>Forgets presenters and record holders but keeps the preference store: the next start is a new run.</summary>
    public static void Restart(bool enterMainScene = true)
    {
        SDataManager.instance.SaveAllDataNow();
        var store = Prefs.Store;
        var bridge = (EconomyBridge.loadJsonMetaText, EconomyBridge.getFunAbString, EconomyBridge.getFunAbInt,
            EconomyBridge.getAbContent, EconomyBridge.track512Commit);
        TestHost.ResetWorld();
        Prefs.Use(store);
        (EconomyBridge.loadJsonMetaText, EconomyBridge.getFunAbString, EconomyBridge.getFunAbInt,
            EconomyBridge.getAbContent, EconomyBridge.track512Commit) = bridge;
        Start(enterMainScene);
    }

    /// <summary>A gold collect target of <paramref name="units"/> in the default configuration.</summary>
    public static void UseGoldTarget(long units) =>
        ServeMetas(new Dictionary<string, string>
        {
            [CoreDataPresenter.DefaultConfigName] = Edited(CoreDataPresenter.DefaultConfigName,
                d => d["CropsHarvest"]!["limit_goldTotal"] = units),
        });
}
