using Farlane.Engine;

namespace Farlane.Desktop.Rendering;

/// <summary>What a quality level changes: the 3D resolution, how far objects are drawn, how far fog may reach, and blob shadows.</summary>
public readonly record struct QualityProfile(float RenderScale, float DrawDistance, float ShadowDistance, int ShadowSegments)
{
    /// <summary>How far below an object its blob shadow looks for ground.</summary>
    public const float ShadowReach = 40f;

    /// <summary>Height above the ground at which an object's shadow has faded out.</summary>
    public const float ShadowFadeHeight = 8f;

    /// <summary>Shadow radius per unit of the object's larger horizontal half-size.</summary>
    public const float ShadowSpread = 1.5f;

    /// <summary>Part of the radius a shadow loses as it fades out.</summary>
    public const float ShadowShrink = 0.3f;

    /// <summary>How far a shadow is nudged along the light, per unit of the object's half-height.</summary>
    public const float ShadowNudge = 0.5f;

    /// <summary>The largest half-height that still moves a shadow further along the light.</summary>
    public const float ShadowNudgeHeight = 1.5f;

    /// <summary>Lift of the shadow disc above the ground, so it never fights the road for depth.</summary>
    public const float ShadowLift = 0.03f;

    /// <summary>Opacity (0 to 255) of a shadow right under its object.</summary>
    public const int ShadowOpacity = 170;

    /// <summary>Segments round the shadow disc.</summary>
    public const int ShadowDiscSegments = 24;

    private static readonly QualityProfile[] Levels =
    {
        new(0.5f, 90f, 0f, 0),      // Fastest
        new(0.6f, 120f, 0f, 0),     // Fast
        new(0.75f, 150f, 25f, 10),  // Simple
        new(0.85f, 200f, 45f, 14),  // Good
        new(1f, 260f, 70f, 18),     // Beautiful
        new(1f, 330f, 100f, 22),    // Fantastic
        new(1f, 420f, 150f, 28),    // Ultra
    };

    public bool Shadows => ShadowDistance > 0f;

    public static QualityProfile For(int level) => Levels[Math.Clamp(level, 0, Levels.Length - 1)];

    /// <summary>One profile per name of <see cref="AppControl.QualityNames"/>.</summary>
    public static int Count => Levels.Length;

    /// <summary>
    /// The fog actually drawn: the scene's, pulled in so that it hides everything before the draw distance
    /// cuts it off (lower levels draw less far and so fog sooner).
    /// </summary>
    public (bool On, float Start, float End) Fog(RenderSettings scene, float cameraFar)
    {
        float limit = MathF.Min(DrawDistance, cameraFar);
        if (!scene.Fog)
        {
            // No fog in the scene, but objects must not pop in at a draw distance nearer than the far plane.
            return limit < cameraFar ? (true, limit * 0.7f, limit) : (false, 0f, 1f);
        }

        float end = MathF.Min(scene.FogEnd, limit);
        float start = MathF.Min(scene.FogStart, end * 0.7f);
        return (true, start, MathF.Max(end, start + 0.01f));
    }
}
