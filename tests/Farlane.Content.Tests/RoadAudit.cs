using Farlane.Bench.Road;
using Farlane.Content.Track;
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Obstacles;
using M = Farlane.Content.Track.TrackMetrics;

namespace Farlane.Content.Tests;

/// <summary>
/// Watches the road of a headless game as the runner meets it: every obstacle is put on one line, the
/// distance along the runner's path, in its lane, the moment it comes in sight; coins and pickups are
/// checked where they stand. Then the fairness rules are checked over the whole line, piece boundaries
/// and turns included, and every breach is written down.
/// </summary>
internal sealed class RoadAudit
{
    private readonly GameRun _run;
    private PropPoolManager _pools;
    private readonly RoadReader _road = new();
    private readonly List<Sighting> _sighted = new();
    private readonly List<Seen> _line = new();
    private readonly List<Collider> _found = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<LaneRoller> _rollers = new();
    private Scene _scene;

    public RoadAudit(GameRun run)
    {
        _run = run;
        _scene = run.Runtime.Scene;
        _pools = _scene.FindWithTag(Tags.PoolManager)!.GetComponent<PropPoolManager>()!;
        _road.Restart(run.Runner.Owner.Position);
    }

    /// <summary>What one obstacle was, where it stood on the line (its near and far faces) and in which lane, and its piece.</summary>
    public readonly record struct Seen(int Pool, int Lane, float Near, float Far, float Along, SceneObject Piece);

    public List<string> Breaches { get; } = new();

    public int Obstacles { get; private set; }

    /// <summary>Pairs of obstacles in a row of the line that stand on different pieces.</summary>
    public int AcrossPieces { get; private set; }

    public int Coins { get; private set; }

    public int Runs { get; private set; } = 1;

    /// <summary>Looks at the road; call after every frame.</summary>
    public void Step()
    {
        Runtime rt = _run.Runtime;
        if (rt.Scene != _scene)
        {
            Check();
            _scene = rt.Scene;
            _pools = _scene.FindWithTag(Tags.PoolManager)!.GetComponent<PropPoolManager>()!;
            _line.Clear();
            _rollers.Clear();
            _road.Restart(_run.Runner.Owner.Position);
            Runs++;
        }

        var p = _run.Runner;
        Vec3 pos = p.Owner.Position;
        _road.Follow(pos);
        if (p.dead || p.Target == null)
        {
            return;
        }

        CheckRollers(pos, RoadReader.Flat(p.Target.Forward));
        if (rt.Time.FrameCount % 6 != 0)
        {
            return;
        }

        SceneObject target = p.Target;
        Vec3 r = RoadReader.Right(RoadReader.Flat(target.Forward));
        _sighted.Clear();
        _road.Look(_pools, pos, target, obstaclesOnly: false, _sighted);
        foreach (Sighting s in _sighted)
        {
            if (IsObstaclePool(s.Pool))
            {
                Record(s);
            }

            CheckPickups(s.Copy, target.Position, r);
        }
    }

    private void Record(Sighting s)
    {
        // A cart is put on the line where the runner meets it, as a still obstacle would stand; that it does
        // meet the runner there is checked as it goes by.
        if (s.Roller != null)
        {
            _rollers.Add(s.Roller);
        }

        int pool = s.Pool;
        float lateral = s.Lateral;
        int lane = (int)MathF.Round(lateral / M.LaneWidth);
        if (MathF.Abs(lateral - lane * M.LaneWidth) > 0.05f)
        {
            Breaches.Add($"{Name(pool)} on {s.Piece.Name} stands {lateral} off the road's centre, not on a lane");
        }

        _line.Add(new Seen(pool, lane + 1, s.Along - s.Half, s.Along + s.Half, s.Along, s.Piece));
        Obstacles++;
        ByPool[pool] = ByPool.GetValueOrDefault(pool) + 1;
        if (pool >= ObstacleCatalogue.FirstLaterPool && !FirstLaterAt.ContainsKey(pool))
        {
            FirstLaterAt[pool] = s.Along;
        }
    }

    /// <summary>
    /// A cart the runner reaches is checked against where it was put on the line: met within a unit and a half of
    /// its row's place (the runner's last frame's run at the top speed, and the cart's).
    /// </summary>
    private void CheckRollers(Vec3 pos, Vec3 f)
    {
        for (int i = _rollers.Count - 1; i >= 0; i--)
        {
            LaneRoller roller = _rollers[i];
            if (!roller.Owner.ActiveInHierarchy)
            {
                _rollers.RemoveAt(i);
                continue;
            }

            float ahead = Vec3.Dot(roller.Owner.Position - pos, f);
            if (ahead > 0f)
            {
                continue;
            }

            // Measured along its own roll: the world may have been moved back to the origin since it was seen.
            float off = roller.Rolled + ahead - roller.Travel;
            if (MathF.Abs(off) > 1.5f)
            {
                Breaches.Add($"a cart met the runner {off:0.0} off its row's place (rolled {roller.Rolled:0.0} of {roller.Travel:0.0})");
            }

            RollersMet++;
            _rollers.RemoveAt(i);
        }
    }

    /// <summary>Carts the runner went past, each checked for where it met the runner.</summary>
    public int RollersMet { get; private set; }

    /// <summary>Where on the first run's line each of the later kinds was first put.</summary>
    public Dictionary<int, float> FirstLaterAt { get; } = new();

    /// <summary>Obstacles of each pool put on the line.</summary>
    public Dictionary<int, int> ByPool { get; } = new();

    /// <summary>Every coin or pickup under a placed copy: on a lane, within a jump's reach, and inside no obstacle.</summary>
    private void CheckPickups(SceneObject o, Vec3 centre, Vec3 r)
    {
        _colliders.Clear();
        o.GetComponentsInChildren(_colliders);
        foreach (Collider c in _colliders)
        {
            if (!c.IsTrigger || !c.Owner.ActiveInHierarchy)
            {
                continue;
            }

            Coins++;
            Aabb b = c.Bounds;
            float lateral = Vec3.Dot(b.Center - centre, r);
            float off = MathF.Abs(lateral - MathF.Round(lateral / M.LaneWidth) * M.LaneWidth);
            if (off > 0.05f || MathF.Abs(lateral) > M.LaneWidth + 0.05f)
            {
                Breaches.Add($"a pickup of {o.Name} is {lateral} off the centre, not on a lane");
            }

            // The runner's box reaches from its feet to 1.5 above them, its feet up to the jump's height.
            if (b.Min.Y > M.JumpHeight + M.RunnerColliderSize.Y - 0.1f)
            {
                Breaches.Add($"a pickup of {o.Name} at height {b.Min.Y} is out of a jump's reach");
            }

            _found.Clear();
            _run.Runtime.Physics.Overlap(b, _found);
            foreach (Collider other in _found)
            {
                if (!other.IsTrigger && other.Owner.Tag == PropTemplates.HitTag && other.Owner.ActiveInHierarchy)
                {
                    Breaches.Add($"a pickup of {o.Name} at {b.Center} is inside {other.Owner.Name}");
                }
            }
        }
    }

    /// <summary>Checks the line of the run under way (and of every run before, as they end).</summary>
    public void Check()
    {
        _line.Sort((a, b) => a.Along.CompareTo(b.Along));
        var rows = new List<List<Seen>>();
        foreach (Seen s in _line)
        {
            if (rows.Count > 0 && MathF.Abs(rows[^1][0].Along - s.Along) < 1f)
            {
                rows[^1].Add(s);
            }
            else
            {
                rows.Add(new List<Seen> { s });
            }
        }

        float clear = ObstacleCatalogue.ClearDistance;
        var lastInLane = new Seen?[3];
        List<Seen>? previous = null;
        foreach (List<Seen> row in rows)
        {
            bool[] taken = new bool[3];
            bool[] blocked = new bool[3];
            foreach (Seen s in row)
            {
                if (taken[s.Lane])
                {
                    Breaches.Add($"two obstacles in lane {s.Lane} at {s.Along}");
                }

                taken[s.Lane] = true;

                // A barrier is jumped and a bar slid under: the lane still lets the runner through.
                blocked[s.Lane] = !IsJump(s.Pool) && !IsSlide(s.Pool);

                // The next obstacle in a lane: time to react and change lane at the highest speed.
                if (lastInLane[s.Lane] is Seen before)
                {
                    float gap = s.Near - before.Far;
                    if (gap < M.LeastGap(0) - 0.05f)
                    {
                        Breaches.Add($"lane {s.Lane}: {Name(before.Pool)} on {before.Piece.Name} and {Name(s.Pool)} on {s.Piece.Name} leave {gap:0.0} of road, under {M.LeastGap(0):0.0}");
                    }

                    if (before.Piece != s.Piece)
                    {
                        AcrossPieces++;
                    }
                }

                lastInLane[s.Lane] = s;
            }

            if (!blocked.Contains(false))
            {
                Breaches.Add($"a row at {row[0].Along} blocks all three lanes");
            }

            if (previous != null)
            {
                int moves = Moves(previous, blocked);
                float gap = row.Min(s => s.Near) - previous.Max(s => s.Far);
                if (gap < M.LeastGap(moves) - 0.05f)
                {
                    Breaches.Add($"rows at {previous[0].Along:0.0} ({Describe(previous)}) and {row[0].Along:0.0} ({Describe(row)}) ask for {moves} lane changes in {gap:0.0}, under {M.LeastGap(moves):0.0}");
                }

                // A slide or a jump is over before the next bar, and one jump clears two barriers or lands before the second.
                foreach (Seen a in previous)
                {
                    foreach (Seen b in row)
                    {
                        bool trap = (IsSlide(b.Pool) && (IsJump(a.Pool) || IsSlide(a.Pool)))
                            || (IsJump(a.Pool) && IsJump(b.Pool));
                        float dist = MathF.Sqrt(MathF.Pow(b.Along - a.Along, 2) + MathF.Pow((b.Lane - a.Lane) * M.LaneWidth, 2));
                        if (trap && dist < clear - 0.05f)
                        {
                            Breaches.Add($"{Name(a.Pool)} on {a.Piece.Name} and {Name(b.Pool)} on {b.Piece.Name} are {dist:0.0} apart, under {clear:0.0}");
                        }
                    }
                }
            }

            previous = row;
        }

        _line.Clear();
    }

    private static string Describe(List<Seen> row) => string.Join(", ", row.Select(s => $"{Name(s.Pool)} in lane {s.Lane} on {s.Piece.Name}"));

    // The game's own sorting of kinds by answer: a world's kind, the long block and the cart are checked as the plain kinds with their answers.
    private static bool IsJump(int pool) => ObstacleCatalogue.IsJumpPool(pool);

    private static bool IsSlide(int pool) => ObstacleCatalogue.IsSlidePool(pool);

    private static bool IsObstaclePool(int pool) => ObstacleCatalogue.IsObstaclePool(pool);

    private static string Name(int pool) => ObstacleCatalogue.PoolNames()[pool];

    /// <summary>Fewest lane changes from a lane one row lets through to one the next lets through (nothing there, or a barrier or a bar).</summary>
    private static int Moves(List<Seen> from, bool[] to)
    {
        bool[] a = new bool[3];
        foreach (Seen s in from)
        {
            a[s.Lane] |= !IsJump(s.Pool) && !IsSlide(s.Pool);
        }

        int best = 3;
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                if (!a[i] && !to[j])
                {
                    best = Math.Min(best, Math.Abs(i - j));
                }
            }
        }

        return best;
    }
}
