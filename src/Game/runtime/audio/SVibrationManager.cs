using CropSlide.Engine.Audio;
using CropSlide.Engine.Core;
using CropSlide.Engine.Scenes;
using CropSlide.Engine.Storage;
using CropSlide.Engine.Tweening;
using CropSlide.Runtime.Core;

namespace CropSlide.Runtime.Audio;

/// <summary>
/// Haptic feedback: a short ("selection") and a long ("warning") kind, bursts of short ones, the player's
/// vibration switch, and rate limits per key. One instance, on "[GPlayer]"; every operation does nothing while
/// the switch is off or before the manager exists. Main thread only.
/// </summary>
public sealed class SVibrationManager : Component
{
    public const string S_PREF_VIBRATION_OPEN = "S_PREF_VIBRATION_OPEN";

    /// <summary>The key under which the short feedbacks of a burst are rate-limited.</summary>
    public const string ContinuousVibrateKey = "ContinuousVibrate";

    private readonly Dictionary<string, LimitVibrateItem> _limits = new();
    private bool _isVibrationOpen = true;

    /// <summary>The manager on "[GPlayer]", or null before it was created.</summary>
    public static SVibrationManager? instance { get; private set; }

    /// <summary>
    /// The vibration switch. Writing a changed value stores it (1 or 0) under "S_PREF_VIBRATION_OPEN" and flushes the
    /// store. Before the manager exists only the stored value changes.
    /// </summary>
    public static bool isVibrationOpen
    {
        get => instance?._isVibrationOpen ?? Prefs.GetInt(S_PREF_VIBRATION_OPEN, 1) == 1;
        set
        {
            if (instance != null)
            {
                if (instance._isVibrationOpen == value) return;
                instance._isVibrationOpen = value;
            }
            Prefs.SetInt(S_PREF_VIBRATION_OPEN, value ? 1 : 0);
            Prefs.Save();
        }
    }

    /// <summary>Adds the manager to <paramref name="host"/> (the start-up hook of "[GPlayer]").</summary>
    public static void Attach(SceneObject host) => host.AddComponent<SVibrationManager>();

    /// <summary>One feedback of the standard "selection" kind, the lightest.</summary>
    public static void ShortVibrate()
    {
        if (IsOn) Haptics.Play(HapticFeedback.Selection);
    }

    /// <summary>One feedback of the standard "warning" kind.</summary>
    public static void LongVibrate()
    {
        if (IsOn) Haptics.Play(HapticFeedback.Warning);
    }

    /// <summary>
    /// <paramref name="num"/> short feedbacks 0.1 s apart, the first 0.1 s from now, run as tweens of
    /// <paramref name="target"/>: killing that object's tweens cancels those not yet felt.
    /// </summary>
    public static void ContinuousShortVibrate(SceneObject? target, int num)
    {
        if (!IsOn || target == null || num < 1) return;
        for (var i = 0; i < num; i++)
            Tweens.Idle((i + 1) * 0.1f)
                .SetTarget(target)
                .OnComplete(() => ShortVibrateLimit(ContinuousVibrateKey, 0.1f, num));
    }

    /// <summary>As <see cref="ContinuousShortVibrate(SceneObject, int)"/> on the object of <paramref name="target"/>.</summary>
    public static void ContinuousShortVibrate(Component? target, int num) =>
        ContinuousShortVibrate(target is { isDestroyed: false } ? target.gameObject : null, num);

    /// <summary>
    /// One "selection" feedback, at most <paramref name="limit"/> at once under <paramref name="key"/>, one regained
    /// every <paramref name="duration"/> seconds.
    /// </summary>
    public static void ShortVibrateLimit(string key, float duration, int limit)
    {
        var m = instance;
        if (m == null || !m._isVibrationOpen) return;
        if (LimitItem.TryPass(m._limits, key, duration, limit)) Haptics.Play(HapticFeedback.Selection);
    }

    protected override void OnCreate()
    {
        instance = this;
        SPlayer.OnInstanceCached(ForgetInstance);
        _isVibrationOpen = Prefs.GetInt(S_PREF_VIBRATION_OPEN, _isVibrationOpen ? 1 : 0) == 1;
    }

    protected override void OnStart() => Haptics.Prepare();

    protected override void OnUpdate() => LimitItem.Decay(_limits, Time.deltaTime);

    protected override void OnDestroy()
    {
        Haptics.Release();
        if (instance == this) instance = null;
    }

    private static bool IsOn => instance is { _isVibrationOpen: true };

    private static void ForgetInstance() => instance = null;
}
