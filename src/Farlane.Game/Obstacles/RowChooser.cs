using Farlane.Engine;
using Farlane.Game.Common;

namespace Farlane.Game.Obstacles;

/// <summary>
/// Chooses the level maker's next pattern set from what the road has already shown, so a long run keeps changing.
/// It remembers, for every three obstacle rows in a row, read as which lanes hold an obstacle (the occupancy), the
/// row at which the sequence was last laid, and every layout laid (lane by lane what the runner must do: run, jump,
/// slide or get out). Each set of the level is scored by the rows it would lay after the last two: a set whose
/// three-row sequences were all laid longer than <see cref="Horizon"/> rows ago (or never) scores full marks, one
/// that would repeat a recent sequence scores the age of its most recent one. A set scores half as much again when
/// it brings a new layout and one is due (<see cref="Pace"/> rows without), or when it brings none and none is due:
/// the new layouts of a level are handed out a few rows apart and last to its end, rather than all coming first.
/// The weighted pick then chooses among the sets with the best score, so the set weights still hold among equals.
/// Everything is decided from the rows laid and one draw of the scene's random numbers, so a replay lays the same road.
/// </summary>
public sealed class RowChooser
{
    /// <summary>Rows after which a three-row sequence may come again at no cost: about three minutes of the road's obstacle rows.</summary>
    public const int Horizon = 96;

    /// <summary>Obstacle rows between new layouts: about every ten seconds at the speeds of the third minute on.</summary>
    public const int Pace = 4;

    /// <summary>Action of a lane the chooser cannot know beforehand (a cell left to the seeder's weighted choice).</summary>
    public const int Unknown = -1;

    private const int Occupancies = 8;
    private const int Layouts = 64;

    private readonly Func<int, int> _action;
    private readonly int[] _tripleAt = new int[Occupancies * Occupancies * Occupancies];
    private readonly bool[] _layoutSeen = new bool[Layouts];
    private readonly List<float> _weights = new();
    private readonly List<int> _scores = new();

    // The trial of one set: its triples and layouts as it would lay them, to find repeats inside the set itself.
    private readonly List<int> _trialTriples = new();
    private readonly List<int> _trialLayouts = new();

    private int _rows;
    private int _before = -1;
    private int _last = -1;
    private int _lastNew;

    /// <param name="action">
    /// What a kind asks of the runner: 0 nothing (a pickup, run through), 1 jump, 2 slide, 3 get out of the way;
    /// <see cref="Unknown"/> for a kind it cannot say. A cell without a named kind counts as an obstacle of unknown action.
    /// </param>
    public RowChooser(Func<int, int> action)
    {
        _action = action;
        Array.Fill(_tripleAt, int.MinValue);
    }

    /// <summary>Obstacle rows laid so far (rows with nothing to run round do not count).</summary>
    public int Rows => _rows;

    /// <summary>Different layouts laid so far.</summary>
    public int LayoutsSeen => _layoutSeen.Count(s => s);

    /// <summary>Row at which the three-row occupancy sequence ending in <paramref name="a"/>, <paramref name="b"/>, <paramref name="c"/> was last laid; null when never.</summary>
    public int? LastLaid(int a, int b, int c)
    {
        int at = _tripleAt[Triple(a, b, c)];
        return at == int.MinValue ? null : at;
    }

    /// <summary>Writes down a row the level maker lays (a row with no obstacle is passed over, as the runner passes it).</summary>
    public void Laid(boolList row, int cells)
    {
        Read(row, cells, out int occupancy, out int layout);
        if (occupancy == 0)
        {
            return;
        }

        if (_before >= 0)
        {
            _tripleAt[Triple(_before, _last, occupancy)] = _rows;
        }

        if (layout >= 0 && !_layoutSeen[layout])
        {
            _layoutSeen[layout] = true;
            _lastNew = _rows;
        }

        _before = _last;
        _last = occupancy;
        _rows++;
    }

    /// <summary>The next set of <paramref name="sets"/>: the weighted pick among those that score best (see the class).</summary>
    public int Choose(IRandom random, List<PatternSet> sets, int cells)
    {
        _weights.Clear();
        _scores.Clear();
        int best = int.MinValue;
        for (int s = 0; s < sets.Count; s++)
        {
            int score = Score(sets[s], cells);
            _scores.Add(score);
            best = Math.Max(best, score);
        }

        for (int s = 0; s < sets.Count; s++)
        {
            _weights.Add(_scores[s] == best ? sets[s].probability : 0f);
        }

        return WeightedPick.Probability(random, _weights, _weights.Count);
    }

    /// <summary>How well <paramref name="set"/> would follow the rows laid (see the class); higher is better.</summary>
    public int Score(PatternSet set, int cells)
    {
        _trialTriples.Clear();
        _trialLayouts.Clear();
        int before = _before, last = _last;
        int age = Horizon;
        bool fresh = false;
        int row = _rows;
        foreach (pattern p in set.Patterns)
        {
            foreach (boolList r in p.ObstacleData)
            {
                Read(r, cells, out int occupancy, out int layout);
                if (occupancy == 0)
                {
                    continue;
                }

                if (before >= 0)
                {
                    int key = Triple(before, last, occupancy);
                    int at = _tripleAt[key];
                    int inSet = _trialTriples.LastIndexOf(key);
                    if (inSet >= 0)
                    {
                        at = Math.Max(at, _rows + inSet);
                    }

                    if (at != int.MinValue)
                    {
                        age = Math.Min(age, row - at);
                    }

                    _trialTriples.Add(key);
                }
                else
                {
                    _trialTriples.Add(-1);
                }

                if (layout >= 0 && !_layoutSeen[layout] && !_trialLayouts.Contains(layout))
                {
                    fresh = true;
                    _trialLayouts.Add(layout);
                }

                before = last;
                last = occupancy;
                row++;
            }
        }

        bool due = _rows - _lastNew >= Pace;
        return 2 * Math.Max(0, age) + (fresh == due ? Horizon : 0);
    }

    private void Read(boolList row, int cells, out int occupancy, out int layout)
    {
        occupancy = 0;
        layout = 0;
        int weight = 1;
        for (int j = 0; j < cells && j < row.Data.Count; j++)
        {
            if (row.Data[j])
            {
                int kind = row.KindOf(j);
                int action = kind < 0 ? Unknown : _action(kind);
                if (action != 0)
                {
                    occupancy |= 1 << j;
                }

                if (action == Unknown || layout < 0)
                {
                    layout = -1;
                }
                else
                {
                    layout += action * weight;
                }
            }

            weight *= 4;
        }

        // Only three lanes are read as a layout.
        if (cells > 3)
        {
            layout = -1;
        }
    }

    private static int Triple(int a, int b, int c) => a + Occupancies * (b + Occupancies * c);
}
