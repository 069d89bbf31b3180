/*
 * Draws a captured list of meshes, one whole frame per call to Frame. Replay, which the
 * constructor also calls, copies the list, works out a model and a normal matrix per mesh and
 * takes the host's view, projection and render size; Frame draws from that copy until the next
 * Replay. When the render size differs from the window's, Frame draws into a render texture made
 * by Replay and stretches it over the window. The shader stays the caller's, while Dispose
 * releases the render texture and the material's maps.
 */
using System.Numerics;
using Farlane.Desktop.Rendering;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;

namespace Farlane.Bench.Desktop;

/// <summary>
/// One frame of the host's drawing replayed in the plainest raylib loop: the same meshes, matrices, colours and
/// shader, at the same 3D resolution, from the same view, with no game frame, culling, sky, interface or
/// instancing. Not <see cref="Lean"/>, it draws with raylib's DrawMesh (what a bare raylib program does); lean,
/// it draws the way the host's renderer draws a single mesh (shader bound once, frame uniforms once).
/// </summary>
internal sealed unsafe class BareLoop : IDisposable
{
    private readonly WorldShader _shader;
    private DrawnMesh[] _frame = [];
    private Matrix4x4[] _normals = [];
    private Matrix4x4[] _models = [];
    private Matrix4x4 _view;
    private Matrix4x4 _projection;
    private int _width;
    private int _height;
    private bool _scaled;
    private bool _hasTarget;
    private RenderTexture2D _target;
    private Material _material;

    public BareLoop(WorldShader shader, WorldRenderer host, List<DrawnMesh> frame, bool lean)
    {
        _shader = shader;
        Lean = lean;
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader.Shader;
        Replay(host, frame);
    }

    /// <summary>From now on replays this frame of the host's (its meshes, the host's last view and 3D resolution).</summary>
    public void Replay(WorldRenderer host, List<DrawnMesh> frame)
    {
        _frame = frame.ToArray();
        _models = _frame.Select(d => ViewMath.ToRaylib(d.Model)).ToArray();
        // Kept index for index with _frame and _models. A model matrix without an inverse, such as
        // one with a zero scale, gets the identity so that the arrays stay aligned.
        _normals = _frame.Select(d => Matrix4x4.Invert(d.Model, out Matrix4x4 n) ? n : Matrix4x4.Identity).ToArray();
        (_view, _projection) = host.LastMatrices;
        (int width, int height) = host.LastRenderSize;
        _scaled = width != Raylib.GetScreenWidth() || height != Raylib.GetScreenHeight();
        // The old target goes when it is no longer needed or has the wrong size; one of the right
        // size is kept across replays.
        if (_hasTarget && (!_scaled || width != _width || height != _height))
        {
            Raylib.UnloadRenderTexture(_target);
            _hasTarget = false;
        }

        (_width, _height) = (width, height);
        if (_scaled && !_hasTarget)
        {
            _target = Raylib.LoadRenderTexture(_width, _height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _hasTarget = true;
        }
    }

    public bool Lean { get; }

    public int Count => _frame.Length;

    public void Frame()
    {
        Raylib.BeginDrawing();
        if (_scaled)
        {
            Raylib.BeginTextureMode(_target);
        }

        Raylib.ClearBackground(Color.SkyBlue);
        // This camera is a placeholder: BeginMode3D sets up the 3D state, and the next two calls
        // replace its matrices with the host's.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(_projection);
        Rlgl.SetMatrixModelView(_view);
        // In rlgl 0 culls front faces and 1 back faces; the state is global, so back-face culling
        // is put back after the loop.
        Rlgl.SetCullFace(0);
        // Remembers the last mode sent, so that a run of meshes with the same mode sets the
        // uniform once.
        int mode = -1;
        bool blended = false;
        if (Lean)
        {
            Rlgl.EnableShader(_shader.Shader.Id);
            Rlgl.SetUniformMatrix(_shader.LocView, _view);
            Rlgl.SetUniformMatrix(_shader.LocProjection, _projection);
        }

        for (int i = 0; i < _frame.Length; i++)
        {
            ref readonly DrawnMesh d = ref _frame[i];
            // Depth writes stop at the first blended mesh and stay off for the rest of the loop,
            // so opaque meshes have to come first in the list. The pending batch is flushed before
            // the switch because it would otherwise be drawn with the new state.
            if (d.Blended && !blended)
            {
                blended = true;
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
            }

            if ((int)d.Mode != mode)
            {
                mode = (int)d.Mode;
                // Rlgl.SetUniform writes to the shader bound at that moment, here the one bound
                // before the loop; Raylib.SetShaderValue binds the shader itself.
                if (Lean)
                {
                    Rlgl.SetUniform(_shader.LocMode, &mode, (int)ShaderUniformDataType.Int, 1);
                }
                else
                {
                    Raylib.SetShaderValue(_shader.Shader, _shader.LocMode, &mode, ShaderUniformDataType.Int);
                }
            }

            if (Lean)
            {
                DrawLean(d.Mesh, i, d.Color);
            }
            else
            {
                _material.Maps[0].Color = d.Color;
                Raylib.DrawMesh(d.Mesh, _material, _models[i]);
            }
        }

        if (Lean)
        {
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
        }

        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        if (_scaled)
        {
            Raylib.EndTextureMode();
            // OpenGL stores a render texture bottom row first, so the negative height flips it
            // upright.
            var src = new Rectangle(0, 0, _width, -_height);
            var dst = new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Raylib.DrawTexturePro(_target.Texture, src, dst, Vector2.Zero, 0f, Color.White);
        }

        Raylib.EndDrawing();
    }

    /// <summary>
    /// Relies on Frame having bound the shader and set view, projection and mode; it sets just what
    /// differs from mesh to mesh.
    /// </summary>
    private void DrawLean(RMesh mesh, int i, Color c)
    {
        Rlgl.SetUniformMatrix(_shader.LocModel, _models[i]);
        Rlgl.SetUniformMatrix(_shader.LocNormal, _normals[i]);
        var v = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
        Rlgl.SetUniform(_shader.LocColor, &v, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.EnableVertexArray(mesh.VaoId);
        if (mesh.Indices != null)
        {
            Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        }
        else
        {
            Rlgl.DrawVertexArray(0, mesh.VertexCount);
        }
    }

    public void Dispose()
    {
        if (_hasTarget)
        {
            Raylib.UnloadRenderTexture(_target);
            _hasTarget = false;
        }

        // Frees the maps array alone, since Raylib.UnloadMaterial would also unload the shader,
        // which this class was handed.
        Raylib.MemFree(_material.Maps);
    }
}
