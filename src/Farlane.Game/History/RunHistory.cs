namespace Farlane.Game.History;

/// <summary>
/// The runs kept, oldest first, and the questions the menus ask of them: the best runs by distance or
/// score, the latest runs, the player's best, the best daily run of a day. It never grows without bound:
/// the latest <see cref="KeepLatest"/> runs stay, and so do the best <see cref="KeepBest"/> of each board
/// however old they are.
/// </summary>
public sealed class RunHistory
{
    public const int KeepLatest = 500;
    public const int KeepBest = 10;

    /// <summary>How many runs a board or the latest list shows.</summary>
    public const int Shown = 10;

    private readonly List<RunRecord> _runs = new();

    /// <summary>Every run kept, oldest first.</summary>
    public IReadOnlyList<RunRecord> Runs => _runs;

    public int Count => _runs.Count;

    /// <summary>The number the next run gets.</summary>
    public long NextId { get; set; } = 1;

    /// <summary>Adds a finished run (numbering it) and drops what the caps no longer keep; those are added to <paramref name="dropped"/>.</summary>
    public void Add(RunRecord run, List<RunRecord>? dropped = null)
    {
        run.Id = NextId++;
        _runs.Add(run);
        Trim(dropped);
    }

    /// <summary>Puts back a run read from the file, with its own number.</summary>
    internal void Restore(RunRecord run)
    {
        _runs.Add(run);
        NextId = Math.Max(NextId, run.Id + 1);
    }

    /// <summary>A copy whose records are copies: the history's writer works on it while this one goes on.</summary>
    public RunHistory Copy()
    {
        var copy = new RunHistory { NextId = NextId };
        foreach (RunRecord r in _runs)
        {
            copy._runs.Add(r.Copy());
        }

        return copy;
    }

    /// <summary>The best <paramref name="count"/> runs of a board, best first; of equal runs the earlier comes first.</summary>
    public List<RunRecord> Best(RunBoard board, int count = Shown)
    {
        // The sort is stable, so equal runs keep their order of play.
        return _runs.OrderByDescending(r => Value(r, board)).Take(Math.Max(0, count)).ToList();
    }

    /// <summary>The latest <paramref name="count"/> runs, newest first.</summary>
    public List<RunRecord> Latest(int count = Shown)
    {
        var list = new List<RunRecord>();
        for (int i = _runs.Count - 1; i >= 0 && list.Count < count; i--)
        {
            list.Add(_runs[i]);
        }

        return list;
    }

    /// <summary>The player's best run on a board (the one the menus mark), or null with no runs.</summary>
    public RunRecord? PlayersBest(RunBoard board)
    {
        List<RunRecord> best = Best(board, 1);
        return best.Count == 0 ? null : best[0];
    }

    /// <summary>Whether <paramref name="run"/> is the player's best on the board.</summary>
    public bool IsPlayersBest(RunRecord run, RunBoard board) => ReferenceEquals(PlayersBest(board), run);

    /// <summary>The best daily run of a day ("2025-03-01") by distance, or null when that day's run was not played.</summary>
    public RunRecord? BestDaily(string day)
    {
        RunRecord? best = null;
        foreach (RunRecord r in _runs)
        {
            if (r.Daily == day && (best == null || r.Distance > best.Distance))
            {
                best = r;
            }
        }

        return best;
    }

    public RunRecord? Find(long id)
    {
        foreach (RunRecord r in _runs)
        {
            if (r.Id == id)
            {
                return r;
            }
        }

        return null;
    }

    public static float Value(RunRecord run, RunBoard board) => board == RunBoard.Score ? run.Score : run.Distance;

    private void Trim(List<RunRecord>? dropped)
    {
        if (_runs.Count <= KeepLatest)
        {
            return;
        }

        var keep = new HashSet<RunRecord>(ReferenceEqualityComparer.Instance);
        keep.UnionWith(Best(RunBoard.Distance, KeepBest));
        keep.UnionWith(Best(RunBoard.Score, KeepBest));
        for (int i = Math.Max(0, _runs.Count - KeepLatest); i < _runs.Count; i++)
        {
            keep.Add(_runs[i]);
        }

        for (int i = _runs.Count - 1; i >= 0; i--)
        {
            if (!keep.Contains(_runs[i]))
            {
                dropped?.Add(_runs[i]);
                _runs.RemoveAt(i);
            }
        }
    }
}
