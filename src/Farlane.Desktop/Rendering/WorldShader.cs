using Raylib_cs;

namespace Farlane.Desktop.Rendering;

/// <summary>
/// The one shader the world is drawn with: a directional light plus ambient, per-object colour times
/// vertex colour, distance fog, and the world bend.
///
/// World bend (vertex shader): in view space (x right, y up, z ahead of the camera) every vertex moves by
///     offset = _QOffset.xyz * (z / _Dist)^2
/// so the bend grows with the square of the distance ahead: x curves the road sideways, a negative y drops
/// it over the horizon. _QOffset = 0 bends nothing; _Dist &lt;= 0 switches the bend off instead of dividing
/// by zero; _QOffset.w is not used. <see cref="ViewMath.Bend"/> is the same formula on the CPU.
/// </summary>
public sealed class WorldShader : IDisposable
{
    public const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        in mat4 instanceNormal;
        #define MODEL instanceTransform
        #define NORMAL instanceNormal
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #define MODEL matModel
        #define NORMAL matNormal
        #endif
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform float _Dist;
        uniform vec4 _QOffset;
        out vec3 fragNormal;
        out vec4 fragColor;
        out float fragDistance;
        void main()
        {
            vec4 view = matView * (MODEL * vec4(vertexPosition, 1.0));
            if (_Dist > 0.0)
            {
                float k = view.z / _Dist;
                view.xyz += _QOffset.xyz * (k * k);
            }
            fragDistance = length(view.xyz);
            fragNormal = normalize((NORMAL * vec4(vertexNormal, 0.0)).xyz);
            fragColor = vertexColor;
            gl_Position = matProjection * view;
        }
        """;

    /// <summary>
    /// The same vertex shader for instanced drawing: each copy's model and normal matrices come from the
    /// instance attributes "instanceTransform" and "instanceNormal" instead of the uniforms, and everything
    /// else (bend, fog distance, light) is worked out by the very same lines.
    /// </summary>
    public static readonly string InstancedVertexSource = VertexSource.Replace("#version 330\n", "#version 330\n#define INSTANCED\n", StringComparison.Ordinal);

    public static readonly string FragmentSource = $$"""
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        in float fragDistance;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 skyColor;
        uniform vec3 fogColor;
        uniform vec3 fogRange;   // start, end, on (0 or 1)
        uniform int mode;        // ShaderMode: {{(int)ShaderMode.Lit}} lit, {{(int)ShaderMode.Unlit}} unlit, {{(int)ShaderMode.BlobShadow}} blob shadow
        out vec4 finalColor;
        void main()
        {
            vec4 base = colDiffuse * fragColor;
            float fog = fogRange.z * clamp((fragDistance - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            if (mode == {{(int)ShaderMode.Unlit}})
            {
                finalColor = base;
                return;
            }
            if (mode == {{(int)ShaderMode.BlobShadow}})
            {
                finalColor = vec4(base.rgb, base.a * (1.0 - fog));
                return;
            }
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            // Ambient from above is tinted by the sky, from below it is darker: shapes read without a second light.
            vec3 ambient = ambientColor * mix(vec3(0.85), vec3(0.75) + skyColor * 0.6, n.y * 0.5 + 0.5);
            vec3 lit = base.rgb * (ambient + lightColor * diffuse);
            finalColor = vec4(mix(lit, fogColor, fog), base.a);
        }
        """;

    private WorldShader(Shader shader)
    {
        Shader = shader;
        LocDist = Raylib.GetShaderLocation(shader, "_Dist");
        LocOffset = Raylib.GetShaderLocation(shader, "_QOffset");
        LocLightDir = Raylib.GetShaderLocation(shader, "lightDir");
        LocLightColor = Raylib.GetShaderLocation(shader, "lightColor");
        LocAmbient = Raylib.GetShaderLocation(shader, "ambientColor");
        LocSky = Raylib.GetShaderLocation(shader, "skyColor");
        LocFogColor = Raylib.GetShaderLocation(shader, "fogColor");
        LocFogRange = Raylib.GetShaderLocation(shader, "fogRange");
        LocMode = Raylib.GetShaderLocation(shader, "mode");
        LocModel = Raylib.GetShaderLocation(shader, "matModel");
        LocView = Raylib.GetShaderLocation(shader, "matView");
        LocProjection = Raylib.GetShaderLocation(shader, "matProjection");
        LocNormal = Raylib.GetShaderLocation(shader, "matNormal");
        LocColor = Raylib.GetShaderLocation(shader, "colDiffuse");
        LocInstanceTransform = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        LocInstanceNormal = Raylib.GetShaderLocationAttrib(shader, "instanceNormal");
    }

    public Shader Shader { get; }

    public int LocDist { get; }

    public int LocOffset { get; }

    public int LocLightDir { get; }

    public int LocLightColor { get; }

    public int LocAmbient { get; }

    public int LocSky { get; }

    public int LocFogColor { get; }

    public int LocFogRange { get; }

    public int LocMode { get; }

    public int LocModel { get; }

    public int LocView { get; }

    public int LocProjection { get; }

    public int LocNormal { get; }

    public int LocColor { get; }

    /// <summary>First of the four attribute locations of a copy's model matrix; −1 in the shader that is not instanced.</summary>
    public int LocInstanceTransform { get; }

    /// <summary>First of the four attribute locations of a copy's normal matrix; −1 in the shader that is not instanced.</summary>
    public int LocInstanceNormal { get; }

    public bool Instanced => LocInstanceTransform >= 0 && LocInstanceNormal >= 0;

    public static WorldShader Load() => Load(VertexSource, FragmentSource);

    /// <summary>The variant that draws many copies of a mesh in one call.</summary>
    public static WorldShader LoadInstanced() => Load(InstancedVertexSource, FragmentSource);

    /// <summary>
    /// Compiles the shader. Raylib answers a failed compile or link with an invalid shader or its own
    /// default one (and a line in its log); either way that would draw a black or unlit world, so it is
    /// an error here.
    /// </summary>
    public static WorldShader Load(string vertex, string fragment)
    {
        Shader s = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Compiled(s))
        {
            throw new RendererException("the world shader did not compile or link (raylib's log above says why); the graphics driver needs OpenGL 3.3");
        }

        return new WorldShader(s);
    }

    /// <summary>Whether raylib made the shader asked for, not an invalid one or its own default in its place.</summary>
    internal static bool Compiled(Shader s) => s.Id != 0 && s.Id != Rlgl.GetShaderIdDefault() && Raylib.IsShaderValid(s);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
