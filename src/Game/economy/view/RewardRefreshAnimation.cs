using System.Numerics;
using CropSlide.Engine.Core;
using CropSlide.Engine.UI;
using CropSlide.Runtime.Audio;
using CropSlide.Runtime.Comfort;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Events;
using CropSlide.Runtime.Tweening;
using CropSlide.Runtime.Utils;
using Ease = CropSlide.Engine.Tweening.Ease;
using CropSlide.Economy.Reward;

namespace CropSlide.Economy.View;

/// <summary>
/// Keeps the head-up display's counters in step with the ledger: coin icons fly to the counter, sounds play, and the
/// shown number rolls from the old balance to the new one. While effects are in flight a counter is not synced
/// directly, so it never jumps ahead of its icons; every roll ends on the ledger's exact balance. Main thread only.
/// </summary>
public sealed partial class RewardRefreshAnimation
{
    /// <summary>The counters a roll can run on; the numbers index the entries.</summary>
    public enum AnimationType
    {
        Gold = 0,
        Cash = 1,

        /// <summary>The Amazon balance (the ledger's <see cref="RewardItemType.Amazon"/>).</summary>
        Amazon = 2,

        Diamond = 3,
        MaxCount = 4,
    }

    /// <summary>What the animation needs from the screen that shows the counters.</summary>
    public interface IConfig
    {
        /// <summary>The UI object icons fly to; null when the type has none.</summary>
        UIObject? GetEndIcon(AnimationType type);

        /// <summary>"ui://" address of the flying icon; null or empty when the type has none.</summary>
        string? GetAnimationUrl(AnimationType type);

        /// <summary>Sound played when an icon arrives; null for none.</summary>
        string? GetFlyFinishSound(AnimationType type);

        /// <summary>The balance the counter should end on, in atoms.</summary>
        long GetCurrentValue(AnimationType type);

        /// <summary>Sound played shortly after a fly effect starts; null for none.</summary>
        string? GetRewardSound(AnimationType type);

        /// <summary>Shows <paramref name="value"/> atoms in the counter of the type.</summary>
        void UpdateCurrentText(AnimationType type, long value);

        void SetRewardNum(AnimationType type, int num);

        /// <summary>How many icons the next fly effect of the type sends.</summary>
        int GetRewardNum(AnimationType type);

        void SetRewardPos(AnimationType type, Vector3 pos);

        /// <summary>Where the next fly effect starts, in the top layer's coordinates; (0, 0, 0) = the screen centre.</summary>
        Vector3 GetRewardPos(AnimationType type);
    }

    /// <summary>The roll state of one counter.</summary>
    public sealed class AnimationEntry
    {
        public double passTime;
        public long targetValue;
        public long startValue;
        public long deltaValue;
        public bool running;
        public double duration = RollDuration;
        public long curValue;
        public bool isValueChange;

        /// <summary>Effects still in flight; while above 0 the counter is not synced directly.</summary>
        public int flyCount;

        /// <summary>
        /// Rolls in whole units when the target is a whole number of units, and generally in steps of the target's own
        /// precision (<see cref="EconomyMath.PrecisionStep"/>), so a roll to 26.9 never shows 26.861.
        /// </summary>
        public bool isUpdateValueWith10000;

        public AnimationType animationType;

        /// <summary>Starts a roll from <paramref name="from"/> to <paramref name="to"/> over <see cref="RollDuration"/>, shortened with reduced motion.</summary>
        public void StartRoll(long from, long to)
        {
            duration = SComfortSettings.MotionTime((float)RollDuration);
            startValue = from;
            targetValue = to;
            deltaValue = EconomyMath.SaturatingAdd(to, EconomyMath.SaturatingNegate(from));
            passTime = 0;
            running = true;
        }

        /// <summary>Advances the roll by <paramref name="dt"/>; <see cref="isValueChange"/> tells whether the shown value moved this frame.</summary>
        public void Update(double dt)
        {
            if (!running)
            {
                isValueChange = false;
                return;
            }
            passTime += dt;
            isValueChange = true;
            if (passTime >= duration)
            {
                curValue = targetValue;
                passTime = duration;
                running = false;
                return;
            }
            var k = passTime / duration;
            if (isUpdateValueWith10000 && EconomyMath.PrecisionStep(targetValue) is var step and > 1)
            {
                var steps = startValue / step + k * (deltaValue / step);
                curValue = EconomyMath.SaturatingMultiply(EconomyMath.SaturatingToLong(Math.Truncate(steps)), step);
            }
            else
            {
                curValue = EconomyMath.SaturatingAdd(startValue, EconomyMath.SaturatingToLong(Math.Truncate(k * deltaValue)));
            }
        }
    }

    /// <summary>Seconds a roll lasts.</summary>
    public const double RollDuration = 0.5;

    /// <summary>Most icons one fly effect sends.</summary>
    public const int MaxRewardNum = 20;

    private const int Count = (int)AnimationType.MaxCount;

    private readonly AnimationEntry[] _animationList = new AnimationEntry[Count];
    private readonly IConfig _config;
    private readonly STimer _timer = new();
    private bool _disposed;

    // Per-type callbacks made once, so a booking costs no closures.
    private readonly Action[] _rollStart = new Action[Count];
    private readonly Action[] _rollRelease = new Action[Count];
    private readonly Action[] _rewardSound = new Action[Count];
    private readonly Action<AnimationType> _onFlyFinish;

    /// <summary>
    /// Subscribes to the runtime's per-frame event and the ledger's events of gold, diamonds, cash and Amazon
    /// (all under this animation as key), then shows every counter's current balance.
    /// </summary>
    public RewardRefreshAnimation(IConfig config)
    {
        _config = config;
        _onFlyFinish = OnFlyAnimationFinish;
        for (var i = 0; i < Count; i++)
        {
            var type = (AnimationType)i;
            _animationList[i] = new AnimationEntry { animationType = type, isUpdateValueWith10000 = true };
            _rollStart[i] = () => OnFlyAnimationFinish(type);
            _rollRelease[i] = () => Release(type);
            _rewardSound[i] = () => SAudioManager.PlayUISound(_config.GetRewardSound(type));
        }

        SPlayer.listener.OnUpdate(this, Update);
        var ledger = RewardPresenter.Instance.listener;
        foreach (var itemType in new[] { RewardItemType.Gold, RewardItemType.Diamond, RewardItemType.Cash, RewardItemType.Amazon })
        {
            var type = ToAnimationType(itemType)!.Value;
            ledger.OnCountChange(this, itemType, () => CheckAndSyncCurrentValue(type));
            if (itemType is RewardItemType.Gold or RewardItemType.Diamond)
                ledger.OnShowFlyEffect(this, itemType, () => ShowFlyEffect(type, _config.GetRewardNum(type), _config.GetRewardPos(type)));
            else
                ledger.OnShowFlyEffect(this, itemType, () => ShowFlyEffect(type, 0, Vector3.Zero));
            ledger.OnNumberRoll(this, itemType, () => ShowNumberRoll(type));
        }
        for (var i = 0; i < Count; i++) SyncCurrentValue((AnimationType)i);
    }

    /// <summary>The counter a ledger kind rolls on; null for kinds without a counter.</summary>
    public static AnimationType? ToAnimationType(RewardItemType itemType) => itemType switch
    {
        RewardItemType.Gold => AnimationType.Gold,
        RewardItemType.Cash => AnimationType.Cash,
        RewardItemType.Amazon => AnimationType.Amazon,
        RewardItemType.Diamond => AnimationType.Diamond,
        _ => null,
    };

    /// <summary>The ledger kind a counter shows.</summary>
    public static RewardItemType ToRewardItemType(AnimationType type) => type switch
    {
        AnimationType.Cash => RewardItemType.Cash,
        AnimationType.Amazon => RewardItemType.Amazon,
        AnimationType.Diamond => RewardItemType.Diamond,
        _ => RewardItemType.Gold,
    };

    /// <summary>
    /// The counter text of <paramref name="atoms"/>: the ledger's own text for the kind (money through the one money
    /// formatter, with its symbol), so a roll ends on exactly what the static texts show.
    /// </summary>
    public static string ToCounterText(AnimationType type, long atoms) =>
        RewardPresenter.Instance.AtomToString(ToRewardItemType(type), atoms, type == AnimationType.Cash, true, -1);

    /// <summary>The roll state of a counter (for views and tests; not to be changed from outside).</summary>
    public AnimationEntry GetEntry(AnimationType type) => _animationList[(int)type];

    /// <summary>Sets how many icons the next gold or diamond effect sends, at most <see cref="MaxRewardNum"/>.</summary>
    public void SetConfigRewardNum(RewardItemType rewardItemType, int num)
    {
        if (rewardItemType is RewardItemType.Gold or RewardItemType.Diamond)
            _config.SetRewardNum(ToAnimationType(rewardItemType)!.Value, Math.Min(num, MaxRewardNum));
    }

    /// <summary>Sets where the next gold or diamond effect starts.</summary>
    public void SetConfigRewardPos(RewardItemType rewardItemType, Vector3 pos)
    {
        if (rewardItemType is RewardItemType.Gold or RewardItemType.Diamond)
            _config.SetRewardPos(ToAnimationType(rewardItemType)!.Value, pos);
    }

    /// <summary>Drops every subscription made under this animation; pending timers stop with it.</summary>
    public void Dispose()
    {
        _disposed = true;
        SPlayer.RemoveAllListener(this);
        _timer.Clear();
    }

    /// <summary>Shows the ledger's balance at once.</summary>
    public void SyncCurrentValue(AnimationType type)
    {
        var e = _animationList[(int)type];
        // A roll still running would carry the counter off to its old target.
        e.running = false;
        e.curValue = _config.GetCurrentValue(type);
        _config.UpdateCurrentText(type, e.curValue);
    }

    /// <summary>Shows the ledger's balance at once unless effects are in flight (the last one to land catches up).</summary>
    public void CheckAndSyncCurrentValue(AnimationType type)
    {
        if (_animationList[(int)type].flyCount == 0) SyncCurrentValue(type);
    }

    /// <summary>
    /// A roll without icons (the ledger's number-roll effect, raised before the balance changes): the roll starts
    /// 0.1 s later, and direct syncs stay blocked for 0.3 s.
    /// </summary>
    public void ShowNumberRoll(AnimationType type)
    {
        if (_disposed) return;
        _animationList[(int)type].flyCount += 2;
        _timer.SetTimer(0.1f, _rollStart[(int)type], null, 1);
        _timer.SetTimer(0.3f, _rollRelease[(int)type], null, 1);
    }

    /// <summary>
    /// Flies <paramref name="rewardVal"/> icons from <paramref name="pos"/> (the screen centre for (0, 0, 0)) to the
    /// counter after a short vibration; the roll starts when the first icon arrives.
    /// </summary>
    public void ShowFlyEffect(AnimationType type, int rewardVal, Vector3 pos)
    {
        if (_disposed) return;
        SVibrationManager.ShortVibrate();
        _timer.SetTimer(0.1f, _rewardSound[(int)type], null, 1);
        rewardVal = Math.Max(0, rewardVal);
        _animationList[(int)type].flyCount += rewardVal;
        float x = pos.X, y = pos.Y;
        if (pos == Vector3.Zero)
        {
            var root = UIRoot.inst;
            x = root.width / 2;
            y = root.height / 2;
        }
        ShowFlyAni(type, STopUILayer.instance, rewardVal, x, y, _onFlyFinish);
    }

    /// <summary>
    /// Schedules <paramref name="rewardVal"/> icons, icon i created after i × 0.01 + 0.05 s. Each icon calls
    /// <paramref name="onFinish"/> on arrival; an icon that cannot be made or is lost on the way is counted off
    /// without a sound, so the counter never stays blocked.
    /// </summary>
    public void ShowFlyAni(AnimationType type, UIComponent? parent, int rewardVal, float x, float y, Action<AnimationType> onFinish)
    {
        for (var i = 0; i < rewardVal; i++)
        {
            var delay = i * 0.01f + 0.1f;
            // The animation's own timer list, not a tween on the layer: a layer disposed meanwhile must not
            // swallow the icon and leave its count in flight for ever.
            _timer.SetTimer(i * 0.01f + 0.05f, () => CreateFlyCoin(type, parent, delay, x, y, onFinish), null, 1);
        }
    }

    /// <summary>
    /// One flying icon: a burst to a random point near (x, y), a flight to the centre of the counter's icon, then
    /// <paramref name="onFinish"/>, a fade and a swell, and removal 0.3 s later.
    /// </summary>
    public void CreateFlyCoin(AnimationType type, UIComponent? parent, float delay, float x, float y, Action<AnimationType> onFinish)
    {
        var endIcon = _config.GetEndIcon(type);
        var url = _config.GetAnimationUrl(type);
        if (parent == null || parent.isDisposed || endIcon == null || endIcon.isDisposed || string.IsNullOrEmpty(url))
        {
            OnFlyLost(type);
            return;
        }
        var icon = UIPackage.CreateObjectFromURL(url);
        if (icon == null)
        {
            OnFlyLost(type);
            return;
        }

        var node = new UIComponent { name = "flyCoin", touchable = false, opaque = false };
        parent.AddChild(node);
        node.SetXY(x, y);
        var target = SUIUtil.ConvertToTargetXY(endIcon, parent, 0.5f, 0.5f);

        if (type is AnimationType.Gold or AnimationType.Cash && icon.width > 0)
        {
            // A drawn component does not stretch its parts with its box: it is scaled instead.
            if (icon is UIComponent) icon.SetScale(128 / icon.width, 128 / icon.width);
            else icon.SetSize(128, icon.height * 128 / icon.width);
        }
        icon.SetPivot(0.5f, 0.5f, asAnchor: true);
        icon.SetXY(0, 0);
        icon.touchable = false;
        node.AddChild(icon);

        var angle = RandomUtil.FromTo(0, 18) * 20 * MathF.PI / 180f;
        var r1 = RandomUtil.FromTo(8, 25);
        var r2 = RandomUtil.FromTo(8, 25);
        var dx = RandomUtil.FromTo(-10, 10);
        var dy = RandomUtil.FromTo(-2, 4);
        var burstX = x + MathF.Cos(angle) * r1 * 10 + dx;
        var burstY = y + MathF.Sin(angle) * r2 * 6 + dy;

        var arrived = false;
        // Disposed before arriving (its tweens die with it): the icon still counts off.
        node.disposed += _ =>
        {
            if (arrived) return;
            arrived = true;
            OnFlyLost(type);
        };
        tw.RunTween(node, tw.Sequence(
            tw.MoveTo(SComfortSettings.MotionTime(delay + 0.2f), burstX, burstY, Ease.OutQuart),
            tw.MoveTo(SComfortSettings.MotionTime(0.8f), target.X, target.Y, Ease.OutQuart),
            tw.Callback(() =>
            {
                arrived = true;
                if (icon is UIMovieClip clip)
                {
                    clip.playing = false;
                    clip.frame = 14;
                }
                onFinish(type);
                tw.RunTween(node, tw.AlphaTo(0.2f, 0f));
                tw.RunTween(node, tw.ScaleTo(0.3f, 2f));
                tw.RunTween(node, tw.RemoveSelf(0.3f));
            })));
    }

    /// <summary>
    /// One effect has arrived: the arrival sound (at most one per 0.05 s), a roll from the shown value to the
    /// ledger's when they differ, and one effect fewer in flight.
    /// </summary>
    public void OnFlyAnimationFinish(AnimationType type)
    {
        if (_disposed) return;
        SAudioManager.PlayUISoundLimit(_config.GetFlyFinishSound(type), 0.05f, 1);
        RollToCurrent(type);
        Release(type);
    }

    /// <summary>Advances every roll and the animation's timers by the frame time, then shows the counters that moved.</summary>
    public void Update()
    {
        var dt = Time.deltaTime;
        for (var i = 0; i < Count; i++) _animationList[i].Update(dt);
        _timer.Update(dt);
        for (var i = 0; i < Count; i++)
        {
            var e = _animationList[i];
            if (e.isValueChange) _config.UpdateCurrentText(e.animationType, e.curValue);
        }
    }

    private void OnFlyLost(AnimationType type)
    {
        if (_disposed) return;
        RollToCurrent(type);
        Release(type);
    }

    private void RollToCurrent(AnimationType type)
    {
        var e = _animationList[(int)type];
        var current = _config.GetCurrentValue(type);
        if (current != e.curValue) e.StartRoll(e.curValue, current);
    }

    private void Release(AnimationType type)
    {
        var e = _animationList[(int)type];
        if (e.flyCount <= 0) return;
        e.flyCount--;
        if (e.flyCount > 0) return;
        // Changes that came while effects were in flight were not synced; the counter must still end on the balance.
        var current = _config.GetCurrentValue(type);
        var heading = e.running ? e.targetValue : e.curValue;
        if (current != heading) e.StartRoll(e.curValue, current);
    }
}
