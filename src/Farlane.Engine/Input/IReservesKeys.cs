namespace Farlane.Engine;

/// <summary>
/// An input source whose host keeps some keys for itself (a window's fullscreen switch). The runtime hands
/// it the key bindings once, when it starts, before any scene reads the saved table.
/// </summary>
public interface IReservesKeys
{
    /// <summary>Reserves the host's keys in <paramref name="bindings"/> (<see cref="KeyBindings.Reserve"/>).</summary>
    void ReserveKeys(KeyBindings bindings);
}
