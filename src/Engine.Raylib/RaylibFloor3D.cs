using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using Mesh = CropSlide.Engine.Rendering.Mesh;
using CropSlide.Engine.Core;
using CropSlide.Engine.Rendering;

namespace CropSlide.Engine.Backends.Raylib;

/// <summary>One mesh draw of a <see cref="RaylibFloor3D"/> frame.</summary>
public struct FloorItem3D
{
    /// <summary>Index returned by <see cref="RaylibFloor3D.Add"/>.</summary>
    public int mesh;

    /// <summary>Mesh-to-world matrix (row-vector convention, as the engine's transforms give it).</summary>
    public Matrix4x4 world;

    public Color32 color;

    public bool lit;

    /// <summary>Multiply by the mesh's vertex colours (when it has some).</summary>
    public bool vertexColors;

    public float rim;
}

/// <summary>
/// Benchmark floor for the 3-D layer: draws a flat list of meshes with the engine's own shader and light
/// uniforms straight through raylib, with no scene walk, culling, sorting or per-draw state checks. It draws
/// into the window the engine already opened and is only meant to measure what the 3-D layer costs above it.
/// </summary>
public sealed unsafe class RaylibFloor3D : IDisposable
{
    /// <summary>Stopwatch timestamp of the last frame's end of drawing, just before the buffer swap.</summary>
    public long submittedAt { get; private set; }

    private readonly List<(RlMesh mesh, bool colors)> _meshes = new();
    private readonly RlMaterial _material;
    private readonly Shader _shader;
    private readonly int _locLightDir, _locLightColor, _locSky, _locGround, _locView, _locParams, _locFogColor, _locFogRange;
    private bool _ready;

    /// <summary>Compiles the engine's 3-D shader. The window must be open.</summary>
    public RaylibFloor3D()
    {
        _shader = RL.LoadShaderFromMemory(Raylib3D.VertexShader, Raylib3D.FragmentShader);
        if (!RL.IsShaderValid(_shader))
        {
            Log.Error("floor: 3-D shader did not compile");
            return;
        }
        _locLightDir = RL.GetShaderLocation(_shader, "lightDir");
        _locLightColor = RL.GetShaderLocation(_shader, "lightColor");
        _locSky = RL.GetShaderLocation(_shader, "skyColor");
        _locGround = RL.GetShaderLocation(_shader, "groundColor");
        _locView = RL.GetShaderLocation(_shader, "viewPos");
        _locParams = RL.GetShaderLocation(_shader, "params");
        _locFogColor = RL.GetShaderLocation(_shader, "fogColor");
        _locFogRange = RL.GetShaderLocation(_shader, "fogRange");
        _material = RL.LoadMaterialDefault();
        _material.Shader = _shader;
        _ready = true;
    }

    /// <summary>Uploads a GPU copy of <paramref name="mesh"/>; returns its index for <see cref="FloorItem3D.mesh"/>.</summary>
    public int Add(Mesh mesh)
    {
        _meshes.Add((Raylib3D.UploadCopy(mesh), mesh.colors != null));
        return _meshes.Count - 1;
    }

    /// <summary>
    /// One whole frame: clears, sets the camera and the light once, draws every item in order and shows the
    /// frame. <paramref name="view"/> and <paramref name="projection"/> are the engine camera's matrices.
    /// </summary>
    public void Frame(ReadOnlySpan<FloorItem3D> items, in Matrix4x4 view, in Matrix4x4 projection, in LightingState light, Color32 clear)
    {
        RL.BeginDrawing();
        MsaaTarget.BeginWindowFrame();
        RL.ClearBackground(new Color(clear.r, clear.g, clear.b, clear.a));
        Draw(items, view, projection, light);
        MsaaTarget.EndWindowFrame();
        submittedAt = System.Diagnostics.Stopwatch.GetTimestamp();
        RL.EndDrawing();
    }

    /// <summary>The drawing part of <see cref="Frame"/>, inside a frame begun by <see cref="RaylibFloorFrame.Begin"/>.</summary>
    public void Draw(ReadOnlySpan<FloorItem3D> items, in Matrix4x4 view, in Matrix4x4 projection, in LightingState light)
    {
        if (_ready)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PushMatrix();
            Rlgl.LoadIdentity();
            var toGl = Matrix4x4.Identity;
            toGl.M33 = 2f;
            toGl.M43 = -1f;
            var proj = projection * toGl;
            Rlgl.MultMatrixf((float*)&proj);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            var v = view;
            Rlgl.MultMatrixf((float*)&v);
            Rlgl.EnableDepthTest();

            SetVec3(_locLightDir, light.lightDirection);
            SetVec3(_locLightColor, light.lightColor);
            SetVec3(_locSky, light.skyColor);
            SetVec3(_locGround, light.groundColor);
            SetVec3(_locView, light.cameraPosition);
            SetVec3(_locFogColor, light.fogColor);
            var range = new Vector2(light.fogStart, light.fogEnd);
            RL.SetShaderValue(_shader, _locFogRange, &range, ShaderUniformDataType.Vec2);
            for (var i = 0; i < items.Length; i++)
            {
                ref readonly var it = ref items[i];
                var (mesh, colors) = _meshes[it.mesh];
                var p = new Vector4(it.lit ? 1f : 0f, it.vertexColors && colors ? 1f : 0f, it.rim, light.fog ? 1f : 0f);
                RL.SetShaderValue(_shader, _locParams, &p, ShaderUniformDataType.Vec4);
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(it.color.r, it.color.g, it.color.b, it.color.a);
                RL.DrawMesh(mesh, _material, Matrix4x4.Transpose(it.world));
            }
            RL.EndMode3D();
        }
    }

    /// <summary>Frees the meshes and the shader.</summary>
    public void Dispose()
    {
        foreach (var (mesh, _) in _meshes) RL.UnloadMesh(mesh);
        _meshes.Clear();
        if (_ready) RL.UnloadMaterial(_material); // also unloads the shader
        else if (_shader.Id != 0) RL.UnloadShader(_shader);
        _ready = false;
    }

    private void SetVec3(int loc, Vector3 v) => RL.SetShaderValue(_shader, loc, &v, ShaderUniformDataType.Vec3);
}
