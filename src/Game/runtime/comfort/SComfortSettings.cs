using CropSlide.Engine.Storage;
using CropSlide.Engine.UI;

namespace CropSlide.Runtime.Comfort;

/// <summary>
/// The player's comfort switches beside music, sound and vibration: reduced motion, which the animations that
/// shake, fly, count or scroll ask before they run, and the interface scale for large screens. Both are read
/// from the store each time, so a fresh store (a new world) is seen at once. Main thread only.
/// </summary>
public static class SComfortSettings
{
    public const string S_PREF_REDUCED_MOTION = "S_PREF_REDUCED_MOTION";
    public const string S_PREF_UI_SCALE = "S_PREF_UI_SCALE";

    /// <summary>The interface scales offered, in percent.</summary>
    public static readonly int[] UiScales = { 100, 125, 150 };

    /// <summary>With reduced motion, flights and count-ups take this share of their usual time.</summary>
    public const float ReducedMotionShare = 0.35f;

    /// <summary>Whether motion is reduced: stored (1 or 0) under "S_PREF_REDUCED_MOTION" and flushed on every change.</summary>
    public static bool reducedMotion
    {
        get => Prefs.GetInt(S_PREF_REDUCED_MOTION, 0) == 1;
        set
        {
            Prefs.SetInt(S_PREF_REDUCED_MOTION, value ? 1 : 0);
            Prefs.Save();
        }
    }

    /// <summary><paramref name="seconds"/> as an animation that moves or counts should last now.</summary>
    public static float MotionTime(float seconds) => reducedMotion ? seconds * ReducedMotionShare : seconds;

    /// <summary>
    /// The interface scale in percent, one of <see cref="UiScales"/> (a stored value that is not one reads as 100).
    /// Writing it stores it under "S_PREF_UI_SCALE", flushes the store and scales the interface root.
    /// </summary>
    public static int uiScale
    {
        get
        {
            var v = Prefs.GetInt(S_PREF_UI_SCALE, 100);
            return Array.IndexOf(UiScales, v) >= 0 ? v : 100;
        }
        set
        {
            if (Array.IndexOf(UiScales, value) < 0) value = 100;
            Prefs.SetInt(S_PREF_UI_SCALE, value);
            Prefs.Save();
            ApplyUiScale();
        }
    }

    /// <summary>The next of <see cref="UiScales"/> after the current one, round to the first.</summary>
    public static int NextUiScale() => UiScales[(Array.IndexOf(UiScales, uiScale) + 1) % UiScales.Length];

    /// <summary>Sets the interface root to the stored scale (at start-up, and after a change).</summary>
    public static void ApplyUiScale() => UIRoot.inst.uiScale = uiScale / 100f;
}
