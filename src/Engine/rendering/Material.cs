using CropSlide.Engine.Core;

namespace CropSlide.Engine.Rendering;

/// <summary>How a surface is shaded: a colour, optionally times the mesh's vertex colours, lit or unlit, with alpha.</summary>
public sealed class Material
{
    /// <summary>Queue of opaque surfaces; they draw first.</summary>
    public const int OpaqueQueue = 2000;

    /// <summary>Queue of blended surfaces; they draw after every opaque one, farthest first.</summary>
    public const int TransparentQueue = 3000;

    private int _renderQueue = -1;

    /// <summary>A lit, opaque-unless-alpha material of that colour.</summary>
    public Material(Color32 color) => this.color = color;

    /// <summary>A white lit material.</summary>
    public Material()
    {
    }

    /// <summary>Shown in logs and tests.</summary>
    public string name { get; set; } = "Material";

    /// <summary>Base colour; its alpha below 255 makes the material blended unless a queue was set.</summary>
    public Color32 color { get; set; } = Color32.White;

    /// <summary>Multiply by the mesh's vertex colours (ignored when the mesh has none).</summary>
    public bool vertexColors { get; set; } = true;

    /// <summary>Shaded by the sun and the sky; an unlit material shows its colour as it is.</summary>
    public bool lit { get; set; } = true;

    /// <summary>Strength (0..1) of the soft bright edge seen at grazing angles.</summary>
    public float rim { get; set; } = 0.25f;

    /// <summary>Drawn from both sides (no back-face culling).</summary>
    public bool doubleSided { get; set; }

    private bool? _transparent;

    /// <summary>
    /// Blended with what is behind it (depth test on, depth write off; drawn farthest first within its queue).
    /// By default when alpha is below 255 or the queue is 2500 or more.
    /// </summary>
    public bool transparent
    {
        get => _transparent ?? (color.a < 255 || renderQueue >= TransparentQueue - 500);
        set => _transparent = value;
    }

    /// <summary>Draw order: lower first; by default <see cref="OpaqueQueue"/>, or <see cref="TransparentQueue"/> when alpha is below 255.</summary>
    public int renderQueue
    {
        get => _renderQueue >= 0 ? _renderQueue : color.a < 255 ? TransparentQueue : OpaqueQueue;
        set => _renderQueue = value;
    }

    /// <summary>A material of the same settings that can be changed on its own.</summary>
    public Material Clone() => (Material)MemberwiseClone();

    public override string ToString() => name;
}
