using Farlane.Engine;
using Farlane.Game.Common;

namespace Farlane.Game.PowerUps;

/// <summary>
/// A power-up pickup on the road: touched by the runner it asks the runner's power-up keeper for its kind,
/// then drops out of sight, whether or not the power-up started.
/// </summary>
public class PowerUpObjectUGUI : Behaviour
{
    /// <summary>How far a touched pickup drops below the road.</summary>
    public const float DropDistance = 5f;

    internal SceneObject? Player;
    internal PlayerPoweUpsUGUI? pu;
    public PlayerPoweUpsUGUI.State PowerUpType = PlayerPoweUpsUGUI.State.None;

    protected override void Start()
    {
        Player = Scene.FindWithTag(Tags.Player);
        pu = Player?.GetComponent<PlayerPoweUpsUGUI>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Owner.Tag != Tags.Player)
        {
            return;
        }

        pu?.ActivateState(PowerUpType);
        Owner.Position -= Vec3.UnitY * DropDistance;
    }
}
