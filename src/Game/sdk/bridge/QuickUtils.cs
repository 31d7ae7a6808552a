using CropSlide.Engine.Core;

namespace CropSlide.Sdk.Bridge;

/// <summary>A guard against repeated taps.</summary>
public static class QuickUtils
{
    public const float IntervalTime = 1.0f;

    private static float _lastTime;

    /// <summary>True when at least <see cref="IntervalTime"/> of unscaled time passed since the last true answer (the first call compares with 0). Main thread.</summary>
    public static bool IsValid()
    {
        var now = (float)Time.unscaledTime;
        if (now - _lastTime < IntervalTime) return false;
        _lastTime = now;
        return true;
    }

    internal static void ResetForTests() => _lastTime = 0f;
}
