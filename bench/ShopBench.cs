using CropSlide.Engine.Host;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;
using CropSlide.Side;

namespace CropSlide.Bench;

/// <summary>
/// One headless frame of the game scene with the skin shop open and every skin model turning (one picture per card
/// and the large one): the shop should allocate nothing once warm.
/// </summary>
public sealed class ShopFrameBench : IBenchCase
{
    private EngineHost? _host;

    public string Name => "EngineHost.Frame, skin shop open (6 cards and the large model, all turning)";

    public string Group => "Render3D";

    public void Setup()
    {
        _host = PuzzleWorld.Open();
        SPlayer.isRunning = false;
        var shop = SDialogManager.instance.OpenDialog<ShopDialog>(CropSlide.Redeem.CropsHarvestPresenter.Instance.ShopData);
        foreach (var item in shop._Items) item.Play();
        // The pop-in and the first layouts.
        for (var i = 0; i < 60; i++) _host.Frame();
    }

    public void Run() => _host!.Frame();

    public void Teardown() => PuzzleWorld.Close(_host);
}
