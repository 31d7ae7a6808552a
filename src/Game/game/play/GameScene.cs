using System.Numerics;
using System.Text.Json;
using CropSlide.Engine.Content;
using CropSlide.Engine.Core;
using CropSlide.Engine.Host;
using CropSlide.Engine.Rendering;
using CropSlide.Engine.Scenes;
using CropSlide.Game.Level;
using CropSlide.Runtime.Camera;

namespace CropSlide.Game.Play;

/// <summary>How the main scene starts: which level, whether the bot plays, and a screen to open.</summary>
public sealed class PlayOptions
{
    /// <summary>The kind of the first level.</summary>
    public CropSlide.Redeem.LevelKind startKind = CropSlide.Redeem.LevelKind.Normal;

    /// <summary>Index of the first level in its list, or null to keep the saved progress.</summary>
    public int? startLevel;

    /// <summary>The solver plays through the controller's input.</summary>
    public bool autoplay;

    /// <summary>A screen opened as soon as the main screen is up (<see cref="CropSlide.Game.Dialogs.GameScreens"/>), or null.</summary>
    public string? openScreen;

    /// <summary>The bot also clicks through the reward, chest and skip screens (false: they wait for the player).</summary>
    public bool autoplayScreens = true;
}

/// <summary>
/// Builds the game scene from its description "scenes/MainScene": the templates, the map settings and pool
/// registrations, the character skins, the scenery, the camera and light. A description that can't be read
/// leaves a scene that says so in the window.
/// </summary>
public static class GameScene
{
    public const string SceneName = "MainScene";
    public const string DescriptionPath = "scenes/MainScene";

    /// <summary>Layer of the board's objects.</summary>
    public const int BoardLayer = 0;

    /// <summary>Registers the scene "MainScene" with <paramref name="options"/>.</summary>
    public static void Register(PlayOptions options) => SceneManager.Register(SceneName, _ => Build(options));

    /// <summary>Builds the scene's objects into the scene being loaded.</summary>
    public static void Build(PlayOptions options)
    {
        // The level counters live in the presenters: make sure they are up before the level is chosen.
        CropSlide.Runtime.Core.SPlayer.instance.CheckInit();
        // The player's interface size, also for a start that skips the loading screen.
        CropSlide.Runtime.Comfort.SComfortSettings.ApplyUiScale();
        if (options.startLevel is { } lv) LevelProgress.SetLv(options.startKind, lv);
        CropSlide.Redeem.XRedeemConfigAdapter.levelTour = options.startLevel != null;
        var text = Resources.LoadText(DescriptionPath);
        JsonDocument? doc = null;
        try
        {
            if (text != null) doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            Log.Error($"{DescriptionPath}: {e.Message}");
        }
        if (doc == null)
        {
            new SceneObject("MainScene").AddComponent<MainScene>();
            new SceneObject("UIManager").AddComponent<UIManager>().ShowError(CropSlide.Runtime.Language.LanguageMgr.GetLanguageText("Error"));
            return;
        }
        using (doc) BuildFrom(doc.RootElement, options);
    }

    private static void BuildFrom(JsonElement root, PlayOptions options)
    {
        // First object of the scene: entering the main scene comes before anything else of the scene is created.
        new SceneObject("MainScene").AddComponent<MainScene>();
        var templates = root.TryGetProperty("templates", out var lib) ? SceneTemplate.ReadLibrary(lib) : new Dictionary<string, SceneTemplate>();
        SceneTemplate? T(string? name)
        {
            if (name == null) return null;
            if (templates.TryGetValue(name, out var t)) return t;
            Log.Error($"{DescriptionPath}: no template '{name}'");
            return null;
        }

        var look = root.TryGetProperty("look", out var l) ? l : default;
        if (look.ValueKind == JsonValueKind.Object)
        {
            Graphics.clearColor = SceneTemplate.Col(look, "clearColor", Graphics.clearColor);
            RenderSettings.skyColor = SceneTemplate.Col(look, "skyColor", RenderSettings.skyColor);
            RenderSettings.groundColor = SceneTemplate.Col(look, "groundColor", RenderSettings.groundColor);
            if (look.TryGetProperty("ambient", out var amb)) RenderSettings.ambientIntensity = amb.GetSingle();
        }

        var sun = new SceneObject("Sun");
        sun.transform.position = new Vector3(0, 10, 0);
        sun.transform.LookAt(look.ValueKind == JsonValueKind.Object ? SceneTemplate.Vec(look, "sunTarget", new Vector3(-3, 0, 5)) : new Vector3(-3, 0, 5));
        sun.AddComponent(new DirectionalLight { intensity = look.ValueKind == JsonValueKind.Object && look.TryGetProperty("sun", out var si) ? si.GetSingle() : 0.8f });

        var camSettings = root.TryGetProperty("camera", out var cs) ? cs : default;
        var camObj = new SceneObject("Main Camera");
        var fov = camSettings.ValueKind == JsonValueKind.Object && camSettings.TryGetProperty("fieldOfView", out var f) ? f.GetSingle() : 40f;
        // The board is laid out with columns to the right of a camera looking along +z: mirror the picture.
        camObj.AddComponent(new Camera { fieldOfView = fov, mirrorX = true, farClipPlane = 300f });
        // Taller windows than the design widen the view so the board's width stays whole.
        camObj.AddComponent<SCameraAdjust>();

        // The ground keeps filling the widened view.
        if (T(Str(root, "ground")) is { } ground) ground.Instantiate().AddComponent<SFieldOfViewSyncScale>();

        var mapRoot = new SceneObject("MapRoot");
        new SceneObject("DataManager").AddComponent<DataManager>();

        var m = root.TryGetProperty("mapManager", out var ms) ? ms : default;
        var mapObj = new SceneObject("MapManager");
        var map = new MapManager { cameraObj = camObj.transform, mapRoot = mapRoot.transform };
        if (m.ValueKind == JsonValueKind.Object)
        {
            map.midPos = SceneTemplate.Vec(m, "midPos", map.midPos);
            map.padding = SceneTemplate.Vec(m, "padding", map.padding);
            map.wallScale = SceneTemplate.Vec(m, "wallScale", map.wallScale);
            map.roadScale = SceneTemplate.Vec(m, "roadScale", map.roadScale);
            map.cameraOffset = SceneTemplate.Vec(m, "cameraOffset", map.cameraOffset);
            map.cameraBasicWH = SceneTemplate.Vec(m, "cameraBasicWH", map.cameraBasicWH);
            if (m.TryGetProperty("openCameraAngle", out var oca)) map.openCameraAngle = oca.GetBoolean();
            if (m.TryGetProperty("cameraAngle", out var ca)) map.cameraAngle = ca.GetSingle();
            if (m.TryGetProperty("topEmptyActive", out var te)) map.topEmptyActive = te.GetBoolean();
            if (m.TryGetProperty("bottomEmptyActive", out var be)) map.bottomEmptyActive = be.GetBoolean();
            if (m.TryGetProperty("decorateFit", out var df)) map.decorateFit = df.GetSingle();
        }
        map.floorPrefab = Pools(root, "floorPrefab", T);
        map.bottomFloorPrefab = Pools(root, "bottomFloorPrefab", T);
        map.topDecorate = T(Str(root, "topDecorate"))?.Instantiate().transform;
        map.bottomDecorate = T(Str(root, "bottomDecorate"))?.Instantiate().transform;
        map.puff = T(Str(root, "harvestPuff"));
        mapObj.AddComponent(map);

        var hint = T(Str(root, "hintArrow"))?.Instantiate();
        hint?.SetActive(false);

        // The display comes before the controller, which starts it once the level machinery is up.
        new SceneObject("UIManager").AddComponent(new UIManager { boxlightPrefab = T(Str(root, "boxlightPrefab")) });

        var gmObj = new SceneObject("GameManager");
        var gm = new GameManager { hintArrow = hint, clampsStartLevel = options.startLevel != null };
        var g = root.TryGetProperty("gameManager", out var gs) ? gs : default;
        if (g.ValueKind == JsonValueKind.Object)
        {
            gm.playerOffset = SceneTemplate.Vec(g, "playerOffset", gm.playerOffset);
            if (g.TryGetProperty("speed", out var sp)) gm.speed = sp.GetSingle();
            if (g.TryGetProperty("fissionNum", out var fn)) gm.fissionNum = fn.GetInt32();
        }
        if (root.TryGetProperty("playerPrefab", out var skins))
            foreach (var s in skins.EnumerateArray())
                gm.playerPrefab.Add(new PlayerPrefab { id = s.GetProperty("id").GetInt32(), prefab = T(Str(s, "prefab")) });
        gm.openScreen = options.openScreen;
        gmObj.AddComponent(gm);
        if (options.autoplay) gmObj.AddComponent(new AutoPlayer { playScreens = options.autoplayScreens, skipEvery = options.autoplayScreens ? 7 : 0 });
    }

    private static List<FloorPrefab> Pools(JsonElement root, string key, Func<string?, SceneTemplate?> find)
    {
        var list = new List<FloorPrefab>();
        if (!root.TryGetProperty(key, out var arr)) return list;
        foreach (var e in arr.EnumerateArray())
        {
            var p = new FloorPrefab { id = e.GetProperty("id").GetInt32() };
            foreach (var v in e.GetProperty("prefab").EnumerateArray())
                if (find(v.GetString()) is { } t)
                    p.prefab.Add(t);
            list.Add(p);
        }
        return list;
    }

    private static string? Str(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
