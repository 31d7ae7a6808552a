using System.Numerics;
using CropSlide.Engine.Core;
using CropSlide.Engine.Rendering;
using CropSlide.Engine.Scenes;

namespace CropSlide.Side;

/// <summary>How the shop places and turns its skin models.</summary>
public static class ShopModels
{
    /// <summary>The UI layer the models' pictures draw.</summary>
    public const int UILayer = 5;

    /// <summary>Our skins are modelled about half a unit across; the shop's scales were set for models twice that size.</summary>
    public const float ModelFit = 2f;

    /// <summary>Degrees a playing model turns per second.</summary>
    public const float TurnSpeed = 40f;

    /// <summary>A rotation from Euler angles in degrees, applied z, then x, then y.</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * MathF.PI / 180f, x * MathF.PI / 180f, z * MathF.PI / 180f);

    /// <summary>Places <paramref name="model"/> in its picture: position, scale on all axes and rotation.</summary>
    public static void Place(SceneObject model, Vector3 position, float scale, Quaternion rotation)
    {
        var t = model.transform;
        t.localPosition = position;
        t.localScale = new Vector3(scale * ModelFit);
        t.localRotation = rotation;
    }

    /// <summary>
    /// Gives every mesh renderer under <paramref name="model"/> its own copy of its material at <paramref name="meshQueue"/>
    /// and every trail <paramref name="trailQueue"/>, so the models on the board keep theirs.
    /// </summary>
    public static void SetRenderQueues(SceneObject model, int meshQueue, int trailQueue)
    {
        foreach (var c in model.components)
        {
            if (c is not Renderer { material: not null } r) continue;
            r.material = r.material!.Clone();
            r.material.renderQueue = r is TrailRenderer ? trailQueue : meshQueue;
        }
        foreach (var child in model.transform.children) SetRenderQueues(child.gameObject, meshQueue, trailQueue);
    }
}

/// <summary>Turns its object about its own vertical axis while <see cref="playing"/>, on the unscaled clock (the game is paused meanwhile).</summary>
public sealed class ShopModelSpin : Component
{
    public bool playing = true;
    private float _angle;
    private Quaternion _base = Quaternion.Identity;
    private bool _hasBase;

    /// <summary>Degrees turned so far.</summary>
    public float angle => _angle;

    protected override void OnUpdate()
    {
        if (!_hasBase)
        {
            _base = transform.localRotation;
            _hasBase = true;
        }
        if (!playing) return;
        _angle = (_angle + ShopModels.TurnSpeed * Time.unscaledDeltaTime) % 360f;
        // The turn is about the model's own up axis, after its display tilt.
        transform.localRotation = _base * Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * MathF.PI / 180f);
    }
}
