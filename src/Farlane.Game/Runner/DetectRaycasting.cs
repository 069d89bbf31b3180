using Farlane.Engine;
using Farlane.Game.Flow;

namespace Farlane.Game.Runner;

/// <summary>The forward probe: anything within 5 units ahead is fatal, unless the runner slides or is in the air.</summary>
public class DetectRaycasting : Behaviour
{
    public const float ProbeDistance = 5f;

    public float _Range;

    protected override void FixedUpdate()
    {
        GUIManagerUGUI gm = GUIManagerUGUI._Instance(Runtime)!;
        PlayerControls p = gm.p!;
        if (p.isSliding || (p.animator != null && p.animator.GetBool("Jump")))
        {
            return;
        }

        if (Physics.Raycast(Owner.Position, Owner.Forward, out RaycastHit hit, ProbeDistance))
        {
            p.NoteKiller(hit.Object, hit.Point);
            gm.FncCheckDie();
        }
    }
}
