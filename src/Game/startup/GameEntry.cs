using CropSlide.Engine;
using CropSlide.GamePlay;
using CropSlide.Runtime;

namespace CropSlide.Startup;

/// <summary>What the App hands the engine: the game's scenes, starting with the loading scene.</summary>
public static class GameEntry
{
    public const string LoadingSceneName = "LoadingScene";

    /// <summary>
    /// Registers the game's scenes and loads the first one; the loading splash then loads the main scene.
    /// Call once, after the host started.
    /// </summary>
    public static void Boot(GameOptions? options = null)
    {
        options ??= new GameOptions();
        CropSlide.Sdk.Mgr.bridgeChoice = options.bridge;
        HandRegistry();
        AudioStartup.Register();
        TweenStartup.Register();
        RegisterUiDefaults();
        GameScene.Register(options);
        SceneManager.Register(LoadingSceneName, scene =>
        {
            var root = new SceneObject("LoadingScene");
            root.AddComponent<StartupSplash>();
        });
        SceneManager.LoadScene(LoadingSceneName);
    }

    /// <summary>Gives the runtime the game's presenter classes; the runtime itself knows none.</summary>
    public static void HandRegistry() => SPlayer.registry = PresenterRegistry.CreationOrder;

    /// <summary>The game's own kinds of the UI toolkit's objects: loaders of design files fetch web addresses.</summary>
    public static void RegisterUiDefaults() => CropSlide.Net.NetImageLoader.Register();
}

/// <summary>
/// The first scene's component: starts the presenter runtime when created and shows the title card while
/// the game has nothing else to draw.
/// </summary>
public sealed class StartupSplash : Component, IRenderPass
{
    private static readonly Color32 Sky = new(250, 236, 196);
    private static readonly Color32 Field = new(128, 186, 92);
    private static readonly Color32 Furrow = new(110, 166, 78);
    private static readonly Color32 Title = new(92, 58, 30);
    private static readonly Color32 Sub = new(120, 90, 60);

    /// <summary>Seconds, and frames, the title card shows at least before the main scene is loaded.</summary>
    public const float SplashSeconds = 1.2f;

    public const int SplashFrames = 75;

    private float _shown;
    private int _frames;
    private bool _loading;

    public int Order => 0;

    protected override void OnCreate()
    {
        SPlayer.instance.CheckInit();
        // Registers the bundled fonts and makes one the default, so the title card draws in it too.
        LanguageMgr.Instance.Init();
        Graphics.AddPass(this);
    }

    protected override void OnUpdate()
    {
        // A proper loading flow (consent, SDK readiness) comes later; for now the title card, then the game.
        _shown += Time.unscaledDeltaTime;
        _frames++;
        if (_loading || _shown < SplashSeconds || _frames < SplashFrames || !SceneManager.IsRegistered(GameScene.SceneName)) return;
        _loading = true;
        SceneManager.LoadSceneAsync(GameScene.SceneName);
    }

    protected override void OnDestroy() => Graphics.RemovePass(this);

    public void Render(ICanvas canvas)
    {
        var w = canvas.Width;
        var h = canvas.Height;
        canvas.FillRect(0, 0, w, h * 0.45f, Sky);
        canvas.FillRect(0, h * 0.45f, w, h * 0.55f, Field);
        for (var i = 0; i < 6; i++)
            canvas.FillRect(0, h * (0.5f + i * 0.08f), w, h * 0.02f, Furrow);
        canvas.FillCircle(new System.Numerics.Vector2(w * 0.78f, h * 0.16f), w * 0.09f, new Color32(255, 204, 92));

        var titleSize = Math.Max(24f, w / 9f);
        DrawCentred(canvas, "Crop Slide", h * 0.26f, titleSize, Title);
        DrawCentred(canvas, "swipe to harvest", h * 0.26f + titleSize * 1.3f, titleSize * 0.4f, Sub);
    }

    private static void DrawCentred(ICanvas canvas, string text, float y, float size, Color32 color)
    {
        var measured = canvas.MeasureText(text, size);
        canvas.DrawText(text, (canvas.Width - measured.X) / 2f, y, size, color);
    }
}
