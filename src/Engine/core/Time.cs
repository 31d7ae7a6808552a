namespace CropSlide.Engine.Core;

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

    /// <summary>
    /// When above 0, every frame counts as this many real seconds whatever it really took, so a recording (a
    /// screenshot after a number of frames) shows the same moment on a slow machine as on a fast one. 0 is off.
    /// </summary>
    public static float captureDeltaTime { get; set; }

    /// <summary>Scaled seconds since start.</summary>
    public static double time { get; private set; }

    /// <summary>Unscaled seconds since start.</summary>
    public static double unscaledTime { get; private set; }

    /// <summary>Frames begun since start.</summary>
    public static long frameCount { get; private set; }

    internal static void Advance(float rawSeconds)
    {
        if (captureDeltaTime > 0f) rawSeconds = captureDeltaTime;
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
        captureDeltaTime = 0f;
        time = 0;
        unscaledTime = 0;
        frameCount = 0;
    }
}
