using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Flow;

namespace Farlane.Game.Runner;

/// <summary>Reports the first collision with an object tagged "Hit" as a fatal hit; it never reports again.</summary>
public class OnCollisionDetection : Behaviour
{
    public bool isDie;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Tag == Tags.Hit && !isDie)
        {
            GUIManagerUGUI gm = GUIManagerUGUI._Instance(Runtime)!;
            gm.p?.NoteKiller(collision.Object, collision.Point);
            gm.FncCheckDie();
            isDie = true;
        }
    }
}
