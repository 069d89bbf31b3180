using Farlane.Game.History;
using Farlane.Testing;

namespace Farlane.Content.Tests;

/// <summary>
/// A preference folder of a test's own, and the games that save into it. The preference writer and the run
/// history's writer work off the game thread, so each game is let finish its saving before the folder goes.
/// </summary>
internal sealed class TempPrefs : IDisposable
{
    private readonly List<TestGame> _games = new();

    public TempPrefs(string name) => Folder = Path.Combine(Path.GetTempPath(), $"farlane-{name}-{Guid.NewGuid():N}");

    public string Folder { get; }

    /// <summary>Keeps <paramref name="game"/> to be flushed at the end; gives it back.</summary>
    public T Kept<T>(T game)
        where T : TestGame
    {
        _games.Add(game);
        return game;
    }

    public void Dispose()
    {
        foreach (TestGame g in _games)
        {
            // A run ended in the test may still have its replay and history on the way to the disk.
            g.Runtime.Services.Get<RunHistoryStore>()?.Flush(TimeSpan.FromSeconds(30));
            g.Runtime.Prefs.Flush();
        }

        if (Directory.Exists(Folder))
        {
            Directory.Delete(Folder, recursive: true);
        }
    }
}
