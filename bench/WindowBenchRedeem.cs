/*
 * Runs the redeem home through two frame loops: the whole engine, and a replay of one recorded
 * render by RaylibFloor2D. Setup must come first, since it opens the dialog, starts a fly-in and
 * fills the fields both loops read. Each loop keeps its own counter but feeds it to the same
 * Scroll function, so equal frame numbers mean equal list positions. Teardown disposes the floor,
 * closes the dialogs and resets the UI root.
 */
using CropSlide.Engine.Backends.Raylib;
using CropSlide.Engine.Core;
using CropSlide.Engine.Host;
using CropSlide.Engine.UI;
using CropSlide.Redeem;
using CropSlide.Redeem.Screens;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;

namespace CropSlide.Bench;

/// <summary>
/// The V3 redeem home of a player with a chosen game, its item list scrolling back and forth, with a daily-gift
/// fly-in of 20 icons started every 1.5 s. The floor draws the same drawings (recorded once, with icons in flight)
/// straight with raylib.
/// </summary>
internal sealed class WindowBenchRedeem : IWindowCase
{
    private EngineHost _host = null!;
    private UIList _list = null!;
    private XRedeemDialogV3 _home = null!;
    private RaylibFloor2D _floor = null!;
    private FloorItem2D[] _items = Array.Empty<FloorItem2D>();
    private int _engineFrame, _floorFrame;

    public string Name => "Redeem home V3, scrolling list and a fly-in, 540×960";

    public void Setup(EngineHost host)
    {
        _host = host;
        Application.assetsPath = RepoAssets();
        CropSlide.Startup.GameEntry.Wire();
        Sdk.Bridge.Sdk.OnGameInit();
        SPlayer.instance.CheckInit();
        SPlayer.instance.OnEnterMainScene();
        SPlayer.curTime = 1_700_000_000;
        RedeemScreens.Register();
        var redeem = XRedeemPresenter.Instance;
        // Only a player without a chosen game gets the first selectable one, so that collection
        // must not be empty here.
        if (!redeem.HasSelectGame()) redeem.SetFirstSelectGame(redeem.GetSelectableGames()[0].gameType);
        redeem.SetUserName(redeem.firstSelectGame, "bench_player");
        _home = XRedeemDialogV3.OpenDialog();
        for (var i = 0; i < 60; i++) host.Frame();
        _list = _home.list ?? throw new InvalidOperationException("the redeem home has no list");
        FlyIn();
        // The recording freezes this moment: in the floor's replay the icons stay where these 20
        // frames left them.
        for (var i = 0; i < 20; i++) host.Frame();

        var recorder = new WindowBenchUi.RecordingCanvas(Screen.width, Screen.height);
        UIRoot.inst.Render(recorder);
        _items = recorder.items.ToArray();
        _floor = new RaylibFloor2D(recorder.pictures);
        if (recorder.unsupported > 0)
            Console.Error.WriteLine($"warning: {recorder.unsupported} drawings of the redeem home have no floor counterpart");
    }

    private static string RepoAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "CropSlide.slnx")))
                return Path.Combine(dir.FullName, "assets");
        throw new InvalidOperationException("run the bench from inside the repository");
    }

    private void FlyIn()
    {
        var start = new System.Numerics.Vector2(270, 800);
        RunTextUtil.ShowFlyAni(XRedeemHelper.configAdapter.GetRewardTypeIcon(GameOutType.Diamond), STopUILayer.instance, _home.diamondIcon, 20,
            start.X, start.Y, _home.diamondIcon?.width ?? 0f, null);
    }

    /// <summary>
    /// A triangle wave of 6 units a frame. With a maxScroll of 300 the period is 600: frame 40
    /// gives 240, frame 60 has t = 360 and gives 240 on the way back, frame 100 gives 0. The guard
    /// avoids a remainder by zero, which is NaN for floats.
    /// </summary>
    private float Scroll(int frame)
    {
        var max = _list.maxScroll;
        if (max <= 0) return 0;
        var t = frame * 6f % (2 * max);
        return t < max ? t : 2 * max - t;
    }

    public long EngineFrame()
    {
        _engineFrame++;
        if (_engineFrame % 90 == 0) FlyIn();
        _list.scrollPos = Scroll(_engineFrame);
        _host.Frame();
        return WindowFrameClock.resolvedAt;
    }

    public long FloorFrame()
    {
        _floorFrame++;
        // Recorded items are in window pixels while the list scrolls in UI units, hence the
        // contentScale factor.
        _floor.Frame(_items, Scroll(_floorFrame) * UIRoot.inst.contentScale, Graphics.clearColor);
        return WindowFrameClock.resolvedAt;
    }

    public void Teardown()
    {
        _floor?.Dispose();
        SDialogManager.instance.CloseAllDialog();
        UIRoot.Reset();
    }
}
