namespace Farlane.Engine;

/// <summary>The game's random numbers. Tests replace it with a source scripted draw by draw.</summary>
public interface IRandom
{
    /// <summary>A uniform float in [0, 1], both ends possible.</summary>
    float Value();

    /// <summary>A uniform float between the bounds, both included.</summary>
    float Range(float min, float max);

    /// <summary>A uniform integer from <paramref name="min"/> up to but not including <paramref name="max"/>; min when they are equal.</summary>
    int Range(int min, int max);
}
