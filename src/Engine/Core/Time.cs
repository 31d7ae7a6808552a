namespace CropSlide.Engine;

/// <summary>
/// The frame clock. Values change once per frame, at its start, on the main thread.
/// </summary>
public static class Time
{
    /// <summary>Scaled seconds of this frame: the unscaled time, capped at <see cref="maximumDeltaTime"/>, times <see cref="timeScale"/>.</summary>
    public static float deltaTime { get; private set; }

    /// <summary>Real seconds of this frame, uncapped and unscaled.</summary>
    public static float unscaledDeltaTime { get; private set; }

    /// <summary>Multiplier of scaled time; 0 freezes it. Negative values are treated as 0.</summary>
    public static float timeScale { get; set; } = 1f;

    /// <summary>The cap on a frame's scaled time, so one long stall does not jump the game ahead.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Scaled seconds since start.</summary>
    public static double time { get; private set; }

    /// <summary>Unscaled seconds since start.</summary>
    public static double unscaledTime { get; private set; }

    /// <summary>Frames begun since start.</summary>
    public static long frameCount { get; private set; }

    internal static void Advance(float rawSeconds)
    {
        if (!(rawSeconds >= 0f) || float.IsInfinity(rawSeconds)) rawSeconds = 0f;
        unscaledDeltaTime = rawSeconds;
        var capped = Math.Min(rawSeconds, maximumDeltaTime);
        deltaTime = capped * Math.Max(0f, timeScale);
        time += deltaTime;
        unscaledTime += rawSeconds;
        frameCount++;
    }

    internal static void Reset()
    {
        deltaTime = 0f;
        unscaledDeltaTime = 0f;
        timeScale = 1f;
        maximumDeltaTime = 1f / 3f;
        time = 0;
        unscaledTime = 0;
        frameCount = 0;
    }
}
