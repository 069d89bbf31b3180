using Farlane.Engine;

namespace Farlane.Game.Runner;

/// <summary>Sits on the runner's animated model and relays the model's animation events to the runner.</summary>
public class PlayerController : Behaviour
{
    public PlayerControls? _PlayerControls;

    /// <summary>Animation event at the top of the jump clip.</summary>
    public void FncJumpUp() => _PlayerControls!.FncFalse();

    /// <summary>Animation event where the jump clip comes down.</summary>
    public void FncJumpDown() => _PlayerControls!.FncTrue();

    /// <summary>
    /// Animation event of the death clip. It writes the model's world position, raised by one, into its
    /// local position, so a model whose parent is away from the origin moves by the parent's offset.
    /// </summary>
    public void FncDiePosition()
    {
        Vec3 w = Owner.Position;
        Owner.LocalPosition = new Vec3(w.X, w.Y + 1f, w.Z);
    }
}
