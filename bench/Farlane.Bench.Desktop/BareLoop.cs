using System.Numerics;
using Farlane.Desktop.Rendering;
using Farlane.Engine;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;

namespace Farlane.Bench.Desktop;

/// <summary>
/// The scene's meshes in the plainest raylib loop: the same meshes, shader and per-object colour and model
/// matrix as the host, from the camera's starting view, with no game frame, culling, sky, shadows or interface.
/// Not <see cref="Lean"/>, it draws with raylib's DrawMesh (what a bare raylib program does); lean, it draws the way the
/// host's renderer does (shader bound once, frame uniforms once), which shows what the host's own work costs.
/// </summary>
internal sealed unsafe class BareLoop : IDisposable
{
    private readonly WorldShader _shader;
    private readonly MeshCache _cache = new();
    private readonly RMesh[] _meshes;
    private readonly Matrix4x4[] _models;
    private readonly Matrix4x4[] _normals;
    private readonly Raylib_cs.Color[] _colors;
    private readonly Matrix4x4 _view;
    private readonly Matrix4x4 _projection;
    private Material _material;

    public BareLoop(WorldShader shader, Runtime rt, bool lean)
    {
        _shader = shader;
        Lean = lean;
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader.Shader;
        var meshes = new List<RMesh>();
        var models = new List<Matrix4x4>();
        var normals = new List<Matrix4x4>();
        var colors = new List<Raylib_cs.Color>();
        IReadOnlyList<MeshRenderer> renderers = rt.Scene.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            if (r.Mesh != null)
            {
                Matrix4x4 model = r.Owner.LocalToWorld;
                Matrix4x4.Invert(model, out Matrix4x4 normal);
                meshes.Add(_cache.Get(r.Mesh));
                models.Add(ViewMath.ToRaylib(model));
                normals.Add(normal);
                colors.Add(WorldRenderer.ToRaylib(r.Color));
            }
        }

        _meshes = meshes.ToArray();
        _models = models.ToArray();
        _normals = normals.ToArray();
        _colors = colors.ToArray();
        Engine.Camera cam = Engine.Camera.Main(rt.Scene)!;
        _view = ViewMath.ToRaylib(ViewMath.View(cam.Owner.Position, cam.Owner.Rotation));
        _projection = ViewMath.ToRaylib(ViewMath.Projection(cam.FieldOfView, 1280f / 720f, cam.Near, cam.Far));
    }

    public bool Lean { get; }

    public int Count => _meshes.Length;

    public void Frame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(_projection);
        Rlgl.SetMatrixModelView(_view);
        Rlgl.SetCullFace(0);
        if (Lean)
        {
            Rlgl.EnableShader(_shader.Shader.Id);
            Rlgl.SetUniformMatrix(_shader.LocView, _view);
            Rlgl.SetUniformMatrix(_shader.LocProjection, _projection);
            for (int i = 0; i < _meshes.Length; i++)
            {
                Rlgl.SetUniformMatrix(_shader.LocModel, _models[i]);
                Rlgl.SetUniformMatrix(_shader.LocNormal, _normals[i]);
                Raylib_cs.Color c = _colors[i];
                var v = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
                Rlgl.SetUniform(_shader.LocColor, &v, (int)ShaderUniformDataType.Vec4, 1);
                Rlgl.EnableVertexArray(_meshes[i].VaoId);
                if (_meshes[i].Indices != null)
                {
                    Rlgl.DrawVertexArrayElements(0, _meshes[i].TriangleCount * 3, null);
                }
                else
                {
                    Rlgl.DrawVertexArray(0, _meshes[i].VertexCount);
                }
            }

            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
        }
        else
        {
            for (int i = 0; i < _meshes.Length; i++)
            {
                _material.Maps[0].Color = _colors[i];
                Raylib.DrawMesh(_meshes[i], _material, _models[i]);
            }
        }

        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        _cache.Dispose();
        Raylib.MemFree(_material.Maps);
    }
}
