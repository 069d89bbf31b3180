using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.History;

namespace Farlane.Game.Tests.History;

/// <summary>
/// A save folder of its own for each test of the run history's files, removed after it, with the places the
/// history writes in it and a run and a replay to record.
/// </summary>
public abstract class HistoryFolder : IDisposable
{
    protected HistoryFolder(string name) => Folder = Directory.CreateTempSubdirectory(name).FullName;

    protected string Folder { get; }

    protected string RunsPath => Path.Combine(Folder, RunHistoryStore.FileName);

    protected string Replays => Path.Combine(Folder, RunHistoryStore.ReplayFolderName);

    public void Dispose() => Directory.Delete(Folder, recursive: true);

    protected static RunRecord Run(float distance) => new() { Distance = distance, Score = distance, When = "2026-12-23T10:00:00Z" };

    protected static Replay SomeReplay(int seed) => new() { Rules = GameRules.Version, Seed = seed, FrameCount = 3, FrameData = new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 } };
}
