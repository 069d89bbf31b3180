using Farlane.Engine;

namespace Farlane.Content.Art;

/// <summary>Turns its object about the vertical axis: coins catch the light as they spin.</summary>
public sealed class Spinner : Behaviour
{
    public float DegreesPerSecond = 180f;

    protected override void Update()
    {
        Owner.Rotate(0f, DegreesPerSecond * Time.DeltaTime, 0f);
    }
}
