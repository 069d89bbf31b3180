using Farlane.Engine;

namespace Farlane.Bench.Desktop.Demo;

/// <summary>Sways the world-bending parameters slowly so the road visibly curves left, right and over the horizon.</summary>
public sealed class DemoBend : Behaviour
{
    public float Distance = 70f;
    public float SwayX = 9f;
    public float DropY = -3.5f;

    protected override void Update()
    {
        // Scaled time: the bend stands still while the demo is paused, as the game's does.
        float t = Time.TimeSinceStart + 3f;
        var offset = new Vec4(MathF.Sin(t * 0.21f) * SwayX, DropY + MathF.Sin(t * 0.13f) * 1.5f, 0f, 0f);
        Runtime.Shader.SetFloat("_Dist", Distance);
        Runtime.Shader.SetVector("_QOffset", offset);
    }
}
