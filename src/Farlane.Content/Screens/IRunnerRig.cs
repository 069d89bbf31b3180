using Farlane.Engine;
using Farlane.Game.PowerUps;
using Farlane.Game.Runner;
using Farlane.Game.Score;

namespace Farlane.Content.Screens;

/// <summary>
/// The runner as the screens are handed it: the game scene builds the runner first and the menus after it, so the
/// screens know the runner only by what they wire to it (its stage, its cameras, its keepers).
/// </summary>
public interface IRunnerRig
{
    /// <summary>Where the runner stands at the start, on the first piece: the menu's stage is laid out around it.</summary>
    Vec3 StartPosition { get; }

    SceneObject Root { get; }

    PlayerControls Controls { get; }

    /// <summary>The run's score, coins and distance; the screens wire its texts.</summary>
    PlayerScoreUGUI Score { get; }

    PlayerPoweUpsUGUI PowerUps { get; }

    /// <summary>The gameplay camera, following the runner.</summary>
    SceneObject Camera { get; }

    /// <summary>The camera that takes over when the runner dies; switched off until then.</summary>
    SceneObject DeathCamera { get; }
}
