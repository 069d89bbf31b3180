using System.Numerics;
using Farlane.Engine;
using Raylib_cs;
using EColor = Farlane.Engine.Color;
using EMesh = Farlane.Engine.Mesh;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;

namespace Farlane.Desktop.Rendering;

/// <summary>
/// Draws a scene's meshes from its main camera with the world shader: light, fog, bend, blob shadows,
/// and the quality level's render scale and draw distance. Opaque meshes that appear more than once in a
/// frame in the same colour are drawn instanced, one call for all their copies.
/// </summary>
public sealed unsafe partial class WorldRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;
    private const int GlFloat = 0x1406;

    /// <summary>Copies of a mesh from which it is drawn in one instanced call.</summary>
    private const int InstancingMin = 2;

    /// <summary>Part of the picture's height, from the top, over which the sky fades into the fog colour.</summary>
    private const float SkyBand = 0.6f;

    private readonly WorldShader _shader;
    private readonly WorldShader? _instancedShader;
    private readonly SkyShader? _sky;
    /// <summary>
    /// The world's own 2D drawing is a few quads a frame (the sky's band, the scaled picture's blit), so its batch is
    /// small: the default batch, 32 buffers of 512 quads, kept 5.5 MiB (its arrays and the renderer's copies) for them.
    /// </summary>
    private readonly DrawBatch _batch2D = new(buffers: 8, quadsPerBuffer: 16);
    private readonly InstanceBatches _batches = new();
    private readonly MeshCache _meshes = new();
    private readonly EMesh _shadowDisc = MakeShadowDisc(QualityProfile.ShadowDiscSegments);
    private readonly List<MeshRenderer> _transparent = new();
    private readonly List<MeshRenderer> _shadowCasters = new();
    private RenderTexture2D _target;
    private bool _hasTarget;
    private Vec3 _lightDir = -Vec3.UnitY;
    private ShaderMode _drawMode;
    private bool _blending;

    public WorldRenderer(WorldShader shader)
    {
        _shader = shader;
        _sky = SkyShader.TryLoad();
        try
        {
            WorldShader instanced = WorldShader.LoadInstanced();
            if (instanced.Instanced)
            {
                _instancedShader = instanced;
            }
            else
            {
                instanced.Dispose();
            }
        }
        catch (RendererException)
        {
            // Without the variant every copy is drawn on its own: slower, the same picture.
        }
    }

    /// <summary>Whether repeated meshes are drawn instanced (when the instanced shader could be made).</summary>
    public bool Instancing { get; set; } = true;

    /// <summary>
    /// Whether the frame saves fill (the default): opaque meshes are written without blending and the sky is
    /// drawn after them, only where they left it showing. Off, the sky is painted first over its whole band and
    /// everything blends, the plain way; the picture is the same.
    /// </summary>
    internal bool SaveFill { get; set; } = true;

    /// <summary>When set, every mesh drawn (each instanced copy too) is added to it, in drawing order.</summary>
    internal List<DrawnMesh>? Capture { get; set; }

    /// <summary>The last frame's view and projection matrices, in raylib's layout.</summary>
    internal (Matrix4x4 View, Matrix4x4 Projection) LastMatrices { get; private set; }

    /// <summary>Instanced calls in the last frame.</summary>
    public int InstancedCalls { get; private set; }

    /// <summary>Meshes drawn by the instanced calls of the last frame.</summary>
    public int InstancedCopies { get; private set; }

    public int Drawn { get; private set; }

    public int Culled { get; private set; }

    public int ShadowsDrawn { get; private set; }

    public MeshCache Meshes => _meshes;

    /// <summary>Grows with each piece of first-time work (a mesh uploaded, a batch made or grown): frames that raise it may allocate.</summary>
    internal int FirstTimeWork => _meshes.Count + _batches.Growth + _transparent.Capacity + _shadowCasters.Capacity;

    /// <summary>The profile used by the last frame.</summary>
    public QualityProfile Profile { get; private set; } = QualityProfile.For(6);

    /// <summary>Size in pixels of the last 3D image (smaller than the window below full render scale).</summary>
    public (int Width, int Height) LastRenderSize { get; private set; }

    /// <summary>Draws the world into the current frame (between BeginDrawing and the interface).</summary>
    public void Draw(Runtime runtime, int screenWidth, int screenHeight)
    {
        Scene scene = runtime.Scene;
        RenderSettings rs = scene.Render;
        Profile = QualityProfile.For(runtime.App.QualityLevel);
        int w = Math.Max(1, (int)(screenWidth * Profile.RenderScale));
        int h = Math.Max(1, (int)(screenHeight * Profile.RenderScale));
        bool scaled = w != screenWidth || h != screenHeight;
        LastRenderSize = (w, h);
        _batch2D.Begin();
        if (scaled)
        {
            EnsureTarget(w, h);
            Raylib.BeginTextureMode(_target);
        }

        Engine.Camera? cam = Engine.Camera.Main(scene);
        bool skyBehind = SaveFill && _sky != null && cam != null;
        Raylib.ClearBackground(ToRaylib(rs.FogColor));
        if (!skyBehind)
        {
            // Deep sky colour at the top fading to the fog colour at the horizon.
            Raylib.DrawRectangleGradientV(0, 0, w, (int)(h * SkyBand), ToRaylib(rs.Sky), ToRaylib(rs.FogColor));
        }

        Drawn = 0;
        InstancedCalls = 0;
        InstancedCopies = 0;
        Culled = 0;
        ShadowsDrawn = 0;
        if (cam != null)
        {
            Draw3D(runtime, cam, w, h, skyBehind);
        }
        else
        {
            RehearseStep(w, h, scaled);
        }

        if (scaled)
        {
            Raylib.EndTextureMode();
            var src = new Rectangle(0, 0, w, -h);
            var dst = new Rectangle(0, 0, screenWidth, screenHeight);
            if (SaveFill)
            {
                // The whole window in whole pixels, over the window's clear: each pixel written once, not once a sample.
                Rlgl.DrawRenderBatchActive();
                Multisampling.Off();
            }

            // Copied, not blended: where something see-through was drawn (the shield's bubble) the picture's alpha is
            // below 1, and blended it let through what the window held before, the death screen's buttons among it.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.DrawTexturePro(_target.Texture, src, dst, Vector2.Zero, 0f, RColor.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            if (SaveFill)
            {
                Multisampling.On();
            }
        }

        _batch2D.End();
    }

    /// <summary>
    /// The sky's band, the same gradient as <see cref="Raylib.DrawRectangleGradientV"/> paints, at the far plane:
    /// with the depth test on it lands only on pixels no opaque mesh covered. Leaves the world shader bound.
    /// </summary>
    private void DrawSkyBehind(RenderSettings rs, int h)
    {
        // Corners in clip space: the band's lower edge on the same pixel row as the plain gradient's.
        DrawSkyBand(ToRaylib(rs.Sky), ToRaylib(rs.FogColor), 1f - 2f * (int)(h * SkyBand) / h);
    }

    /// <summary>The sky's quad from the top of the picture down to <paramref name="bottom"/> (clip space).</summary>
    private void DrawSkyBand(RColor top, RColor horizon, float bottom)
    {
        bool opaque = top.A == byte.MaxValue && horizon.A == byte.MaxValue;
        if (!opaque)
        {
            Rlgl.EnableColorBlend();
        }

        Rlgl.DisableBackfaceCulling();
        // The far plane's depth is what the clear left there: writing it again would only cost the writes.
        Rlgl.DisableDepthMask();
        // Whole pixels behind everything: tested and written once a pixel, not once a sample.
        Rlgl.DrawRenderBatchActive();
        Multisampling.Off();
        Rlgl.SetShader(_sky!.Shader.Id, _sky.Shader.Locs);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex2f(-1f, 1f);
        Rlgl.Color4ub(horizon.R, horizon.G, horizon.B, horizon.A);
        Rlgl.Vertex2f(-1f, bottom);
        Rlgl.Vertex2f(1f, bottom);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex2f(1f, 1f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Multisampling.On();
        Rlgl.EnableDepthMask();
        Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        if (!opaque)
        {
            Rlgl.DisableColorBlend();
        }

        // The batch unbinds its program when it draws.
        Rlgl.EnableShader(_shader.Shader.Id);
    }

    /// <summary>Lets go of the last frame's renderers when their scene is torn down, so they go with it.</summary>
    public void ForgetScene()
    {
        _transparent.Clear();
        _shadowCasters.Clear();
    }

    private void Draw3D(Runtime runtime, Engine.Camera cam, int w, int h, bool skyBehind)
    {
        Scene scene = runtime.Scene;
        RenderSettings rs = scene.Render;
        SceneObject co = cam.Owner;
        Vec3 camPos = co.DrawnPosition;
        float aspect = w / (float)h;
        float near = MathF.Max(0.01f, cam.Near);
        float far = MathF.Max(near + 0.1f, cam.Far);
        Matrix4x4 view = ViewMath.View(camPos, co.DrawnRotation);
        Matrix4x4 proj = ViewMath.Projection(cam.FieldOfView, aspect, near, far);
        float dist = runtime.Shader.GetFloat("_Dist");
        Vec4 offset = runtime.Shader.GetVector("_QOffset");
        float drawDistance = MathF.Min(far, Profile.DrawDistance);
        (bool fogOn, float fogStart, float fogEnd) = Profile.Fog(rs, far);

        // BeginMode3D flushes the 2D batch and sets up depth state; the matrices are then replaced by ours
        // (raylib's own later drawing in this mode reads them from its stack).
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Matrix4x4 viewRl = ViewMath.ToRaylib(view);
        Matrix4x4 projRl = ViewMath.ToRaylib(proj);
        Rlgl.SetMatrixProjection(projRl);
        Rlgl.SetMatrixModelView(viewRl);
        LastMatrices = (viewRl, projRl);
        Rlgl.SetCullFace(CullFront);

        // The shader stays bound for the whole pass and everything that is the same for every mesh is
        // uploaded once here; each mesh then sets only its own model matrix, normal matrix and colour.
        // (Raylib's DrawMesh binds and unbinds the program, a texture and all matrices on every call.)
        _lightDir = rs.LightDirection.LengthSquared() > 1e-8f ? Vec3.Normalize(rs.LightDirection) : -Vec3.UnitY;
        var fogRange = new Vec3(fogStart, fogEnd, fogOn ? 1f : 0f);
        bool instancing = Instancing && _instancedShader != null;
        if (instancing)
        {
            // The instanced variant gets the same frame values; it is bound again once the batches are gathered.
            Rlgl.EnableShader(_instancedShader!.Shader.Id);
            SetFrameUniforms(_instancedShader, viewRl, projRl, dist, offset, rs, fogRange);
            _batches.Clear();
        }

        WorldShader sh = _shader;
        Rlgl.EnableShader(sh.Shader.Id);
        SetFrameUniforms(sh, viewRl, projRl, dist, offset, rs, fogRange);

        float tanY = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        float tanX = tanY * aspect;
        float shadowDistSq = Profile.ShadowDistance * Profile.ShadowDistance;
        _transparent.Clear();
        _shadowCasters.Clear();
        ShaderMode? mode = null;
        if (SaveFill)
        {
            // Opaque meshes replace what is under them: blending would only read the screen back for nothing.
            Rlgl.DisableColorBlend();
        }

        IReadOnlyList<MeshRenderer> renderers = scene.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            EMesh? mesh = r.Mesh;
            if (mesh == null)
            {
                continue;
            }

            Matrix4x4 model = r.Owner.DrawnLocalToWorld;
            if (!Visible(mesh, model, r.Owner.LossyScale, view, near, drawDistance, tanX, tanY, dist, offset, out float nearest))
            {
                Culled++;
                continue;
            }

            if (r.CastShadow && Profile.Shadows && Vec3.DistanceSquared(model.Translation, camPos) < shadowDistSq)
            {
                _shadowCasters.Add(r);
            }

            if (r.Color.A < 0.999f)
            {
                _transparent.Add(r);
                continue;
            }

            if (instancing)
            {
                _batches.Add(mesh, model, ToRaylib(r.Color), r.Unlit ? ShaderMode.Unlit : ShaderMode.Lit, nearest);
                continue;
            }

            SetMode(ref mode, r.Unlit ? ShaderMode.Unlit : ShaderMode.Lit);
            DrawOne(mesh, model, r.Color);
        }

        if (instancing)
        {
            DrawBatches(ref mode);
        }

        if (skyBehind)
        {
            DrawSkyBehind(rs, h);
        }

        if (SaveFill)
        {
            Rlgl.EnableColorBlend();
        }

        // Shadows and see-through objects blend over the opaque world without writing depth.
        Rlgl.DisableDepthMask();
        _blending = true;
        if (_shadowCasters.Count > 0)
        {
            SetMode(ref mode, ShaderMode.BlobShadow);
            for (int i = 0; i < _shadowCasters.Count; i++)
            {
                DrawShadow(runtime.Physics, _shadowCasters[i]);
            }
        }

        for (int i = 0; i < _transparent.Count; i++)
        {
            MeshRenderer r = _transparent[i];
            SetMode(ref mode, r.Unlit ? ShaderMode.Unlit : ShaderMode.Lit);
            DrawOne(r.Mesh!, r.Owner.DrawnLocalToWorld, r.Color);
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableDepthMask();
        _blending = false;
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
    }

    /// <summary>Everything that is the same for every mesh of the frame, into the shader bound now.</summary>
    private void SetFrameUniforms(WorldShader sh, Matrix4x4 viewRl, Matrix4x4 projRl, float dist, Vec4 offset, RenderSettings rs, Vec3 fogRange)
    {
        Rlgl.SetUniformMatrix(sh.LocView, viewRl);
        Rlgl.SetUniformMatrix(sh.LocProjection, projRl);
        SetFloat(sh.LocDist, dist);
        SetVec4(sh.LocOffset, offset);
        SetVec3(sh.LocLightDir, _lightDir);
        SetVec3(sh.LocLightColor, Rgb(rs.LightColor));
        SetVec3(sh.LocAmbient, Rgb(rs.Ambient));
        SetVec3(sh.LocSky, Rgb(rs.Sky));
        SetVec3(sh.LocFogColor, Rgb(rs.FogColor));
        SetVec3(sh.LocFogRange, fogRange);
    }

    /// <summary>
    /// The gathered opaque meshes: those with several copies in one instanced call each with the instanced
    /// variant, then the single ones with the plain shader, which stays bound for what follows.
    /// </summary>
    private void DrawBatches(ref ShaderMode? mode)
    {
        WorldShader inst = _instancedShader!;
        // Nearest first: the software renderer's depth test then skips shading what nearer meshes already cover.
        _batches.SortNearFirst();
        _batches.Upload(InstancingMin);
        bool bound = false;
        for (int i = 0; i < _batches.Count; i++)
        {
            InstanceBatches.Batch b = _batches[i];
            if (b.First < 0)
            {
                continue;
            }

            if (!bound)
            {
                Rlgl.EnableShader(inst.Shader.Id);
                bound = true;
            }

            int m = (int)b.Mode;
            Rlgl.SetUniform(inst.LocMode, &m, (int)ShaderUniformDataType.Int, 1);
            _drawMode = b.Mode;
            DrawInstanced(inst, _meshes.Get(b.Mesh), b.First, b.Models.Count, b.Color);
        }

        if (bound)
        {
            Rlgl.DisableVertexArray();
            Rlgl.EnableShader(_shader.Shader.Id);
        }

        for (int i = 0; i < _batches.Count; i++)
        {
            InstanceBatches.Batch b = _batches[i];
            if (b.First >= 0)
            {
                continue;
            }

            SetMode(ref mode, b.Mode);
            RMesh mesh = _meshes.Get(b.Mesh);
            for (int k = 0; k < b.Models.Count; k++)
            {
                DrawMesh(mesh, b.Models[k], b.Color);
                Drawn++;
            }
        }
    }

    /// <summary>Copies <paramref name="first"/> to first + count − 1 of the instance buffer, in one call.</summary>
    private void DrawInstanced(WorldShader sh, RMesh mesh, int first, int count, RColor color)
    {
        var c = new Vector4(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f);
        Rlgl.SetUniform(sh.LocColor, &c, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(_batches.Buffer);
        int start = first * InstanceBatches.Stride;
        for (int column = 0; column < 4; column++)
        {
            SetInstanceAttribute((uint)(sh.LocInstanceTransform + column), start + column * 16);
            SetInstanceAttribute((uint)(sh.LocInstanceNormal + column), start + 64 + column * 16);
        }

        Rlgl.DisableVertexBuffer();
        if (mesh.Indices != null)
        {
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        }
        else
        {
            Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);
        }

        Drawn += count;
        InstancedCalls++;
        InstancedCopies += count;
        if (Capture != null)
        {
            // Read back from the batch, in the order the copies were added.
            for (int i = 0; i < count; i++)
            {
                Capture.Add(new DrawnMesh(mesh, _batches.Model(first + i), color, _drawMode, _blending));
            }
        }
    }

    private static void SetInstanceAttribute(uint location, int offset)
    {
        Rlgl.EnableVertexAttribute(location);
        Rlgl.SetVertexAttribute(location, 4, GlFloat, false, InstanceBatches.Stride, offset);
        Rlgl.SetVertexAttributeDivisor(location, 1);
    }

    private void SetMode(ref ShaderMode? current, ShaderMode mode)
    {
        _drawMode = mode;
        if (current != mode)
        {
            current = mode;
            int value = (int)mode;
            Rlgl.SetUniform(_shader.LocMode, &value, (int)ShaderUniformDataType.Int, 1);
        }
    }

    private void DrawOne(EMesh mesh, Matrix4x4 model, EColor color)
    {
        DrawMesh(_meshes.Get(mesh), model, ToRaylib(color));
        Drawn++;
    }

    /// <summary>One mesh with the world shader already bound: its model and normal matrices, its colour, the draw.</summary>
    private void DrawMesh(RMesh mesh, Matrix4x4 model, RColor color)
    {
        WorldShader sh = _shader;
        Rlgl.SetUniformMatrix(sh.LocModel, ViewMath.ToRaylib(model));
        // Normals go through the inverse transpose of the model matrix; in raylib's layout that is the plain inverse of ours.
        Matrix4x4.Invert(model, out Matrix4x4 normal);
        Rlgl.SetUniformMatrix(sh.LocNormal, normal);
        // The same 8-bit colour raylib's materials use, so lit colours match to the bit.
        var c = new Vector4(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f);
        Rlgl.SetUniform(sh.LocColor, &c, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.EnableVertexArray(mesh.VaoId);
        if (mesh.Indices != null)
        {
            Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        }
        else
        {
            Rlgl.DrawVertexArray(0, mesh.VertexCount);
        }

        Capture?.Add(new DrawnMesh(mesh, model, color, _drawMode, _blending));
    }

    private static void SetFloat(int loc, float v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);

    private static void SetVec3(int loc, Vec3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);

    private static void SetVec4(int loc, Vec4 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);

    /// <summary>A soft dark disc on whatever lies under the object, fading and shrinking as it rises.</summary>
    private void DrawShadow(PhysicsWorld physics, MeshRenderer r)
    {
        EMesh mesh = r.Mesh!;
        Matrix4x4 model = r.Owner.DrawnLocalToWorld;
        Vec3 scale = r.Owner.LossyScale;
        Aabb b = mesh.Bounds;
        Vec3 half = (b.Max - b.Min) * 0.5f * Vec3.Abs(scale);
        Vec3 center = Vector3.Transform((b.Min + b.Max) * 0.5f, model);
        if (!physics.TryGroundHeight(center, QualityProfile.ShadowReach, out float ground))
        {
            return;
        }

        float height = MathF.Max(0f, center.Y - half.Y - ground);
        float fade = Mathx.Clamp01(1f - height / QualityProfile.ShadowFadeHeight);
        if (fade <= 0f)
        {
            return;
        }

        // Nudged a little along the light, so the blob peeks out on the side away from the sun.
        Vec3 light = _lightDir;
        Vec3 nudge = light.Y < -0.1f
            ? new Vec3(light.X, 0f, light.Z) / -light.Y * MathF.Min(half.Y, QualityProfile.ShadowNudgeHeight) * QualityProfile.ShadowNudge
            : Vec3.Zero;
        float radius = MathF.Max(half.X, half.Z) * QualityProfile.ShadowSpread * (1f - QualityProfile.ShadowShrink * (1f - fade));
        Vec3 at = new(center.X, ground + QualityProfile.ShadowLift, center.Z);
        Matrix4x4 place = Matrix4x4.CreateScale(radius, 1f, radius) * Matrix4x4.CreateTranslation(at + nudge);
        DrawMesh(_meshes.Get(_shadowDisc), place, new RColor(0, 0, 0, (int)(QualityProfile.ShadowOpacity * fade)));
        ShadowsDrawn++;
    }

    /// <summary>
    /// Whether the mesh's bounding sphere, bent like its vertices, can be on screen within the draw distance.
    /// The bend moves the parts of a long object by different amounts, so the sphere grows by that spread.
    /// </summary>
    private static bool Visible(EMesh mesh, Matrix4x4 model, Vec3 scale, Matrix4x4 view, float near, float drawDistance, float tanX, float tanY, float dist, Vec4 offset, out float nearest)
    {
        Aabb b = mesh.Bounds;
        Vec3 localCenter = (b.Min + b.Max) * 0.5f;
        Vec3 a = Vec3.Abs(scale);
        float radius = ((b.Max - b.Min) * 0.5f).Length() * MathF.Max(a.X, MathF.Max(a.Y, a.Z));
        Vec3 c = Vector3.Transform(Vector3.Transform(localCenter, model), view);
        nearest = c.Z - radius;
        if (c.Z + radius < near || c.Z - radius > drawDistance)
        {
            return false;
        }

        if (dist > 0f)
        {
            float z0 = MathF.Abs(c.Z);
            float z1 = z0 + radius;
            float spread = new Vec3(offset.X, offset.Y, offset.Z).Length() * (z1 * z1 - z0 * z0) / (dist * dist);
            c = ViewMath.Bend(c, dist, offset);
            radius += spread;
        }

        float nx = MathF.Sqrt(1f + tanX * tanX);
        float ny = MathF.Sqrt(1f + tanY * tanY);
        return (MathF.Abs(c.X) - c.Z * tanX) / nx <= radius && (MathF.Abs(c.Y) - c.Z * tanY) / ny <= radius;
    }

    private void EnsureTarget(int w, int h)
    {
        if (_hasTarget && _target.Texture.Width == w && _target.Texture.Height == h)
        {
            return;
        }

        if (_hasTarget)
        {
            Raylib.UnloadRenderTexture(_target);
        }

        _target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _hasTarget = true;
    }

    private static EMesh MakeShadowDisc(int segments)
    {
        // Centre dark, half way still fairly dark, rim clear: a soft edge without a texture.
        var v = new List<Vec3> { Vec3.Zero };
        var c = new List<EColor> { new(0f, 0f, 0f, 1f) };
        foreach ((float radius, float alpha) in new[] { (0.55f, 0.8f), (1f, 0f) })
        {
            for (int i = 0; i < segments; i++)
            {
                float t = MathF.Tau * i / segments;
                v.Add(new Vec3(MathF.Sin(t) * radius, 0f, MathF.Cos(t) * radius));
                c.Add(new EColor(0f, 0f, 0f, alpha));
            }
        }

        var idx = new List<int>();
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % segments;
            idx.AddRange(new[] { 0, 1 + i, 1 + j });
            int a0 = 1 + i;
            int a1 = 1 + j;
            int b0 = 1 + segments + i;
            int b1 = 1 + segments + j;
            idx.AddRange(new[] { a0, b0, b1, a0, b1, a1 });
        }

        var n = new Vec3[v.Count];
        Array.Fill(n, Vec3.UnitY);
        return new EMesh("blob shadow", v.ToArray(), n, idx.ToArray(), c.ToArray());
    }

    public static RColor ToRaylib(EColor c) =>
        new(MeshCache.ToByte(c.R), MeshCache.ToByte(c.G), MeshCache.ToByte(c.B), MeshCache.ToByte(c.A));

    private static Vec3 Rgb(EColor c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        if (_hasTarget)
        {
            Raylib.UnloadRenderTexture(_target);
            _hasTarget = false;
        }

        _batches.Dispose();
        _batch2D.Dispose();
        _instancedShader?.Dispose();
        _meshes.Dispose();
    }
}
