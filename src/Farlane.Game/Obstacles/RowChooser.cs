using Farlane.Engine;
using Farlane.Game.Common;

namespace Farlane.Game.Obstacles;

/// <summary>
/// Chooses the level maker's next pattern set from what the road has already shown, so a long run keeps changing.
/// It remembers, for every three obstacle rows in a row read as which lanes hold an obstacle (the occupancy), the row
/// at which that sequence was last laid, and every layout laid (lane by lane what the runner must do: run, jump, slide
/// or get out). The rows are those the level maker lays and those a piece's own seeders lay between them (a branch
/// straight's row, a walker), in the order the runner meets them.
/// Each set of the level is scored by the rows it would lay after the last two: full marks less the share of its
/// three-row sequences laid within the last <see cref="Horizon"/> rows (about three minutes). A little more when it
/// brings a new layout and one is due (<see cref="Pace"/> of run distance without, <see cref="LatePace"/> once most
/// are laid), more the longer one is overdue, or when it brings none and none is due: the layouts are handed out
/// a few seconds apart over the whole run, by distance, rather than all at once when a level opens them.
/// The weighted pick then chooses among the sets with the best score, so the set weights still hold among equals.
/// Everything is decided from the rows laid, the run distance and one draw of the scene's random numbers, so a
/// replay lays the same road.
/// </summary>
public sealed class RowChooser
{
    /// <summary>Rows after which a three-row sequence may come again at no cost: three minutes and more of the road's obstacle rows.</summary>
    public const int Horizon = 100;

    /// <summary>Score of a set none of whose three-row sequences was laid within the horizon.</summary>
    private const int Full = 1000;

    /// <summary>Run distance between new layouts: about every five seconds at the speeds of the third minute.</summary>
    public const float Pace = 100f;

    /// <summary>
    /// Run distance between new layouts once <see cref="EarlyLayouts"/> have been laid: the rest are handed out more
    /// slowly, about every thirteen seconds at the top speed, so they last to the run's tenth minute.
    /// </summary>
    public const float LatePace = 400f;

    /// <summary>Layouts laid before the pace slows: with the first minutes' own, the thirty and more of a run's first five minutes.</summary>
    public const int EarlyLayouts = 42;

    /// <summary>Action of a lane the chooser cannot know beforehand (a cell left to the seeder's weighted choice).</summary>
    public const int Unknown = -1;

    private const int Occupancies = 8;
    private const int Layouts = 64;

    private readonly Func<int, int> _action;
    private readonly Func<int, int>? _actionOfPool;
    private readonly float _laneWidth;

    // The obstacles a piece's own seeders laid, before they are sorted into rows.
    private const int MostPassed = 32;
    private readonly float[] _passedAlong = new float[MostPassed];
    private readonly int[] _passedLane = new int[MostPassed];
    private readonly int[] _passedAction = new int[MostPassed];
    private readonly int[] _rowActions = new int[3];
    private readonly int[] _tripleAt = new int[Occupancies * Occupancies * Occupancies];
    private readonly bool[] _layoutSeen = new bool[Layouts];
    private readonly List<float> _weights = new();
    private readonly List<int> _scores = new();

    // The trial of one set: its triples and layouts as it would lay them, to find repeats inside the set itself.
    private readonly List<int> _trialTriples = new();
    private readonly List<int> _trialLayouts = new();

    private int _rows;
    private int _layoutsSeen;
    private int _before = -1;
    private int _last = -1;
    private float _lastNewAt;
    private float _now;

    /// <param name="action">
    /// What a kind asks of the runner: 0 nothing (a pickup, run through), 1 jump, 2 slide, 3 get out of the way;
    /// <see cref="Unknown"/> for a kind it cannot say. A cell without a named kind counts as an obstacle of unknown action.
    /// </param>
    /// <param name="actionOfPool">
    /// The same for a shared pool's copies, as laid by a piece's own seeders (the rows of a road without patterns);
    /// 0 for a pool whose copies are no obstacles.
    /// </param>
    /// <param name="laneWidth">Sideways distance between lane centres, to tell the lane of what a piece's seeders laid.</param>
    public RowChooser(Func<int, int> action, Func<int, int>? actionOfPool = null, float laneWidth = 2.5f)
    {
        _action = action;
        _actionOfPool = actionOfPool;
        _laneWidth = laneWidth;
        Array.Fill(_tripleAt, int.MinValue);
    }


    /// <summary>Obstacle rows laid so far (rows with nothing to run round do not count).</summary>
    public int Rows => _rows;

    /// <summary>Different layouts laid so far (with those a cell left to the seeder may have shown).</summary>
    public int LayoutsSeen => _layoutsSeen;

    /// <summary>Whether <paramref name="layout"/> (lane 0's action, plus 4 times lane 1's, plus 16 times lane 2's) has been laid.</summary>
    public bool Seen(int layout) => (uint)layout < Layouts && _layoutSeen[layout];

    /// <summary>Row at which the three-row occupancy sequence ending in <paramref name="a"/>, <paramref name="b"/>, <paramref name="c"/> was last laid; null when never.</summary>
    public int? LastLaid(int a, int b, int c)
    {
        int at = _tripleAt[Triple(a, b, c)];
        return at == int.MinValue ? null : at;
    }

    /// <summary>Writes down a row the level maker lays (a row with no obstacle is passed over, as the runner passes it).</summary>
    public void Laid(boolList row, int cells, float at)
    {
        Read(row, cells, out int occupancy, out int layout);
        if (layout < 0)
        {
            MarkEveryLayout(row, cells);
        }

        Laid(occupancy, layout, at);
    }

    private void Laid(int occupancy, int layout, float at)
    {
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
            _layoutsSeen++;
            _lastNewAt = at;
        }

        _before = _last;
        _last = occupancy;
        _rows++;
    }

    /// <summary>
    /// Writes down the obstacle rows a piece's own seeders laid (a branch straight's fixed row, a walker in its lane),
    /// nearest first: the runner meets them between the patterns' rows, so they belong in the sequences too.
    /// </summary>
    public void LaidByPiece(List<TrackObstacle> seeders, SceneObject piece, float at)
    {
        if (_actionOfPool == null)
        {
            return;
        }

        int n = 0;
        for (int i = 0; i < seeders.Count; i++)
        {
            TrackObstacle seeder = seeders[i];
            if (!seeder.useother)
            {
                continue;
            }

            for (int k = 0; k < seeder.obstacles.Count; k++)
            {
                Obstacles kind = seeder.obstacles[k];
                int action = _actionOfPool(kind.otherID);
                if (action <= 0)
                {
                    continue;
                }

                for (int c = 0; c < kind.poolTrack.Count && n < MostPassed; c++)
                {
                    Vec3 local = piece.InverseTransformPoint(kind.poolTrack[c].Position);
                    int lane = (int)MathF.Round(local.X / _laneWidth) + 1;
                    if ((uint)lane > 2u)
                    {
                        continue;
                    }

                    _passedAlong[n] = local.Z;
                    _passedLane[n] = lane;
                    _passedAction[n] = action;
                    n++;
                }
            }
        }

        // Nearest first (a handful at most), gathered into rows of what stands within a unit along the road.
        for (int i = 1; i < n; i++)
        {
            for (int j = i; j > 0 && _passedAlong[j] < _passedAlong[j - 1]; j--)
            {
                (_passedAlong[j], _passedAlong[j - 1]) = (_passedAlong[j - 1], _passedAlong[j]);
                (_passedLane[j], _passedLane[j - 1]) = (_passedLane[j - 1], _passedLane[j]);
                (_passedAction[j], _passedAction[j - 1]) = (_passedAction[j - 1], _passedAction[j]);
            }
        }

        for (int i = 0; i < n;)
        {
            int occupancy = 0;
            int[] actions = _rowActions;
            Array.Clear(actions);
            int j = i;
            for (; j < n && _passedAlong[j] - _passedAlong[i] < 1f; j++)
            {
                occupancy |= 1 << _passedLane[j];
                actions[_passedLane[j]] = Math.Max(actions[_passedLane[j]], _passedAction[j]);
            }

            Laid(occupancy, actions[0] + 4 * actions[1] + 16 * actions[2], at);
            i = j;
        }
    }

    /// <summary>The next set of <paramref name="sets"/>: the weighted pick among those that score best (see the class).</summary>
    public int Choose(IRandom random, List<PatternSet> sets, int cells, float at)
    {
        // A new run's distance starts again from nothing.
        _now = at;
        _lastNewAt = Math.Min(_lastNewAt, at);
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
        int triples = 0;
        int cost = 0;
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

                int key = -1;
                if (before >= 0)
                {
                    key = Triple(before, last, occupancy);
                    int at = _tripleAt[key];
                    int inSet = _trialTriples.LastIndexOf(key);
                    if (inSet >= 0)
                    {
                        at = Math.Max(at, _rows + inSet);
                    }

                    // A sequence laid within the horizon costs as much however lately (a repeat after a minute is as dull
                    // as one after ten seconds); one older costs nothing.
                    if (at != int.MinValue && row - at < Horizon)
                    {
                        cost++;
                    }

                    triples++;
                }

                _trialTriples.Add(key);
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

        // The cost is the share of recent sequences, so a long set is not worse for being long.
        int score = triples == 0 ? Full : Full - Full * cost / triples;

        // A new layout long overdue outweighs more and more of the sequences' cost, so the road never goes long without one.
        float pace = _layoutsSeen < EarlyLayouts ? Pace : LatePace;
        float overdue = _now - _lastNewAt - pace;
        if (overdue >= 0f)
        {
            return score + (fresh ? Full * 8 / 100 + (int)(Full * MathF.Min(2f, overdue / pace)) : 0);
        }

        return score + (fresh ? 0 : Full * 8 / 100);
    }

    /// <summary>
    /// A row with cells left to the seeder's choice may show any answer in them (or a pickup): every layout it could
    /// show counts as laid, so none of them is later handed out as new when the player has most likely met it already.
    /// </summary>
    private void MarkEveryLayout(boolList row, int cells)
    {
        if (cells > 3)
        {
            return;
        }

        for (int combo = 0; combo < Layouts; combo++)
        {
            int layout = 0;
            int weight = 1;
            bool fits = true;
            for (int j = 0; j < 3; j++)
            {
                int action = combo / weight % 4;
                bool set = j < cells && j < row.Data.Count && row.Data[j];
                int known = set ? (row.KindOf(j) < 0 ? Unknown : _action(row.KindOf(j))) : 0;
                fits &= known == Unknown ? true : action == known;
                layout += action * weight;
                weight *= 4;
            }

            // A row with nothing to run round (a pickup where the seeder chose one) is no layout.
            if (fits && layout != 0)
            {
                _layoutSeen[layout] = true;
            }
        }

        _layoutsSeen = 0;
        for (int i = 0; i < Layouts; i++)
        {
            _layoutsSeen += _layoutSeen[i] ? 1 : 0;
        }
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
