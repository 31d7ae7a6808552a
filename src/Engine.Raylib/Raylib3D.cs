/*
 * Turns each camera pass into OpenGL state changes and draws. A pass opens with BeginCamera (the
 * current framebuffer or a render texture) or BeginCameraInPlace (a box of the window). Both
 * compile the shader on first use, then hand the matrices to SetCamera. DrawMesh and DrawDynamic
 * belong between that call and EndCamera, which undoes the state according to flags the opening
 * call left behind. GPU copies are made on first draw, hung on the Mesh or RenderTexture through
 * its native field, and listed here so that Dispose can find them.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using Material = CropSlide.Engine.Rendering.Material;
using Mesh = CropSlide.Engine.Rendering.Mesh;
using CropSlide.Engine.Core;
using CropSlide.Engine.Host;
using CropSlide.Engine.Rendering;
using CropSlide.Engine.Scenes;

namespace CropSlide.Engine.Backends.Raylib;

/// <summary>
/// Draws the 3-D layer with raylib: meshes are uploaded once (again after a change), shaded by our own soft
/// light shader (half-Lambert sun, sky-to-ground fill, rim, fog); trails and particles go through the
/// immediate batch, unlit. Created after the window opens; <see cref="Dispose"/> frees every GPU object.
/// </summary>
internal sealed unsafe class Raylib3D : IRenderDevice3D, IDisposable
{
    private readonly RaylibCanvas? _canvas;
    /// <summary>
    /// _inPlace tells EndCamera which way to close the pass. _skipInPlace marks an in-place pass
    /// with nothing to draw: draws return at once and closing only puts the canvas transform back.
    /// </summary>
    private bool _inPlace, _skipInPlace;
    private Matrix3x2 _canvasTransform = Matrix3x2.Identity;

    /// <param name="canvas">The window's 2-D canvas, whose clip a camera drawn in place keeps to.</param>
    public Raylib3D(RaylibCanvas? canvas = null) => _canvas = canvas;

    /// <summary>
    /// The attribute names and the three matrix names are the ones raylib looks up by itself when
    /// it loads a shader, so renaming one here would leave it unbound. The normal is multiplied
    /// with w = 0, so translation does not touch it.
    /// </summary>
    internal const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The switches arrive packed in params: x lit, y vertex colours, z rim strength, w fog. For
    /// the sun term, a surface facing the sun gets 1, one edge-on gets 0.5 squared = 0.25, and one
    /// facing away gets 0, leaving it only the sky-to-ground fill, rim and specular. With fogRange
    /// (10, 30), a point 20 away is half fog. Lighting and fog change only the colour; alpha stays
    /// that of the base.
    /// </summary>
    internal const string FragmentShader = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 viewPos;
        uniform vec4 params;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float frontSign;
        out vec4 finalColor;
        void main()
        {
            vec4 base = colDiffuse * (params.y > 0.5 ? fragColor : vec4(1.0));
            vec3 col = base.rgb;
            if (params.x > 0.5)
            {
                vec3 n = normalize(fragNormal);
                // A mirrored camera turns the winding round, so what faces the camera reads as a back face.
                if (gl_FrontFacing == (frontSign < 0.0)) n = -n;
                // Half-Lambert keeps the side away from the sun soft instead of black.
                float wrap = clamp(dot(n, -lightDir) * 0.5 + 0.5, 0.0, 1.0);
                wrap *= wrap;
                vec3 hemi = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
                vec3 v = normalize(viewPos - fragPos);
                float rim = pow(1.0 - clamp(dot(n, v), 0.0, 1.0), 3.0) * params.z;
                vec3 h = normalize(v - lightDir);
                float specular = pow(clamp(dot(n, h), 0.0, 1.0), 24.0) * 0.12;
                col = base.rgb * (hemi + lightColor * wrap) + (rim * 0.5) * (skyColor + lightColor) + specular * lightColor;
            }
            if (params.w > 0.5)
            {
                float d = length(viewPos - fragPos);
                col = mix(col, fogColor, clamp((d - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0));
            }
            finalColor = vec4(col, base.a);
        }
        """;

    /// <summary>
    /// Holds the meshes that currently own a GPU copy: Upload adds, Release removes. A mesh must be
    /// in here at most once, or Dispose would meet it twice.
    /// </summary>
    private readonly List<Mesh> _meshes = new();
    private readonly List<RenderTexture> _textures = new();
    private RlMaterial _material;
    private Shader _shader;
    private int _locLightDir, _locLightColor, _locSky, _locGround, _locView, _locParams, _locFogColor, _locFogRange, _locFront;
    private bool _inTexture;
    private bool _ready;
    /// <summary>
    /// Set once compiling has been tried, while _ready means it succeeded.
    /// </summary>
    private bool _prepared;
    /// <summary>
    /// The values last sent to the shader; meaningful only while _lightValid is true.
    /// </summary>
    private LightingState _lightSet;
    private bool _lightValid;

    // The shader is compiled when the first camera draws, not when the window opens: a screen without 3-D
    // (the loading screen) is shown that much sooner.
    private void Prepare()
    {
        if (_prepared) return;
        // Set before compiling, so a failure is logged once and not tried again with every camera.
        _prepared = true;
        _shader = RL.LoadShaderFromMemory(VertexShader, FragmentShader);
        if (!RL.IsShaderValid(_shader))
        {
            Log.Error("3-D shader did not compile; meshes will not be drawn");
            return;
        }
        // The strings must match the uniform names in FragmentShader. A name that is not found
        // gives -1, and setting a uniform at -1 has no effect.
        _locLightDir = RL.GetShaderLocation(_shader, "lightDir");
        _locLightColor = RL.GetShaderLocation(_shader, "lightColor");
        _locSky = RL.GetShaderLocation(_shader, "skyColor");
        _locGround = RL.GetShaderLocation(_shader, "groundColor");
        _locView = RL.GetShaderLocation(_shader, "viewPos");
        _locParams = RL.GetShaderLocation(_shader, "params");
        _locFront = RL.GetShaderLocation(_shader, "frontSign");
        _locFogColor = RL.GetShaderLocation(_shader, "fogColor");
        _locFogRange = RL.GetShaderLocation(_shader, "fogRange");
        _material = RL.LoadMaterialDefault();
        // One material serves every mesh; DrawMesh changes only its albedo colour between draws.
        _material.Shader = _shader;
        _ready = true;
    }

    public void BeginCameraInPlace(Camera camera, in Matrix4x4 view, in Matrix4x4 projection, RectF window)
    {
        Prepare();
        // Vertices still waiting in the batch must be drawn before the viewport, scissor and
        // matrices change, or they would land in the camera's box.
        Rlgl.DrawRenderBatchActive();
        _inPlace = true;
        // rlgl applies the canvas's transform to every vertex it is given, meshes too: it is taken off for the
        // camera and put back after.
        _canvasTransform = _canvas?.transform ?? Matrix3x2.Identity;
        _canvas?.SetTransform(Matrix3x2.Identity);
        var r = window;
        if (_canvas?.clip is { } clip) r = r.Intersect(clip);
        var sw = RL.GetRenderWidth();
        var sh = RL.GetRenderHeight();
        // Rounds outwards so partly covered pixels are kept, then limits the box to the
        // framebuffer. With x = 10.4 and width 20.2 the right edge is 30.6, giving x0 = 10 and x1
        // = 31.
        var x0 = Math.Max(0, (int)MathF.Floor(r.x));
        var y0 = Math.Max(0, (int)MathF.Floor(r.y));
        var x1 = Math.Min(sw, (int)MathF.Ceiling(r.x + r.width));
        var y1 = Math.Min(sh, (int)MathF.Ceiling(r.y + r.height));
        // An empty box or a missing shader ends the set-up here. Only the canvas transform has
        // been changed by now, so that is all EndInPlace has to restore.
        _skipInPlace = x1 <= x0 || y1 <= y0 || !_ready;
        if (_skipInPlace) return;
        // The camera's whole view maps to the element's box; what of it lies outside the clip is cut off.
        var vx = (int)MathF.Round(window.x);
        var vy = (int)MathF.Round(window.y);
        var vw = Math.Max(1, (int)MathF.Round(window.width));
        var vh = Math.Max(1, (int)MathF.Round(window.height));
        // OpenGL measures y from the bottom, the window from the top. In a window 720 high, a box
        // at y = 100 and 200 high starts at 720 - 300 = 420.
        Rlgl.Viewport(vx, sh - (vy + vh), vw, vh);
        // The scissor must be on before the clear below, since an OpenGL clear ignores the
        // viewport but keeps to the scissor.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, sh - y1, x1 - x0, y1 - y0);
        // Depth only, and only in the box: the colour under it stays, as a clear picture would show it.
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
        SetCamera(camera, view, projection);
    }

    public void BeginCamera(Camera camera, in Matrix4x4 view, in Matrix4x4 projection, RenderTexture? target)
    {
        Prepare();
        if (target != null)
        {
            RL.BeginTextureMode(Target(target));
            _inTexture = true;
        }
        // ClearBackground clears depth along with colour. Any flag other than these two clears
        // nothing, so earlier colour and depth both stay.
        switch (camera.clearFlags)
        {
            case CameraClearFlags.SolidColor:
                RL.ClearBackground(C(camera.backgroundColor));
                break;
            case CameraClearFlags.Depth:
                // Depth only: the colour already drawn stays.
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
        SetCamera(camera, view, projection);
    }

    /// <summary>
    /// Does the work of raylib's BeginMode3D with ready-made matrices. The projection pushed here
    /// is popped by EndMode3D, so each call needs exactly one matching EndCamera.
    /// </summary>
    private void SetCamera(Camera camera, in Matrix4x4 view, in Matrix4x4 projection)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // The camera's clip depth runs 0..w; OpenGL's runs −w..w.
        var toGl = Matrix4x4.Identity;
        // With row vectors the product gives z' = 2z - w. For w = 5, z = 0 becomes -5 and z = 5
        // becomes 5, the two ends of OpenGL's range.
        toGl.M33 = 2f;
        toGl.M43 = -1f;
        var proj = projection * toGl;
        // A mirrored camera (its projection flips x) turns every triangle's winding round: cull the other side.
        Rlgl.SetCullFace(camera.mirrorX ? 0 : 1);
        if (_ready)
        {
            var front = camera.mirrorX ? -1f : 1f;
            // Goes out once per camera, because the winding depends on the camera and not on the
            // mesh.
            RL.SetShaderValue(_shader, _locFront, &front, ShaderUniformDataType.Float);
        }
        Rlgl.MultMatrixf((float*)&proj);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        // A System.Numerics matrix laid out in memory is already OpenGL's column-major order.
        var v = view;
        Rlgl.MultMatrixf((float*)&v);
        Rlgl.EnableDepthTest();
        // Makes the first mesh of each camera send its light again, whatever the previous camera
        // left in the shader.
        _lightValid = false;
    }

    public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 world, in LightingState light)
    {
        if (!_ready || _skipInPlace) return;
        var gpu = Upload(mesh);
        SetLight(light, material, mesh.colors != null);
        // raylib passes the albedo colour to the shader as colDiffuse.
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = C(material.color);
        if (material.doubleSided) Rlgl.DisableBackfaceCulling();
        // A transparent mesh is still hidden by nearer solid ones but writes no depth, so it does
        // not block what is drawn behind it later. Both switches are put back after the draw, as
        // the next mesh expects them on.
        if (material.transparent) Rlgl.DisableDepthMask();
        // System.Numerics keeps the translation in the bottom row; raylib's matrix wants it in the
        // last column, hence the transpose.
        RL.DrawMesh(gpu.mesh, _material, Matrix4x4.Transpose(world));
        if (material.transparent) Rlgl.EnableDepthMask();
        if (material.doubleSided) Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Uses rlgl's batch and not our shader, so under BeginCamera it still draws when the shader
    /// failed. Indices are read in threes, and each one picks both a position and a colour.
    /// </summary>
    public void DrawDynamic(DynamicMesh mesh, Material material)
    {
        if (_skipInPlace) return;
        // The batch is drawn with the state in force when it is flushed, not when vertices are
        // added. Earlier vertices must therefore go out before culling and depth writes change,
        // and these ones before they are restored.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        if (material.transparent) Rlgl.DisableDepthMask();
        var pos = mesh.positions;
        var col = mesh.colors;
        var idx = mesh.indices;
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < idx.Length; i++)
        {
            // Keep each triangle in one batch.
            if (i % 3 == 0 && Rlgl.CheckRenderBatchLimit(3)) Rlgl.Begin(DrawMode.Triangles);
            var k = idx[i];
            var c = col[k];
            // rlgl stamps the current colour on each vertex as it is added, so the colour has to
            // come first.
            Rlgl.Color4ub(c.r, c.g, c.b, c.a);
            var p = pos[k];
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        if (material.transparent) Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public void EndCamera()
    {
        if (_inPlace)
        {
            EndInPlace();
            return;
        }
        // Flushes the batch, pops the projection SetCamera pushed and turns the depth test off.
        RL.EndMode3D();
        Rlgl.SetCullFace(1);
        if (_inTexture)
        {
            RL.EndTextureMode();
            // EndTextureMode binds the default framebuffer, so an active MsaaTarget can be bound
            // again only after it.
            MsaaTarget.active?.Rebind();
            _inTexture = false;
        }
    }

    // Back to the 2-D pass as it was: the canvas's transform, the whole window, its clip.
    private void EndInPlace()
    {
        _inPlace = false;
        if (_skipInPlace)
        {
            _skipInPlace = false;
            _canvas?.SetTransform(_canvasTransform);
            return;
        }
        // Comes before the viewport and scissor are reset, because it flushes what is left in the
        // batch and that still belongs in the camera's box.
        RL.EndMode3D();
        Rlgl.SetCullFace(1);
        Rlgl.Viewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());
        if (_canvas?.clip is { } c)
            Rlgl.Scissor((int)MathF.Floor(c.x), RL.GetRenderHeight() - (int)MathF.Floor(c.y) - (int)MathF.Ceiling(c.height),
                (int)MathF.Ceiling(c.width), (int)MathF.Ceiling(c.height));
        else Rlgl.DisableScissorTest();
        _canvas?.SetTransform(_canvasTransform);
    }

    public void DrawTexture(RenderTexture texture, float x, float y, float w, float h, Color32 tint)
    {
        // A texture no camera has rendered into has no GPU side yet, and nothing is drawn for it.
        if (texture.native is not GpuTarget gpu || !gpu.drawn) return;
        var t = gpu.target.Texture;
        // Render textures are stored bottom-up.
        RL.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(x, y, w, h), Vector2.Zero, 0f, C(tint));
    }

    public void Release(Mesh mesh)
    {
        // A mesh without a GPU copy is left alone, so releasing twice does nothing the second
        // time. Clearing native below lets a later draw upload the mesh afresh.
        if (mesh.native is not GpuMesh gpu) return;
        Uncount(gpu.mesh);
        RL.UnloadMesh(gpu.mesh);
        mesh.native = null;
        _meshes.Remove(mesh);
    }

    public void Release(RenderTexture texture)
    {
        if (texture.native is not GpuTarget gpu) return;
        // Computed from the texture's present size, so width and height must still be what they
        // were when Target counted it.
        RaylibMemory.renderTextureBytes -= TargetBytes(texture);
        RaylibMemory.renderTextures--;
        RL.UnloadRenderTexture(gpu.target);
        texture.native = null;
        _textures.Remove(texture);
    }

    public void Dispose()
    {
        // Release removes from the list being walked, so the loop runs over a copy.
        foreach (var m in _meshes.ToArray()) Release(m);
        foreach (var t in _textures.ToArray()) Release(t);
        if (_ready) RL.UnloadMaterial(_material); // also unloads the shader
        else if (_shader.Id != 0) RL.UnloadShader(_shader);
        // Since _prepared stays true, the shader is not compiled again after this and later
        // DrawMesh calls return early.
        _ready = false;
    }

    /// <summary>
    /// Creates the GPU texture on first use and counts it; later calls return the same one.
    /// </summary>
    private RenderTexture2D Target(RenderTexture texture)
    {
        if (texture.native is not GpuTarget gpu)
        {
            gpu = new GpuTarget { target = RL.LoadRenderTexture(texture.width, texture.height) };
            texture.native = gpu;
            RaylibMemory.renderTextureBytes += TargetBytes(texture);
            RaylibMemory.renderTextures++;
            _textures.Add(texture);
        }
        gpu.drawn = true;
        return gpu.target;
    }

    private GpuMesh Upload(Mesh mesh)
    {
        // A copy is reused only while its version equals the mesh's; any difference rebuilds all
        // of it.
        if (mesh.native is GpuMesh gpu && gpu.version == mesh.version) return gpu;
        if (mesh.native is GpuMesh stale)
        {
            Uncount(stale.mesh);
            RL.UnloadMesh(stale.mesh);
            // The mesh is added again below, so leaving it in would list it twice.
            _meshes.Remove(mesh);
        }
        var m = UploadCopy(mesh);
        // Four coloured vertices and two triangles count as 2 * (4 * 28 + 2 * 6) = 248 bytes;
        // without colours, 216.
        RaylibMemory.meshBytes += MeshBytes(m);
        RaylibMemory.meshes++;
        gpu = new GpuMesh { mesh = m, version = mesh.version };
        mesh.native = gpu;
        _meshes.Add(mesh);
        return gpu;
    }

    // Colour (RGBA) and depth (24 bits in 32) per pixel.
    private static long TargetBytes(RenderTexture t) => (long)t.width * t.height * 8;

    // Positions, normals, colours and indices, on the GPU side and in raylib's copy.
    private static long MeshBytes(in RlMesh m) =>
        2L * (m.VertexCount * (24 + (m.Colors != null ? 4 : 0)) + m.TriangleCount * 6);

    /// <summary>
    /// Works from the uploaded copy, not the Mesh, so it takes off exactly what Upload added even
    /// if the Mesh has changed since.
    /// </summary>
    private static void Uncount(in RlMesh m)
    {
        RaylibMemory.meshBytes -= MeshBytes(m);
        RaylibMemory.meshes--;
    }

    /// <summary>A GPU copy of <paramref name="mesh"/> (positions, normals, colours, 16-bit indices); the caller unloads it.</summary>
    internal static RlMesh UploadCopy(Mesh mesh)
    {
        var m = new RlMesh { VertexCount = mesh.vertexCount, TriangleCount = mesh.triangleCount };
        var n = mesh.vertexCount;
        // These arrays must come from raylib's allocator, because UnloadMesh frees them.
        m.Vertices = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Normals = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float)));
        for (var i = 0; i < n; i++)
        {
            var p = mesh.vertices[i];
            var q = mesh.normals[i];
            m.Vertices[i * 3] = p.X;
            m.Vertices[i * 3 + 1] = p.Y;
            m.Vertices[i * 3 + 2] = p.Z;
            m.Normals[i * 3] = q.X;
            m.Normals[i * 3 + 1] = q.Y;
            m.Normals[i * 3 + 2] = q.Z;
        }
        // Without colours the pointer stays null, which MeshBytes checks to leave them out of the
        // count.
        if (mesh.colors != null)
        {
            m.Colors = (byte*)RL.MemAlloc((uint)(n * 4));
            for (var i = 0; i < n; i++)
            {
                var c = mesh.colors[i];
                m.Colors[i * 4] = c.r;
                m.Colors[i * 4 + 1] = c.g;
                m.Colors[i * 4 + 2] = c.b;
                m.Colors[i * 4 + 3] = c.a;
            }
        }
        var t = mesh.triangles;
        m.Indices = (ushort*)RL.MemAlloc((uint)(t.Length * sizeof(ushort)));
        // Indices are cut to 16 bits, so each must lie within 0 to 65535.
        for (var i = 0; i < t.Length; i++) m.Indices[i] = (ushort)t[i];
        // Writes the GPU buffer ids into m, so it has to run after the arrays are filled and
        // before m is returned. False asks for static buffers.
        RL.UploadMesh(ref m, false);
        return m;
    }

    private void SetLight(in LightingState light, Material material, bool hasColors)
    {
        // The light is the same for every mesh of a camera: send it once, not with each draw.
        if (!_lightValid || !SameLight(_lightSet, light))
        {
            SetVec3(_locLightDir, light.lightDirection);
            SetVec3(_locLightColor, light.lightColor);
            SetVec3(_locSky, light.skyColor);
            SetVec3(_locGround, light.groundColor);
            SetVec3(_locView, light.cameraPosition);
            SetVec3(_locFogColor, light.fogColor);
            var range = new Vector2(light.fogStart, light.fogEnd);
            RL.SetShaderValue(_shader, _locFogRange, &range, ShaderUniformDataType.Vec2);
            _lightSet = light;
            _lightValid = true;
        }
        // Depends on the material, so it is sent with every draw. A lit mesh without colours, with
        // rim 0.3 and fog on, gives (1, 0, 0.3, 1).
        var p = new Vector4(material.lit ? 1f : 0f, material.vertexColors && hasColors ? 1f : 0f, material.rim,
            light.fog ? 1f : 0f);
        RL.SetShaderValue(_shader, _locParams, &p, ShaderUniformDataType.Vec4);
    }

    /// <summary>
    /// Compares exactly, field by field. A new light value sent by SetLight must be added here too,
    /// or a change in it alone would not reach the shader within the same camera.
    /// </summary>
    private static bool SameLight(in LightingState a, in LightingState b) =>
        a.lightDirection == b.lightDirection && a.lightColor == b.lightColor && a.skyColor == b.skyColor &&
        a.groundColor == b.groundColor && a.cameraPosition == b.cameraPosition && a.fog == b.fog &&
        a.fogColor == b.fogColor && a.fogStart == b.fogStart && a.fogEnd == b.fogEnd;

    private void SetVec3(int loc, Vector3 v) => RL.SetShaderValue(_shader, loc, &v, ShaderUniformDataType.Vec3);

    private static Color C(Color32 c) => new(c.r, c.g, c.b, c.a);

    private sealed class GpuMesh
    {
        public RlMesh mesh;
        /// <summary>
        /// The Mesh's version at the time of upload, which Upload compares to spot a stale copy.
        /// </summary>
        public int version;
    }

    private sealed class GpuTarget
    {
        public RenderTexture2D target;
        public bool drawn;
    }
}
