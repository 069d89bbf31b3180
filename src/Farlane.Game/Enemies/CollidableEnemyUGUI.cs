using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.PowerUps;

namespace Farlane.Game.Enemies;

/// <summary>An enemy on the road that knows the runner and its power-up keeper; it has no effect on play.</summary>
public class CollidableEnemyUGUI : Behaviour
{
    internal SceneObject? Player;
    internal PlayerPoweUpsUGUI? pu;

    protected override void Start()
    {
        Player = Scene.FindWithTag(Tags.Player);
        pu = Player?.GetComponent<PlayerPoweUpsUGUI>();
    }
}
