/*
 * Sets up the demo scene and the components that move it. Build sets the global colours and light,
 * then creates the sun, the main camera, the field and the ball, and last the coin picture. Two
 * cameras share the scene but are kept apart by layer: the main one skips UiLayer, and the coin's
 * draws only that layer into a texture, which PicturePass puts on the screen. Afterwards Roller
 * moves the ball with its shadow and Spinner turns the coin, both by the time since the last
 * frame.
 */
using System.Numerics;
using CropSlide.Engine.Core;
using CropSlide.Engine.Host;
using CropSlide.Engine.Rendering;
using CropSlide.Engine.Scenes;

namespace CropSlide.SceneDemo;

/// <summary>The demo field: 5×5 soil blocks with crops, a ball rolling along a row, a coin in a corner picture.</summary>
internal static class Field
{
    /// <summary>
    /// Used as a bit number in the culling masks. An object left off this layer would appear in the
    /// main view and be missing from the coin picture.
    /// </summary>
    private const int UiLayer = 5;

    public static void Build()
    {
        Graphics.clearColor = new Color32(168, 214, 120);
        RenderSettings.skyColor = new Color32(205, 228, 255);
        RenderSettings.groundColor = new Color32(190, 165, 120);
        RenderSettings.ambientIntensity = 0.6f;

        var sun = new SceneObject("Sun");
        sun.transform.position = new Vector3(0, 10, 0);
        // Light falls towards negative x and z in the ratio 3.5 to 5. Roller pushes the shadow by
        // 0.12 and 0.17, about the same ratio, so turning the sun means changing that offset too.
        sun.transform.LookAt(new Vector3(-3.5f, 0, -5));
        sun.AddComponent(new DirectionalLight { color = new Color32(255, 243, 222), intensity = 0.75f });

        var camObj = new SceneObject("Main Camera");
        camObj.transform.position = new Vector3(0, 9.5f, 6.2f);
        camObj.transform.LookAt(new Vector3(0, 0, 0.3f));
        camObj.AddComponent(new Camera { fieldOfView = 45f, cullingMask = ~(1 << UiLayer) });

        var grass = new SceneObject("Grass");
        grass.transform.position = new Vector3(0, -0.36f, 0);
        grass.AddComponent(new MeshRenderer(Meshes.Plane(40, 40), new Material(new Color32(150, 205, 105)) { rim = 0f }));

        var soil = Meshes.RoundedBox(new Vector3(0.94f, 0.5f, 0.94f), 0.12f, 3);
        var soilMat = new Material(new Color32(176, 124, 82));
        var tilled = new Material(new Color32(150, 100, 66));
        var wheat = Crops.Wheat();
        var cabbage = Crops.Cabbage();
        var carrot = Crops.Carrot();
        var cropMat = new Material(Color32.White) { rim = 0.3f };
        for (var r = 0; r < 5; r++)
            for (var c = 0; c < 5; c++)
            {
                var block = new SceneObject($"Soil {r},{c}");
                // Columns and rows 0 to 4 become -2 to 2, which centres the field on the origin.
                // The block is 0.5 high and centred at -0.25, so its top lies at y = 0; the crop's
                // local height of 0.25 is that same top.
                block.transform.position = new Vector3(c - 2, -0.25f, r - 2);
                block.AddComponent(new MeshRenderer(soil, (r + c) % 2 == 0 ? soilMat : tilled));
                if (r == 2) continue; // the ball's row is already harvested
                var crop = new SceneObject($"Crop {r},{c}");
                crop.transform.SetParent(block.transform);
                crop.transform.localPosition = new Vector3(0, 0.25f, 0);
                // The cell number r * 5 + c sets both the turn and the kind of crop, so the field
                // looks varied but is the same on each run. Row 1, column 2 is cell 7: a turn of
                // 4.9 radians and, as 7 % 3 is 1, wheat.
                crop.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (r * 5 + c) * 0.7f);
                crop.AddComponent(new MeshRenderer((r * 5 + c) % 3 == 0 ? cabbage : (r * 5 + c) % 3 == 1 ? wheat : carrot, cropMat));
            }

        var ball = new SceneObject("Ball");
        // z = 0 is the middle row, which has no crops to roll through. With a radius of 0.36, a
        // height of 0.38 keeps the ball just above the soil.
        ball.transform.position = new Vector3(-2, 0.38f, 0);
        ball.AddComponent(new MeshRenderer(Meshes.Sphere(0.36f, 32, 20), new Material(new Color32(250, 110, 120)) { rim = 0.45f }));
        var band = new SceneObject("Band");
        // As a child of the ball the band turns with it, which makes the rolling visible; a sphere
        // of one colour would seem to slide.
        band.transform.SetParent(ball.transform);
        band.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        band.AddComponent(new MeshRenderer(Meshes.Torus(0.35f, 0.045f, 40, 10), new Material(new Color32(255, 245, 225))));
        ball.AddComponent(new TrailRenderer
        {
            alignment = TrailAlignment.Flat, time = 0.6f, startWidth = 0.5f, endWidth = 0.1f, minVertexDistance = 0.05f,
            startColor = new Color32(255, 255, 255, 170), endColor = new Color32(255, 250, 230, 0),
        });
        var dust = new SceneObject("daozi");
        dust.transform.SetParent(ball.transform);
        dust.transform.localPosition = new Vector3(0, -0.3f, 0);
        dust.AddComponent(new ParticleSystem
        {
            rateOverTime = 40, startLifetime = new FloatRange(0.4f, 0.7f), startSpeed = new FloatRange(0.4f, 0.9f),
            startSize = new FloatRange(0.12f, 0.22f), sizeOverLifetime = new FloatRange(1f, 2.2f), shape = ParticleShape.Hemisphere,
            shapeRadius = 0.2f, gravityModifier = -0.02f, drag = 1.5f,
            startColor = new Color32(235, 215, 180, 200),
            colorOverLifetime = new ColorGradient((0f, Color32.White), (1f, Color32.White.WithAlpha(0f))),
        });
        // A soft blob under the ball stands in for a shadow and grounds it.
        var blob = new SceneObject("Ball Shadow");
        // The blob is not a child of the ball, or it would turn over with it. It lies slightly
        // above the block tops so that the two surfaces do not share a plane.
        blob.transform.position = new Vector3(-2, 0.012f, 0);
        blob.AddComponent(new MeshRenderer(Meshes.Cylinder(0.34f, 0.01f, 32),
            new Material(new Color32(70, 45, 25, 90)) { lit = false }));
        // The start at x = -2 lies within these limits, as Roller needs.
        ball.AddComponent(new Roller { from = -2.2f, to = 2.2f, speed = 2.2f, shadow = blob.transform });

        BuildCoinPicture();
    }

    // A coin on the UI layer drawn by its own camera into a picture that a 2-D pass shows in the corner.
    private static void BuildCoinPicture()
    {
        var picture = new RenderTexture(160, 160);
        var holder = new SceneObject("Coin Holder") { layer = UiLayer };
        // The coin stands far from the field, and its camera uses the same x of 100, so the two
        // must be moved together.
        holder.transform.position = new Vector3(100, 0, 0);
        var coin = new SceneObject("Coin") { layer = UiLayer };
        coin.transform.SetParent(holder.transform);
        coin.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        coin.AddComponent(new MeshRenderer(Crops.Coin(), new Material(Color32.White) { rim = 0.5f }));
        // The spinner sits on the holder because the coin itself is tipped on edge: turned about
        // its own y axis, a round disc would hardly seem to move.
        holder.AddComponent(new Spinner());

        var cam = new SceneObject("Coin Camera");
        cam.transform.position = new Vector3(100, 0.6f, 3f);
        cam.transform.LookAt(new Vector3(100, 0, 0));
        cam.AddComponent(new Camera
        {
            targetTexture = picture, cullingMask = 1 << UiLayer, orthographic = true, orthographicSize = 0.8f,
            clearFlags = CameraClearFlags.SolidColor, backgroundColor = Color32.Clear,
        });
        Graphics.AddPass(new PicturePass(picture));
    }

    private sealed class PicturePass(RenderTexture picture) : IRenderPass
    {
        public int Order => 0;

        public void Render(ICanvas canvas)
        {
            // The panel must be drawn first, since the picture covers the same square and has a
            // clear background that lets the panel show around the coin.
            canvas.FillRoundedRect(16, 16, 120, 120, 24, new Color32(255, 255, 255, 150));
            picture.Draw(16, 16, 120, 120, Color32.White);
        }
    }
}

/// <summary>Rolls its object back and forth along x at a constant speed.</summary>
internal sealed class Roller : Component
{
    /// <summary>
    /// Must be less than the other limit, with the object starting between the two.
    /// </summary>
    public float from;
    public float to;
    public float speed = 2f;
    public Transform? shadow;
    private float _dir = 1f;

    protected override void OnUpdate()
    {
        var p = transform.position;
        p.X += _dir * speed * Time.deltaTime;
        // The test follows the step, so the ball may pass a limit by up to one step before it
        // turns back. At speed 2.2 and 0.02 seconds a frame, that is 0.044.
        if (p.X > to || p.X < from) _dir = -_dir;
        transform.position = p;
        // Pushed away from the sun, which shines from the front right.
        if (shadow != null) shadow.position = new Vector3(p.X - 0.12f, shadow.position.Y, p.Z - 0.17f);
        // Rolling without slipping turns the ball by distance over radius: 0.044 / 0.36 is about
        // 0.12 radians. The 0.36 must stay equal to the sphere's radius in Build. The sign is
        // negative because moving towards positive x means turning clockwise about z.
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -_dir * speed * Time.deltaTime / 0.36f);
        // Normalizing each frame keeps rounding errors from building up over many multiplications.
        transform.localRotation = Quaternion.Normalize(transform.localRotation * spin);
    }
}

/// <summary>Turns its object about y, one turn a second.</summary>
internal sealed class Spinner : Component
{
    /// <summary>
    /// Scaling a full turn by the frame time keeps the rate independent of the frame rate: 0.25
    /// seconds gives a quarter turn.
    /// </summary>
    protected override void OnUpdate() =>
        transform.localRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2f * MathF.PI * Time.deltaTime);
}
