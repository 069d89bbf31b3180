using Farlane.Engine;

namespace Farlane.Desktop.Input;

/// <summary>
/// The keys the window keeps for itself: F11 and Alt+Enter switch it in and out of fullscreen. They are
/// reserved in the game's key bindings, so no slot holds them and the game never sees them pressed (that
/// Enter would press the focused button, such as "Quit" on the quit panel), and the host reads them.
/// </summary>
public static class HostKeys
{
    /// <summary>The fullscreen switch: each key, and the key that must be held with it (none for F11).</summary>
    public static readonly IReadOnlyList<(Key Key, Key HeldWith)> Fullscreen =
    [
        (Key.F11, Key.None),
        (Key.Enter, Key.LeftAlt),
        (Key.Enter, Key.RightAlt),
    ];

    /// <summary>Reserves every host key in <paramref name="bindings"/>.</summary>
    public static void Reserve(KeyBindings bindings)
    {
        foreach ((Key key, Key with) in Fullscreen)
        {
            bindings.Reserve(key, with);
        }
    }
}
