namespace Farlane.Game.Controls;

/// <summary>Which way an action's tilt key tilts the runner while it steers by tilt.</summary>
public enum TiltRole
{
    None,
    Left,
    Right,
}
