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
/// and the quality level's render scale and draw distance.
/// </summary>
public sealed unsafe class WorldRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly WorldShader _shader;
    private readonly MeshCache _meshes = new();
    private readonly EMesh _shadowDisc = MakeShadowDisc(QualityProfile.ShadowDiscSegments);
    private readonly List<MeshRenderer> _transparent = new();
    private readonly List<MeshRenderer> _shadowCasters = new();
    private RenderTexture2D _target;
    private bool _hasTarget;
    private Vec3 _lightDir = -Vec3.UnitY;

    public WorldRenderer(WorldShader shader)
    {
        _shader = shader;
    }

    public int Drawn { get; private set; }

    public int Culled { get; private set; }

    public int ShadowsDrawn { get; private set; }

    public MeshCache Meshes => _meshes;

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
        if (scaled)
        {
            EnsureTarget(w, h);
            Raylib.BeginTextureMode(_target);
        }

        DrawSky(rs, w, h);
        Drawn = 0;
        Culled = 0;
        ShadowsDrawn = 0;
        Engine.Camera? cam = Engine.Camera.Main(scene);
        if (cam != null)
        {
            Draw3D(runtime, cam, w, h);
        }

        if (scaled)
        {
            Raylib.EndTextureMode();
            var src = new Rectangle(0, 0, w, -h);
            var dst = new Rectangle(0, 0, screenWidth, screenHeight);
            Raylib.DrawTexturePro(_target.Texture, src, dst, Vector2.Zero, 0f, RColor.White);
        }
    }

    private static void DrawSky(RenderSettings rs, int w, int h)
    {
        Raylib.ClearBackground(ToRaylib(rs.FogColor));
        // Deep sky colour at the top fading to the fog colour at the horizon.
        Raylib.DrawRectangleGradientV(0, 0, w, (int)(h * 0.6f), ToRaylib(rs.Sky), ToRaylib(rs.FogColor));
    }

    private void Draw3D(Runtime runtime, Engine.Camera cam, int w, int h)
    {
        Scene scene = runtime.Scene;
        RenderSettings rs = scene.Render;
        SceneObject co = cam.Owner;
        Vec3 camPos = co.Position;
        float aspect = w / (float)h;
        float near = MathF.Max(0.01f, cam.Near);
        float far = MathF.Max(near + 0.1f, cam.Far);
        Matrix4x4 view = ViewMath.View(camPos, co.Rotation);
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
        Rlgl.SetCullFace(CullFront);

        // The shader stays bound for the whole pass and everything that is the same for every mesh is
        // uploaded once here; each mesh then sets only its own model matrix, normal matrix and colour.
        // (Raylib's DrawMesh binds and unbinds the program, a texture and all matrices on every call.)
        WorldShader sh = _shader;
        Rlgl.EnableShader(sh.Shader.Id);
        Rlgl.SetUniformMatrix(sh.LocView, viewRl);
        Rlgl.SetUniformMatrix(sh.LocProjection, projRl);
        SetFloat(sh.LocDist, dist);
        SetVec4(sh.LocOffset, offset);
        _lightDir = rs.LightDirection.LengthSquared() > 1e-8f ? Vec3.Normalize(rs.LightDirection) : -Vec3.UnitY;
        SetVec3(sh.LocLightDir, _lightDir);
        SetVec3(sh.LocLightColor, Rgb(rs.LightColor));
        SetVec3(sh.LocAmbient, Rgb(rs.Ambient));
        SetVec3(sh.LocSky, Rgb(rs.Sky));
        SetVec3(sh.LocFogColor, Rgb(rs.FogColor));
        SetVec3(sh.LocFogRange, new Vec3(fogStart, fogEnd, fogOn ? 1f : 0f));

        float tanY = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        float tanX = tanY * aspect;
        float shadowDistSq = Profile.ShadowDistance * Profile.ShadowDistance;
        _transparent.Clear();
        _shadowCasters.Clear();
        ShaderMode? mode = null;
        IReadOnlyList<MeshRenderer> renderers = scene.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            EMesh? mesh = r.Mesh;
            if (mesh == null)
            {
                continue;
            }

            Matrix4x4 model = r.Owner.LocalToWorld;
            if (!Visible(mesh, model, r.Owner.LossyScale, view, near, drawDistance, tanX, tanY, dist, offset))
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

            SetMode(ref mode, r.Unlit ? ShaderMode.Unlit : ShaderMode.Lit);
            DrawOne(mesh, model, r.Color);
        }

        // Shadows and see-through objects blend over the opaque world without writing depth.
        Rlgl.DisableDepthMask();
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
            DrawOne(r.Mesh!, r.Owner.LocalToWorld, r.Color);
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
    }

    private void SetMode(ref ShaderMode? current, ShaderMode mode)
    {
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
    }

    private static void SetFloat(int loc, float v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);

    private static void SetVec3(int loc, Vec3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);

    private static void SetVec4(int loc, Vec4 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);

    /// <summary>A soft dark disc on whatever lies under the object, fading and shrinking as it rises.</summary>
    private void DrawShadow(PhysicsWorld physics, MeshRenderer r)
    {
        EMesh mesh = r.Mesh!;
        Matrix4x4 model = r.Owner.LocalToWorld;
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
    private static bool Visible(EMesh mesh, Matrix4x4 model, Vec3 scale, Matrix4x4 view, float near, float drawDistance, float tanX, float tanY, float dist, Vec4 offset)
    {
        Aabb b = mesh.Bounds;
        Vec3 localCenter = (b.Min + b.Max) * 0.5f;
        Vec3 a = Vec3.Abs(scale);
        float radius = ((b.Max - b.Min) * 0.5f).Length() * MathF.Max(a.X, MathF.Max(a.Y, a.Z));
        Vec3 c = Vector3.Transform(Vector3.Transform(localCenter, model), view);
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

        _meshes.Dispose();
    }
}
