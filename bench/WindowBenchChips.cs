using CropSlide.Engine.Backends.Raylib;
using CropSlide.Engine.Core;
using CropSlide.Engine.Host;
using CropSlide.Engine.UI;
using CropSlide.Redeem;
using CropSlide.Redeem.Screens;
using CropSlide.Runtime.Dialog;

namespace CropSlide.Bench;

/// <summary>
/// The chip reward dialog of a level's skin ball over the game's presenters: per engine frame the runtime ticks and
/// the dialog is laid out and drawn, and every 20 frames one card is dealt again (hidden, then shown with its
/// transitions). The floor draws the dialog's drawings, recorded once with every card shown, straight with raylib.
/// </summary>
internal sealed class WindowBenchChips : IWindowCase
{
    private EngineHost _host = null!;
    private RaylibFloor2D _floor = null!;
    private FloorItem2D[] _items = Array.Empty<FloorItem2D>();
    private SkinChipRewardDialog _dialog = null!;
    private int _engineFrame;

    public string Name => $"Chip reward dialog dealing {_dialog?.chipItemList.Count ?? 0} cards, 540×960";

    public void Setup(EngineHost host)
    {
        _host = host;
        EconomyWorldSetup.Start();
        Application.assetsPath = RepoAssets();
        // A draw over the displayed games rather than the first-time gift.
        SkinChipPresenter.Instance.finishNewGuideReward = true;
        XRedeemPresenter.Instance.xRedeemVersion = 1;
        UIPackage.AddPackage("Common");
        _dialog = SDialogManager.instance.OpenDialog<SkinChipRewardDialog>();
        // Past the pause, the dealing and the buttons' entrance.
        for (var i = 0; i < 120; i++) host.Frame();
        if (_dialog.chipItemList.Count == 0) throw new InvalidOperationException("no cards dealt");

        var recorder = new WindowBenchUi.RecordingCanvas(Screen.width, Screen.height);
        UIRoot.inst.Render(recorder);
        _items = recorder.items.ToArray();
        _floor = new RaylibFloor2D(recorder.pictures);
        if (recorder.unsupported > 0)
            Console.Error.WriteLine($"note: {recorder.unsupported} drawings of the dialog have no floor counterpart");
    }

    private static string RepoAssets()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "assets", "ui", "XCommon.json")))
                return Path.Combine(d.FullName, "assets");
        throw new InvalidOperationException("the game's assets folder was not found above " + AppContext.BaseDirectory);
    }

    public long EngineFrame()
    {
        _engineFrame++;
        if (_engineFrame % 20 == 0)
        {
            var cards = _dialog.chipItemList;
            var card = cards[_engineFrame / 20 % cards.Count].card;
            if (card != null)
            {
                card.visible = false;
                SkinCards.Reveal(card);
            }
        }
        _host.Frame();
        return WindowFrameClock.resolvedAt;
    }

    public long FloorFrame()
    {
        _floor.Frame(_items, 0, Graphics.clearColor);
        return WindowFrameClock.resolvedAt;
    }

    public void Teardown()
    {
        _floor?.Dispose();
        SDialogManager.instance.CloseAllDialog();
        UIRoot.Reset();
        EconomyWorldSetup.Stop();
    }
}
