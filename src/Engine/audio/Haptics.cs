using CropSlide.Engine.Core;

namespace CropSlide.Engine.Audio;

/// <summary>The kinds of haptic feedback the game asks for.</summary>
public enum HapticFeedback
{
    /// <summary>A plain short vibration.</summary>
    ShortVibration,

    /// <summary>A plain long vibration.</summary>
    LongVibration,

    /// <summary>The platform's standard "selection" feedback, the lightest.</summary>
    Selection,

    /// <summary>The platform's standard "warning" feedback.</summary>
    Warning,
}

/// <summary>Renders a feedback on some hardware; returns whether anything was felt.</summary>
public interface IHapticsDevice
{
    bool Play(HapticFeedback kind);
}

/// <summary>One feedback asked for: its kind, the frame and the real time, and whether a device rendered it.</summary>
public readonly record struct HapticRecord(HapticFeedback Kind, long Frame, double Time, bool Felt);

/// <summary>
/// Haptic feedback. The desktop has no haptics engine: a connected gamepad rumbles where the window backend
/// can drive one, otherwise nothing is felt. Every request is recorded either way (main thread only).
/// </summary>
public static class Haptics
{
    /// <summary>Most records kept; older ones are dropped.</summary>
    public const int MaxRecords = 1024;

    private static readonly List<HapticRecord> Records = new();
    private static IHapticsDevice? _device;

    /// <summary>Every feedback asked for, oldest first (at most <see cref="MaxRecords"/>).</summary>
    public static IReadOnlyList<HapticRecord> history => Records;

    /// <summary>Whether <see cref="Prepare"/> was called and not yet <see cref="Release"/>d.</summary>
    public static bool isPrepared { get; private set; }

    /// <summary>The rumbling hardware in use (the running backend's, unless one was put in place), or null when there is none.</summary>
    public static IHapticsDevice? device => _device;

    /// <summary>Uses <paramref name="newDevice"/> (null: nothing is felt) from now on.</summary>
    public static void Use(IHapticsDevice? newDevice) => _device = newDevice;

    /// <summary>Readies the haptics engine ahead of the first feedback; harmless to repeat.</summary>
    public static void Prepare() => isPrepared = true;

    /// <summary>Lets the haptics engine go; later feedback still works and is recorded.</summary>
    public static void Release() => isPrepared = false;

    /// <summary>Asks for one feedback of <paramref name="kind"/>; never throws.</summary>
    public static void Play(HapticFeedback kind)
    {
        var felt = false;
        try
        {
            felt = device?.Play(kind) ?? false;
        }
        catch (Exception e)
        {
            Log.Warning($"haptics: {kind} failed: {e.Message}");
        }
        if (Records.Count >= MaxRecords) Records.RemoveAt(0);
        Records.Add(new HapticRecord(kind, Time.frameCount, Time.unscaledTime, felt));
    }

    /// <summary>Forgets the record (tests).</summary>
    public static void ClearHistory() => Records.Clear();

    /// <summary>Back to a fresh start: no record, not prepared, no device.</summary>
    public static void Reset()
    {
        Records.Clear();
        isPrepared = false;
        _device = null;
    }
}
