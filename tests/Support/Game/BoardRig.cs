using System.Numerics;
using CropSlide.Engine.Content;
using CropSlide.Engine.Core;
using CropSlide.Engine.Inputs;
using CropSlide.Engine.Scenes;
using CropSlide.Engine.Storage;
using CropSlide.Engine.UI;
using CropSlide.Game.Level;
using CropSlide.Game.Play;
using CropSlide.Runtime.Audio;
using CropSlide.Runtime.Dialog;
using CropSlide.Tests.Levels;
using CropSlide.Tests.Support;

namespace CropSlide.Tests.GamePlay;

/// <summary>
/// A headless world with the real game scene (assets/scenes/MainScene) built on a level file of the test's
/// choosing, and pointer and key helpers that go through the backend's input like a player's mouse.
/// </summary>
public sealed class BoardRig : IDisposable
{
    public readonly TestHost Host;

    /// <param name="normal">Normal levels of the file (null: the shipped file).</param>
    /// <param name="prefsFile">A preference file to keep the game's records in (null: a store in memory).</param>
    public BoardRig(IEnumerable<Data_Map>? normal = null, IEnumerable<Data_Map>? reward = null, PlayOptions? options = null,
        float step = 1f / 60f, bool loadLevels = true, string? prefsFile = null, Action? beforeScene = null)
    {
        Host = new TestHost(step: step);
        // A store on disk outlives the rig: a second rig on the same file is the next start of the app.
        if (prefsFile != null) Prefs.Use(PrefsStore.Open(prefsFile));
        beforeScene?.Invoke();
        Application.assetsPath = Path.Combine(LevelFixtures.RepoRoot(), "assets");
        if (normal != null || reward != null)
        {
            var file = LevelFixtures.File(normal ?? Array.Empty<Data_Map>(), reward ?? Array.Empty<Data_Map>());
            var text = DataManager.Encode(file, DataManager.DefaultEncryptionKey);
            DataManager.textLoader = path => path == DataManager.data_filePath ? text : Resources.LoadText(path);
        }
        if (!loadLevels) DataManager.textLoader = _ => null;
        AudioStartup.Register();
        GameScene.Register(options ?? new PlayOptions { startLevel = 0 });
        SceneManager.LoadScene(GameScene.SceneName);
        Host.Step(); // the controller starts and builds the first level
    }

    public GameManager Gm => GameManager.Instance ?? throw new InvalidOperationException("no controller");

    public MapManager Map => MapManager.Instance ?? throw new InvalidOperationException("no map");

    public static Vector2 Centre => new(270, 480);

    /// <summary>Press, jump the pointer by <paramref name="d"/>, hold for <paramref name="holdFrames"/>, release.</summary>
    public BoardRig Drag(Vector2 d, int holdFrames = 4)
    {
        var b = Host.Backend;
        b.Pointer = Centre;
        b.SetButton(0, true);
        Host.Step();
        b.Pointer = Centre + d;
        Host.Step(holdFrames);
        b.SetButton(0, false);
        Host.Step();
        return this;
    }

    /// <summary>A click on the named button at <paramref name="path"/> of the main screen (it must be shown and uncovered).</summary>
    public BoardRig PressHud(string path)
    {
        Host.Click("Main." + path);
        Host.Step();
        return this;
    }

    /// <summary>A click on the named child at <paramref name="path"/> of the open dialog of <typeparamref name="T"/>.</summary>
    public BoardRig PressIn<T>(string path) where T : SDialog
    {
        Host.Click(typeof(T).Name + "." + path);
        Host.Step();
        return this;
    }

    /// <summary>A click on the centre of <paramref name="obj"/> through the pointer (for objects made in code, as list items).</summary>
    public BoardRig Press(UIObject obj)
    {
        Host.Tap(obj);
        Host.Step();
        return this;
    }

    /// <summary>The child at <paramref name="path"/> of the open dialog of <typeparamref name="T"/>.</summary>
    public UIObject DialogChild<T>(string path) where T : SDialog =>
        SDialogManager.instance.GetDialog<T>()?.contentPane?.GetChildByPath(path) ?? throw new InvalidOperationException($"no {typeof(T).Name}.{path}");

    public BoardRig Tap()
    {
        Host.Backend.Pointer = Centre;
        Host.Backend.SetButton(0, true);
        Host.Step();
        Host.Backend.SetButton(0, false);
        Host.Step();
        return this;
    }

    public BoardRig Swipe(CropSlide.Game.Level.Swipe s) => Drag(s switch
    {
        CropSlide.Game.Level.Swipe.Up => new Vector2(0, 60),
        CropSlide.Game.Level.Swipe.Down => new Vector2(0, -60),
        CropSlide.Game.Level.Swipe.Right => new Vector2(60, 0),
        _ => new Vector2(-60, 0),
    });

    public BoardRig Key(Key k)
    {
        Host.Backend.TapKey(k);
        Host.Step();
        return this;
    }

    /// <summary>Runs frames until no character moves and swiping is enabled.</summary>
    public BoardRig Settle(int maxFrames = 600)
    {
        Host.RunUntil(() => Gm.PlayerCanMove() && (Gm.canClick || Gm.bFill), maxFrames);
        return this;
    }

    /// <summary>Runs frames until a dialog of <typeparamref name="T"/> is open and takes touches.</summary>
    public T WaitForDialog<T>(int maxFrames = 600) where T : SDialog
    {
        Host.RunUntil(() => SDialogManager.instance.GetDialog<T>() is { isOpen: true, touchable: true }, maxFrames);
        return SDialogManager.instance.GetDialog<T>()!;
    }

    public (int row, int col)[] Cells() => Gm.player.Select(p => (p.row, p.col)).ToArray();

    private const string TrackLine = "SdkMgr:--Track-eventName:";

    /// <summary>
    /// Turns the bridge's log on and gives the tracking events sent from now on, as "name:expands" (the game's own
    /// record of what reached the native SDK).
    /// </summary>
    public Func<List<string>> RecordTracks()
    {
        CropSlide.Sdk.Bridge.TestMgr.Instance.NeedLog = true;
        var from = Host.Log.Lines.Count;
        return () => Host.Log.Lines.Skip(from).Select(l => l.text).Where(t => t.StartsWith(TrackLine, StringComparison.Ordinal))
            .Select(t => t[TrackLine.Length..].Replace("--espands:", ":", StringComparison.Ordinal)).ToList();
    }

    public void Dispose() => Host.Dispose();
}
