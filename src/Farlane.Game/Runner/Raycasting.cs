using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Flow;

namespace Farlane.Game.Runner;

/// <summary>The wall probe: a "Wall" within 3 units ahead is fatal, whatever the runner is doing.</summary>
public class Raycasting : Behaviour
{
    public const float ProbeDistance = 3f;

    protected override void Update()
    {
        if (Physics.Raycast(Owner.Position, Owner.Forward, out RaycastHit hit, ProbeDistance) && hit.Object.Tag == Tags.Wall)
        {
            GUIManagerUGUI gm = GUIManagerUGUI._Instance(Runtime)!;
            gm.p?.NoteKiller(hit.Object, hit.Point);
            gm.FncCheckDie();
        }
    }
}
