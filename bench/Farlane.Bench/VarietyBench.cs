/*
 * Plays the game scene without a display once per seed and turns what the runner meets into
 * printed figures. Run reads the options, plays the seeds in parallel, each in a SeedRun of its
 * own, and then hands them to Print. While playing, a SeedRun only records sightings, speed
 * samples and first meetings. Afterwards its Rows method groups the sightings into rows across the
 * road, once, and nearly all figures are worked out from those rows. Play must therefore be
 * finished before any figure is asked for, because the grouped rows are kept and not built again.
 */
using Farlane.Bench.Road;
using Farlane.Content.Scenes;
using Farlane.Content.Track;
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Obstacles;
using Farlane.Game.PowerUps;
using Farlane.Game.Runner;
using Farlane.Game.World;
using M = Farlane.Content.Track.TrackMetrics;

namespace Farlane.Bench;

/// <summary>
/// How much the road changes over a run: the real game scene, headless, played by the autopilot for a
/// number of minutes in each seed while the runner is kept invincible (so every seed lasts its minutes and the
/// road is seen to its end), and every obstacle written down as it comes in sight, as the fairness audit does.
/// Prints one "name: value" line per figure: the road's variety in the first five minutes, how soon three-row
/// sequences repeat, the longest stretch without anything new, speed and density at minutes 3 and 6, and the
/// fairness figures. Figures per seed are given as the median over the seeds (least and most in brackets).
/// </summary>
public static class VarietyBench
{
    public const string Mode = "variety";

    /// <summary>
    /// Simulated seconds per frame, handed to the host; Play also turns its time limit into a
    /// number of frames with it.
    /// </summary>
    private const float FrameTime = 1f / 60f;

    /// <summary>
    /// Seconds of run in which the variety counts are taken; a row belongs to it by the time it
    /// came in sight, not the time it was passed.
    /// </summary>
    private const float VarietyWindow = 300f;

    /// <summary>
    /// Longest part of a run, in seconds, searched for stretches without news; callers cut it to
    /// the minutes asked for.
    /// </summary>
    private const float NewThingWindow = 600f;

    /// <summary>
    /// Returns the exit code: 0 when the bench ran, 2 for an option it can't use. Reading starts at
    /// index 1, so args[0] is never looked at.
    /// </summary>
    public static int Run(string[] args)
    {
        int seeds = 20;
        int minutes = 10;
        for (int i = 1; i < args.Length; i++)
        {
            // An option standing last has no value and so falls through to the error branch, as
            // does a number out of range.
            bool hasValue = i + 1 < args.Length;
            if (args[i] == "--seeds" && hasValue && int.TryParse(args[i + 1], out int s) && s > 0 && s <= 1000)
            {
                seeds = s;
                i++;
            }
            else if (args[i] == "--minutes" && hasValue && int.TryParse(args[i + 1], out int m) && m > 0 && m <= 120)
            {
                minutes = m;
                i++;
            }
            else
            {
                Console.Error.WriteLine($"unknown option \"{args[i]}\"; options: --seeds N (1 to 1000), --minutes M (1 to 120)");
                return 2;
            }
        }

        var runs = new SeedRun[seeds];
        // Each pass builds its own SeedRun and writes only its own slot, so no lock is needed and
        // the results stand in seed order whichever finishes first.
        Parallel.For(0, seeds, new ParallelOptions { MaxDegreeOfParallelism = Math.Min(4, Environment.ProcessorCount) }, i =>
        {
            var run = new SeedRun(1 + i);
            run.Play(minutes * 60f);
            runs[i] = run;
        });

        // Comes before the trace, since it makes each run build its rows; LongestStretch below
        // reads the news without building them itself.
        Print(runs, minutes);
        if (Environment.GetEnvironmentVariable("FARLANE_VARIETY_TRACE") == "1")
        {
            // The seed with the longest stretch without anything new, for tuning the pace.
            runs.OrderByDescending(r => r.LongestWithoutNew(Math.Min(NewThingWindow, minutes * 60f))).First().Trace();
            var byMinute = runs.SelectMany(r => r.TripleRepeatsAt()).GroupBy(x => (int)(x.At / 60f)).OrderBy(g => g.Key);
            foreach (var g in runs.SelectMany(r => r.RowsSeen()).GroupBy(x => (int)(x.Time / 60f)).OrderBy(g => g.Key))
            {
                // Occupancy 0 is left out because a row exists only once an obstacle stands in it.
                string mix = string.Join(" ", Enumerable.Range(1, 7).Select(o => g.Count(x => x.Occupancy == o)));
                Console.WriteLine($"  rows in minute {g.Key + 1}: {g.Count() / (float)runs.Length:0.0} a seed; by occupancy 1..7: {mix}");
            }

            foreach (var g in byMinute)
            {
                Console.WriteLine($"  repeats in minute {g.Key + 1}: {g.Count()}, {g.Count(x => x.Gap < 180f)} within 3 minutes");
            }

            foreach (SeedRun r in runs)
            {
                Console.WriteLine($"  longest stretch: {r.LongestStretch(Math.Min(NewThingWindow, minutes * 60f))}");
            }
        }

        return 0;
    }

    private static void Print(SeedRun[] runs, int minutes)
    {
        Console.WriteLine($"seeds: {runs.Length}");
        Console.WriteLine($"minutes: {minutes}");
        // A second of slack is allowed, so a run that ends just short of the last minute still
        // counts as full.
        Console.WriteLine($"seeds that played every minute: {runs.Count(r => r.Seconds >= minutes * 60f - 1f)}");
        Line("occupancy patterns in the first 5 minutes", runs.Select(r => (float)r.Distinct(VarietyWindow, x => x.Occupancy)));
        Line("layouts in the first 5 minutes", runs.Select(r => (float)r.Distinct(VarietyWindow, x => x.Layout)));
        Line("distinct rows in the first 5 minutes", runs.Select(r => (float)r.Distinct(VarietyWindow, x => x.Kinds)));
        Line("obstacle kinds met", runs.Select(r => (float)r.KindsMet()));
        // Repeats of all the seeds go into one pool, so a seed with many repeats weighs more in
        // this median than in the per-seed figures.
        List<float> repeats = runs.SelectMany(r => r.TripleRepeats()).ToList();
        Console.WriteLine($"three-row occupancy repeat median s: {Median(repeats):0.0} (over {repeats.Count} repeats)");
        Line("longest stretch with nothing new s", runs.Select(r => r.LongestWithoutNew(Math.Min(NewThingWindow, minutes * 60f))), worst: true);
        foreach (int m in new[] { 6, 3 })
        {
            // Seeds that ended before the minute are left out; with --minutes 5 nobody reaches
            // minute 6 and the line says "none".
            Line($"speed at minute {m}", runs.Where(r => r.Seconds >= m * 60f).Select(r => r.SpeedAt(m * 60f)));
        }

        foreach (int m in new[] { 6, 3 })
        {
            Line($"density at minute {m}", runs.Where(r => r.Seconds >= m * 60f).Select(r => r.DensityAt(m * 60f)));
        }

        Console.WriteLine($"rows blocking every lane: {runs.Sum(r => r.BlockingRows())}");
        // float.MaxValue is how LeastForcedGap says it met no such pair, so it is printed as words
        // and not as a distance.
        float least = runs.Select(r => r.LeastForcedGap()).DefaultIfEmpty(float.MaxValue).Min();
        Console.WriteLine($"least forced-change gap at top speed: {(least == float.MaxValue ? "none met" : least.ToString("0.0"))} (top speed {M.TopSpeed})");
        Console.WriteLine($"top speed reached at s: {Median(runs.Select(r => r.TopSpeedAt).Where(t => t > 0f).ToList()):0}");
    }

    /// <summary>
    /// Prints one figure over the seeds. With worst set the largest value leads and the median
    /// moves into the brackets, which suits figures where more is worse.
    /// </summary>
    private static void Line(string name, IEnumerable<float> perSeed, bool worst = false)
    {
        List<float> v = perSeed.ToList();
        if (v.Count == 0)
        {
            Console.WriteLine($"{name}: none (no seed got there)");
            return;
        }

        float shown = worst ? v.Max() : Median(v);
        Console.WriteLine($"{name}: {shown:0.##} ({(worst ? "worst seed; median " + Median(v).ToString("0.##") : "median")}, least {v.Min():0.##}, most {v.Max():0.##})");
    }

    /// <summary>
    /// Sorts the list it is given in place, so callers pass one made for the purpose. An even count
    /// gives the mean of the middle two: 1, 3, 4, 10 gives 3.5. An empty list gives NaN.
    /// </summary>
    private static float Median(List<float> v)
    {
        if (v.Count == 0)
        {
            return float.NaN;
        }

        v.Sort();
        return v.Count % 2 == 1 ? v[v.Count / 2] : 0.5f * (v[v.Count / 2 - 1] + v[v.Count / 2]);
    }

    /// <summary>One obstacle row as the runner met it: what stands in each lane, and when and where.</summary>
    private sealed class Row
    {
        /// <summary>
        /// Time and Speed are those at which the row's first obstacle along the road was sighted.
        /// </summary>
        public float Time;
        /// <summary>
        /// Middle of the row's first obstacle; later ones are measured against this and do not move
        /// it.
        /// </summary>
        public float Along;
        /// <summary>
        /// Near and Far start at opposite extremes so that the first obstacle added sets both.
        /// </summary>
        public float Near = float.MaxValue;
        public float Far = float.MinValue;
        public float Speed;
        /// <summary>
        /// Pool index standing in each lane, left to right, or -1 for an empty lane.
        /// </summary>
        public readonly int[] Pools = { -1, -1, -1 };

        /// <summary>
        /// One bit per lane: obstacles in the left and right lanes give 1 + 4 = 5.
        /// </summary>
        public int Occupancy => (Pools[0] >= 0 ? 1 : 0) | (Pools[1] >= 0 ? 2 : 0) | (Pools[2] >= 0 ? 4 : 0);

        /// <summary>Lane by lane what the player must do: 0 run, 1 jump, 2 slide, 3 get out.</summary>
        public int Layout => Action(Pools[0]) + 4 * Action(Pools[1]) + 16 * Action(Pools[2]);

        /// <summary>
        /// Packs the three pools as base-64 digits, shifted by one so that an empty lane is 0.
        /// Pools -1, 4, 0 give 0 + 320 + 4096 = 4416. Keys stay distinct while pool indexes are
        /// below 63.
        /// </summary>
        public int Kinds => (Pools[0] + 1) + 64 * (Pools[1] + 1) + 4096 * (Pools[2] + 1);

        /// <summary>Lanes that can be run through (nothing there, or something to jump or slide).</summary>
        public bool Passable(int lane) => Action(Pools[lane]) < 3;

        /// <summary>
        /// The empty lane must be matched first, as -1 is no pool. A pool that is neither for
        /// jumping nor for sliding gives 3, the one value Passable refuses.
        /// </summary>
        public static int Action(int pool) => pool switch
        {
            -1 => 0,
            _ when ObstacleCatalogue.IsJumpPool(pool) => 1,
            _ when ObstacleCatalogue.IsSlidePool(pool) => 2,
            _ => 3,
        };
    }

    /// <summary>
    /// One seed's game and the record of it. Play fills the lists; the figure methods then read
    /// them, mostly through Rows.
    /// </summary>
    private sealed class SeedRun
    {
        private readonly Runtime _rt;
        private readonly HeadlessHost _host;
        /// <summary>
        /// Raw sightings in the order they were met, until Rows sorts them by place along the road.
        /// </summary>
        private readonly List<(int Pool, int Lane, float Along, float Half, float Time, float Speed)> _seen = new();
        private readonly RoadReader _road = new();
        /// <summary>
        /// Scratch list, emptied before each look and reused to spare an allocation.
        /// </summary>
        private readonly List<Sighting> _sighted = new();
        /// <summary>
        /// First meetings with their times. Layouts are added only by Rows, which then sorts the
        /// list by time.
        /// </summary>
        private readonly List<(float Time, string What)> _news = new();
        /// <summary>
        /// Everything met so far. The prefixes "world ", "kind ", "piece " and "layout " keep the
        /// sorts apart in one set, and KindsMet counts by prefix.
        /// </summary>
        private readonly HashSet<string> _met = new();
        /// <summary>
        /// Taken on every sixth frame of the runtime's count, in rising time, which lets SpeedAt
        /// and TravelAt stop at the first match.
        /// </summary>
        private readonly List<(float Time, float Travel, float Speed)> _samples = new();
        private List<Row>? _rows;
        /// <summary>
        /// Runtime clock at the first playing frame; negative until then.
        /// </summary>
        private float _start = -1f;

        public SeedRun(int seed)
        {
            _rt = new Runtime(new RuntimeOptions { Seed = seed, RethrowBehaviourErrors = true });
            _rt.GameRules = Farlane.Game.Common.GameRules.Version;
            _rt.Input.Source = new Autopilot(_rt, null, seed);
            _rt.Scenes.Add(GameScene.Definition());
            _rt.LoadNow(GameScene.Name);
            _host = new HeadlessHost(_rt, FrameTime);
        }

        /// <summary>Seconds of run played.</summary>
        public float Seconds { get; private set; }

        /// <summary>Seconds into the run at which the schedule's top speed was first the goal (0: never).</summary>
        public float TopSpeedAt { get; private set; }

        public void Play(float seconds)
        {
            // Bounds the loop even if play never starts. The extra 60 s leave room for frames
            // before the run: 600 s asked for gives about 39,600 frames.
            int limit = (int)((seconds + 60f) / FrameTime);
            for (int f = 0; f < limit; f++)
            {
                _host.Run(1);
                SceneObject? player = _rt.Scene.FindWithTag(Tags.Player);
                PlayerControls? p = player?.GetComponent<PlayerControls>();
                if (p == null || p.CurrentGameState != PlayerControls.GameState.Playing)
                {
                    // Death ends the seed only once the run has begun. In other states the loop
                    // just goes on, using up frames from the limit.
                    if (_start >= 0f && p != null && p.dead)
                    {
                        break;
                    }

                    continue;
                }

                float now = _rt.Time.TimeSinceStart;
                if (_start < 0f)
                {
                    _start = now;
                    // Distance starts at zero on the same frame as the run's clock, so samples
                    // pair the two correctly.
                    _road.Restart(p.Owner.Position);
                }

                Seconds = now - _start;
                // Seconds keeps the small overshoot, so a full run passes tests such as Seconds >=
                // 360 for its last minute.
                if (Seconds > seconds)
                {
                    break;
                }

                // Kept invincible, so the road is seen to the end of every seed; the autopilot still plays it.
                PlayerPoweUpsUGUI? powers = player!.GetComponent<PlayerPoweUpsUGUI>();
                // Given only when no power is active, so one picked up on the road is not
                // replaced.
                if (powers != null && powers.CurrentPowerState == PlayerPoweUpsUGUI.State.None)
                {
                    powers.ActivateState(PlayerPoweUpsUGUI.State.Invincible);
                }

                Step(p, Seconds);
            }
        }

        private void Step(PlayerControls p, float t)
        {
            Vec3 pos = p.Owner.Position;
            // Must run on each playing frame and before Look. The reader drops steps of 5 units or
            // more as shifts of the world, and Look adds the distance ahead to the travel reached
            // so far.
            _road.Follow(pos);
            // In a fast run the target speed is recorded instead of the current one; SpeedAt and
            // the top-speed test in LeastForcedGap see this value.
            float speed = p.FastRun ? p.TargetSpeed : p.speed;
            if (TopSpeedAt == 0f && p.TargetSpeed >= M.TopSpeed)
            {
                TopSpeedAt = t;
            }

            WorldManager? stream = _rt.Scene.FindWithTag(Tags.GameManager)?.GetComponent<WorldManager>();
            if (stream != null)
            {
                New(t, "world " + stream.currentWorld);
            }

            // Looking ten times per simulated second is enough, since the reader remembers which
            // copies it has already given.
            if (_rt.Time.FrameCount % 6 != 0 || p.Target == null)
            {
                return;
            }

            _samples.Add((t, _road.Travel, speed));
            PropPoolManager pools = _rt.Scene.FindWithTag(Tags.PoolManager)!.GetComponent<PropPoolManager>()!;
            _sighted.Clear();
            _road.Look(pools, pos, p.Target, obstaclesOnly: true, _sighted);
            foreach (Sighting s in _sighted)
            {
                // Rounds to the nearest lane, holds it to -1 to 1 and shifts it to 0 to 2: 0.6 of
                // a lane width to the left becomes -1, then lane 0.
                int lane = Math.Clamp((int)MathF.Round(s.Lateral / M.LaneWidth), -1, 1) + 1;
                _seen.Add((s.Pool, lane, s.Along, s.Half, t, speed));
                New(t, "kind " + s.Pool);
                New(t, "piece " + s.Piece.Name);
            }
        }

        private void New(float t, string what)
        {
            // Only the first meeting of a name is news; later ones change nothing.
            if (_met.Add(what))
            {
                _news.Add((t, what));
            }
        }

        /// <summary>
        /// Groups the sightings into rows on the first call and returns the same list after that.
        /// </summary>
        private List<Row> Rows()
        {
            if (_rows != null)
            {
                return _rows;
            }

            // Copies are sighted pool by pool, not in road order, and the grouping below compares
            // only with the latest row.
            _seen.Sort((a, b) => a.Along.CompareTo(b.Along));
            var rows = new List<Row>();
            foreach (var s in _seen)
            {
                // Distance is measured from the row's first obstacle, so rows don't chain
                // together: middles at 10.0, 10.6 and 11.2 make one row of two and a new row at
                // 11.2.
                if (rows.Count == 0 || MathF.Abs(rows[^1].Along - s.Along) >= 1f)
                {
                    rows.Add(new Row { Along = s.Along, Time = s.Time, Speed = s.Speed });
                }

                Row row = rows[^1];
                // When two obstacles share a lane the higher pool index stands for it; any pool
                // beats the empty -1.
                row.Pools[s.Lane] = Math.Max(row.Pools[s.Lane], s.Pool);
                row.Near = MathF.Min(row.Near, s.Along - s.Half);
                row.Far = MathF.Max(row.Far, s.Along + s.Half);
            }

            // Layouts new to the run count as something new too.
            var layouts = new HashSet<int>();
            // Done after the grouping, because a row's layout is settled only when all its
            // obstacles are in.
            foreach (Row row in rows)
            {
                if (layouts.Add(row.Layout))
                {
                    New(row.Time, "layout " + row.Layout);
                }
            }

            // Layouts were appended after the play-time news, and the stretch methods stop at the
            // first entry beyond their window.
            _news.Sort((a, b) => a.Time.CompareTo(b.Time));
            return _rows = rows;
        }

        /// <summary>The first seed's news and occupancy counts, for tuning the levels.</summary>
        public void Trace()
        {
            // Called before the news is read, since it also adds the layouts to it.
            List<Row> rows = Rows();

            foreach ((float t, string what) in _news)
            {
                Console.WriteLine($"  {t,7:0.0} s  new {what}");
            }

            foreach (var g in rows.GroupBy(r => r.Occupancy).OrderBy(g => g.Key))
            {
                Console.WriteLine($"  occupancy {g.Key}: {g.Count()} rows");
            }
        }

        /// <summary>Obstacle kinds (pools) met over the whole run.</summary>
        public int KindsMet() => _met.Count(w => w.StartsWith("kind ", StringComparison.Ordinal));

        public IEnumerable<Row> RowsSeen() => Rows();

        public int Distinct(float seconds, Func<Row, int> key) => Rows().Where(r => r.Time <= seconds).Select(key).Distinct().Count();

        /// <summary>For each three-row sequence of occupancy patterns met again, the seconds since it was last met.</summary>
        public IEnumerable<float> TripleRepeats() => TripleRepeatsAt().Select(x => x.Gap);

        /// <summary>As above, with the second of the run the sequence was met again at.</summary>
        public IEnumerable<(float At, float Gap)> TripleRepeatsAt()
        {
            List<Row> rows = Rows();
            var lastAt = new Dictionary<int, float>();
            for (int i = 2; i < rows.Count; i++)
            {
                // Three occupancies as base-8 digits, each at most 7: 2, 5, 1 give 2 + 40 + 64 =
                // 106. The sequences overlap, one ending at each row from the third on.
                int key = rows[i - 2].Occupancy + 8 * rows[i - 1].Occupancy + 64 * rows[i].Occupancy;
                if (lastAt.TryGetValue(key, out float before))
                {
                    yield return (rows[i].Time, rows[i].Time - before);
                }

                // Set after the lookup, so a gap runs from the latest earlier meeting and not from
                // the first.
                lastAt[key] = rows[i].Time;
            }
        }

        /// <summary>
        /// Same walk as LongestWithoutNew, but gives the stretch's two ends. Rows must have run
        /// already, or the layouts are missing from the news.
        /// </summary>
        public string LongestStretch(float window)
        {
            float end = MathF.Min(window, Seconds);
            float last = 0f;
            (float From, float To) worst = (0f, 0f);
            foreach ((float t, _) in _news)
            {
                if (t > end)
                {
                    break;
                }

                if (t - last > worst.To - worst.From)
                {
                    worst = (last, t);
                }

                last = t;
            }

            // The quiet time from the last news to the end counts as a stretch too.
            if (end - last > worst.To - worst.From)
            {
                worst = (last, end);
            }

            return $"{worst.From:0} s to {worst.To:0} s";
        }

        public float LongestWithoutNew(float window)
        {
            // Called for its effect on the news: layouts added and times sorted.
            Rows();
            // Cut to the time played, so a run that died early isn't charged with silence after
            // its end. News at 10 and 50 with the end at 80 gives a longest stretch of 40.
            float end = MathF.Min(window, Seconds);
            float last = 0f;
            float longest = 0f;
            foreach ((float t, _) in _news)
            {
                if (t > end)
                {
                    break;
                }

                longest = MathF.Max(longest, t - last);
                last = t;
            }

            return MathF.Max(longest, end - last);
        }

        /// <summary>
        /// Speed of the first sample at or after t, else of the last sample; 0 when nothing was
        /// sampled.
        /// </summary>
        public float SpeedAt(float t)
        {
            foreach (var s in _samples)
            {
                if (s.Time >= t)
                {
                    return s.Speed;
                }
            }

            return _samples.Count > 0 ? _samples[^1].Speed : 0f;
        }

        /// <summary>Obstacles per 100 units of road over the minute around <paramref name="t"/>.</summary>
        public float DensityAt(float t)
        {
            // Counts by road and not by time of sighting: for minute 3 it takes the road run from
            // 150 s to 210 s, and 90 obstacles on 900 units give 10. If the run ends sooner, the
            // last sample closes the stretch.
            float from = TravelAt(t - 30f);
            float to = TravelAt(t + 30f);
            int n = _seen.Count(s => s.Along >= from && s.Along < to);
            return to > from ? 100f * n / (to - from) : 0f;
        }

        private float TravelAt(float t)
        {
            foreach (var s in _samples)
            {
                if (s.Time >= t)
                {
                    return s.Travel;
                }
            }

            return _samples.Count > 0 ? _samples[^1].Travel : 0f;
        }

        /// <summary>
        /// Rows where no lane can be run, jumped or slid through.
        /// </summary>
        public int BlockingRows() => Rows().Count(r => !r.Passable(0) && !r.Passable(1) && !r.Passable(2));

        /// <summary>
        /// The least road between two rows in a row that ask for a lane change (no lane that can be run through
        /// both), met at the top speed: from the far face of the first to the near face of the second.
        /// </summary>
        public float LeastForcedGap()
        {
            List<Row> rows = Rows();
            float least = float.MaxValue;
            for (int i = 1; i < rows.Count; i++)
            {
                Row a = rows[i - 1];
                Row b = rows[i];
                // Judged by the speed when the second row was sighted, with half a unit of
                // tolerance below the top.
                if (b.Speed < M.TopSpeed - 0.5f)
                {
                    continue;
                }

                bool straight = false;
                for (int lane = 0; lane < 3; lane++)
                {
                    // One lane open in both rows is enough to need no change.
                    straight |= a.Passable(lane) && b.Passable(lane);
                }

                if (!straight)
                {
                    // A first row ending at 101.5 and a second starting at 118 leave 16.5;
                    // overlapping rows give a negative gap.
                    least = MathF.Min(least, b.Near - a.Far);
                }
            }

            return least;
        }
    }
}
