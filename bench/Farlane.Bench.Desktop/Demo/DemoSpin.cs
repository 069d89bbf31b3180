using Farlane.Engine;

namespace Farlane.Bench.Desktop.Demo;

/// <summary>Turns its object about the world up axis (coins).</summary>
public sealed class DemoSpin : Behaviour
{
    public float DegreesPerSecond = 180f;

    protected override void Update() => Owner.Rotate(new Vec3(0f, DegreesPerSecond * Time.DeltaTime, 0f), Space.World);
}
