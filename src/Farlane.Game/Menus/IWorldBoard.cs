using Farlane.Engine;

namespace Farlane.Game.Menus;

/// <summary>
/// The board server as the menus see it, kept in the runtime's services by the host when the game may go
/// online. Every call returns at once: fetching happens off the game thread, and what it brought is read
/// here on a later frame. A game with none (headless, a replay, no server named) has no World tab.
/// </summary>
public interface IWorldBoard
{
    /// <summary>The server's address, as the settings show it.</summary>
    string ServerText { get; }

    /// <summary>Counts up each time <see cref="Rows"/> or <see cref="Problem"/> changes, so a panel refills only then.</summary>
    int Version { get; }

    /// <summary>The daily board last fetched, best first.</summary>
    IReadOnlyList<WorldRow> Rows { get; }

    /// <summary>One line when the server cannot be reached or runs wait to be sent; null when all is well.</summary>
    string? Problem { get; }

    /// <summary>Asks for the day's daily board (in the background).</summary>
    void Fetch(string day);

    /// <summary>Asks for a row's replay (in the background); <see cref="TakeReplay"/> hands it over once it came.</summary>
    void FetchReplay(WorldRow row);

    /// <summary>The replay asked for, once, when it came; else null.</summary>
    Replay? TakeReplay();
}
