using Farlane.Engine;

namespace Farlane.Game.Enemies;

/// <summary>Spins a prop by fixed angles every frame about its own axes.</summary>
public class RollStone : Behaviour
{
    /// <summary>Spinning is on.</summary>
    public bool IsRotate;

    /// <summary>Degrees per frame about the object's own x axis.</summary>
    public float XAxis;

    /// <summary>Degrees per frame about the object's own y axis.</summary>
    public float YAxis;

    /// <summary>Degrees per frame about the object's own z axis.</summary>
    public float ZAxis;

    protected override void Update()
    {
        // Per frame, not per second: the spin does not follow the time scale.
        if (IsRotate)
        {
            Owner.Rotate(XAxis, YAxis, ZAxis, Space.Self);
        }
    }
}
