using Farlane.Engine;

namespace Farlane.Game.Controls;

/// <summary>
/// One row of the action table: the key the game reads for the action, the two keyboard keys that press it
/// by default (none for a pad-only action), the pad buttons or stick pushes that press it, and the way its
/// tilt key tilts the runner.
/// </summary>
/// <param name="Name">The action's name, as the controls screen shows it and its saved keys carry it ("Bind.Left").</param>
/// <param name="Key">The key the game reads, and replays record; renaming it would change how recorded runs play.</param>
/// <param name="First">The first keyboard key by default.</param>
/// <param name="Second">The second keyboard key by default.</param>
/// <param name="Pad">The pad's inputs that press <paramref name="Key"/>, whatever the keyboard is bound to.</param>
/// <param name="Tilt">The way the tilt key tilts the runner, or none.</param>
public sealed record GameAction(string Name, Key Key, Key First, Key Second, PadInput Pad, TiltRole Tilt = TiltRole.None)
{
    /// <summary>Whether the player binds keyboard keys to it on the controls screen.</summary>
    public bool Bindable => First != Key.None;

    /// <summary>
    /// The key that tilts the runner while it steers by tilt: the second default key (A, D), whatever the
    /// player bound, so the tilt keys stay under the left hand. None for an action with no tilt role.
    /// </summary>
    public Key TiltKey => Tilt == TiltRole.None ? Key.None : Second;

    /// <summary>-1 for a left tilt, 1 for a right one, 0 for none.</summary>
    public float TiltSign => Tilt switch
    {
        TiltRole.Left => -1f,
        TiltRole.Right => 1f,
        _ => 0f,
    };
}
