using CH;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Data;
using CropSlide.Runtime.Events;

namespace CropSlide.Game.Reward;

/// <summary>
/// The skip of a level's rest, bought with a video, diamonds or gold in the skip dialog; the game controller hears
/// <see cref="EventType.OnCostAuto"/> and completes the level. Main thread only.
/// </summary>
public sealed class CHAutoPresenter : Presenter<CHAutoPresenter>
{
    public const long autoDiamondNum = 500;
    public const long autoGoldNum = 5000;

    public enum EventType
    {
        OnAuto = 0,
        OnCostAuto = 1,
    }

    public sealed class Listener : SEventDispatch<EventType>
    {
        /// <summary>A skip was started.</summary>
        public void OnAuto(object objKey, Action callback) => Add(objKey, EventType.OnAuto, callback);

        /// <summary>A skip was paid for: the level is to be completed.</summary>
        public void OnCostAuto(object objKey, Action callback) => Add(objKey, EventType.OnCostAuto, callback);
    }

    public readonly Listener listener = new();

    public override ISRemoveAbleContainer listenerContainer => listener;

    public bool bAuto;

    private SDataOption<CHAutoData> _option = null!;

    public static long AutoDiamondNum => autoDiamondNum;

    public static long AutoGoldNum => autoGoldNum;

    public static string AutoDiamondStr => "500";

    public static string AutoGoldStr => "5000";

    public override void OnInit() => _option = SDataManager.instance.GetOption(PlayJson.Game.CHAutoData);

    public void SetAuto(bool val) => bAuto = val;

    public void OnAuto()
    {
        bAuto = true;
        listener.EmitEvent(EventType.OnAuto);
    }

    public void OnCostAuto()
    {
        listener.EmitEvent(EventType.OnCostAuto);
        bAuto = false;
    }
}
