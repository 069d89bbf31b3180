using Farlane.Engine;

namespace Farlane.Game.Enemies;

/// <summary>Spins a prop about its own forward axis at 30 degrees per second of game time.</summary>
public class ROtate : Behaviour
{
    private const float DegreesPerSecond = 30f;

#pragma warning disable CS0414 // kept with the prop's state though no step reads it
    private float timer = 0f;
#pragma warning restore CS0414

    private float sign = -1f;

    /// <summary>Direction of the spin: −1 or 1.</summary>
    public float Sign => sign;

    protected override void Update()
    {
        Owner.Rotate(0f, 0f, sign * DegreesPerSecond * Time.DeltaTime, Space.Self);
    }
}
