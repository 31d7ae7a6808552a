using System.Numerics;
using CropSlide.Engine.Core;
using CropSlide.Engine.Host;
using CropSlide.Engine.Scenes;

namespace CropSlide.Engine.Rendering;

/// <summary>The sun: light from one direction (its object's forward, −Z rotated), with a colour and an intensity.</summary>
public sealed class DirectionalLight : Component
{
    private static readonly List<DirectionalLight> Lights = new();

    /// <summary>Colour of the sunlight; a warm white by default.</summary>
    public Color32 color { get; set; } = new(255, 244, 224);

    /// <summary>Multiplier of <see cref="color"/>.</summary>
    public float intensity { get; set; } = 1f;

    /// <summary>The direction the light travels in, world space, unit length.</summary>
    public Vector3 direction => Vector3.Normalize(Vector3.Transform(-Vector3.UnitZ, transform.rotation));

    /// <summary>The first enabled light whose object is active, or null (the scene then uses <see cref="RenderSettings.defaultLightDirection"/>).</summary>
    public static DirectionalLight? main
    {
        get
        {
            foreach (var l in Lights)
                if (l.enabled && l.gameObject.activeInHierarchy)
                    return l;
            return null;
        }
    }

    protected internal override void OnCreate() => Lights.Add(this);

    protected internal override void OnDestroy() => Lights.Remove(this);

    internal static void ResetAll() => Lights.Clear();
}

/// <summary>
/// Scene-wide light and air: a sky-to-ground hemisphere fill, an ambient floor so shadowed sides never go black,
/// and a soft distance fog. Main thread only; reset by <see cref="EngineHost.ResetWorld"/>.
/// </summary>
public static class RenderSettings
{
    /// <summary>Fill light from above.</summary>
    public static Color32 skyColor { get; set; }

    /// <summary>Fill light bounced from below.</summary>
    public static Color32 groundColor { get; set; }

    /// <summary>Strength of the hemisphere fill.</summary>
    public static float ambientIntensity { get; set; }

    /// <summary>Direction the light travels in when no <see cref="DirectionalLight"/> is active.</summary>
    public static Vector3 defaultLightDirection { get; set; }

    /// <summary>Distance fog on or off (off by default).</summary>
    public static bool fog { get; set; }

    /// <summary>Colour far surfaces fade to.</summary>
    public static Color32 fogColor { get; set; }

    /// <summary>Distances from the camera where the fog starts and where it is full.</summary>
    public static float fogStart { get; set; }

    public static float fogEnd { get; set; }

    static RenderSettings() => Reset();

    internal static void Reset()
    {
        skyColor = new Color32(200, 225, 255);
        groundColor = new Color32(170, 150, 110);
        ambientIntensity = 0.55f;
        defaultLightDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, -0.45f));
        fog = false;
        fogColor = new Color32(214, 236, 255);
        fogStart = 30f;
        fogEnd = 80f;
    }
}
