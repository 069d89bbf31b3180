namespace Farlane.Engine;

/// <summary>Light, fog and sky of a scene.</summary>
public sealed class RenderSettings
{
    public Color Sky { get; set; } = new(0.55f, 0.75f, 0.95f);

    public Color Ambient { get; set; } = new(0.45f, 0.45f, 0.5f);

    public Color LightColor { get; set; } = new(1f, 0.96f, 0.88f);

    /// <summary>Direction the light travels (from the sun toward the ground).</summary>
    public Vec3 LightDirection { get; set; } = Vec3.Normalize(new Vec3(-0.4f, -1f, 0.35f));

    public bool Fog { get; set; } = true;

    public Color FogColor { get; set; } = new(0.62f, 0.78f, 0.95f);

    /// <summary>Distance from the camera where fog begins and where it hides everything.</summary>
    public float FogStart { get; set; } = 60f;

    public float FogEnd { get; set; } = 220f;
}
