using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Enemies;

namespace Farlane.Content.Track;

/// <summary>Points an attacker at the runner before its first frame, whatever the flow manager names as the enemies' target.</summary>
public sealed class AimAtRunner : Behaviour
{
    protected override void Start()
    {
        GetTarget? attacker = Owner.GetComponent<GetTarget>();
        if (attacker != null && attacker._Target == null)
        {
            attacker._Target = Scene.FindWithTag(Tags.Player);
        }
    }
}
