using Farlane.Content.Scenes;
using Farlane.Content.Track;
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Obstacles;
using Farlane.Game.Runner;
using Farlane.Testing;

namespace Farlane.Content.Tests;

public class AutopilotTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(23)]
    public void PlaysAMinuteOfTheGameSceneAndGetsFar(int seed)
    {
        var run = new GameRun(seed);
        float best = 0f;
        int deaths = 0;
        bool wasDead = false;
        var travel = new Travel(run);
        run.Host.AfterFrame = _ =>
        {
            travel.Step();
            best = MathF.Max(best, run.Distance);
            bool dead = run.Runner.dead;
            if (dead && !wasDead)
            {
                deaths++;
            }

            wasDead = dead;
        };

        // Play's transition takes two seconds before the run begins.
        run.Host.RunSeconds(62f);

        Assert.Equal(0, run.Runtime.Log.ErrorCount);
        Assert.Equal(0, deaths);

        // A minute of the speed schedule from a standing start comes to about 890 units.
        Assert.True(best > 850f, $"ran {best} units");

        // The run distance grows with the speed alone; the runner must really have gone that far.
        Assert.True(travel.Length > 0.97f * best, $"the runner went {travel.Length} of {best} units");
        Assert.True(run.Autopilot.Presses > 5, "the autopilot played through its keys");
    }

    [Fact]
    public void SurvivesPastAThousandUnitsInMostSeeds()
    {
        int survived = 0;
        int[] seeds = { 2, 3, 5, 8, 13, 21, 40 };
        foreach (int seed in seeds)
        {
            var run = new GameRun(seed);
            var travel = new Travel(run);
            while (run.Distance < 1000f && !run.Runner.dead && run.Runtime.Time.FrameCount < 60 * 120)
            {
                run.Host.Run(1);
                travel.Step();
            }

            // Stuck in a turn, the runner would keep its speed (and the run distance growing) without moving.
            if (run.Distance >= 1000f && travel.Length > 970f)
            {
                survived++;
            }
        }

        Assert.True(survived >= seeds.Length - 1, $"{survived} of {seeds.Length} runs passed 1000 units");
    }

    [Fact]
    public void SurvivesFiveThousandUnitsOfTheFullRoadInNineSeedsOfTen()
    {
        const int seeds = 10;
        const float goal = 5000f;
        var results = new string?[seeds];
        var laterPassed = new Dictionary<string, int>();
        Parallel.For(0, seeds, i =>
        {
            var run = new GameRun(1000 + i);
            var travel = new Travel(run);
            var met = new HashSet<string>();
            var passed = new HashSet<(SceneObject, Vec3)>();
            while (run.Distance < goal && !run.Runner.dead && run.Runtime.Time.FrameCount < 60 * 400)
            {
                run.Host.Run(1);
                travel.Step();
                SceneObject? piece = run.Runner.Target?.Parent;
                if (piece != null)
                {
                    met.Add(piece.Name);
                }

                CountLaterKinds(run, passed);
            }

            lock (laterPassed)
            {
                foreach ((SceneObject o, _) in passed)
                {
                    laterPassed[o.Name] = laterPassed.GetValueOrDefault(o.Name) + 1;
                }
            }

            // Stuck in a turn, the runner would keep its speed (and the run distance growing) without moving.
            bool survived = run.Distance >= goal && travel.Length > 0.97f * goal;
            results[i] = survived ? null : $"seed {1000 + i} ended at {run.Distance:0} ({travel.Length:0} travelled): {run.Autopilot.DescribeLanes()}";
            if (survived)
            {
                // The full road: turns, branches, the bridge, walkers and attackers were on the way.
                foreach (string name in new[] { "TurnLeft", "Junction", "Bridge", "WalkerStraight", "AttackerStraight", "BranchStraight" })
                {
                    if (!met.Contains(name))
                    {
                        results[i] = $"seed {1000 + i} met no {name}";
                    }
                }
            }
        });

        string[] failed = results.Where(r => r != null).Select(r => r!).ToArray();
        Assert.True(failed.Length <= 1, string.Join("\n", failed));

        // The later levels' carts and long blocks were on the way, and the runner came past them.
        Assert.True(laterPassed.GetValueOrDefault("Cart") >= 10, $"only {laterPassed.GetValueOrDefault("Cart")} carts were passed");
        Assert.True(laterPassed.GetValueOrDefault("LongBlock") >= 2, $"only {laterPassed.GetValueOrDefault("LongBlock")} long blocks were passed");
    }

    /// <summary>Carts and long blocks the runner has just come past, in any lane.</summary>
    private static void CountLaterKinds(GameRun run, HashSet<(SceneObject, Vec3)> passed)
    {
        if (run.Runtime.Time.FrameCount % 6 != 0)
        {
            return;
        }

        SceneObject me = run.Runner.Owner;
        PropPoolManager pools = run.Runtime.Scene.FindWithTag(Tags.PoolManager)!.GetComponent<PropPoolManager>()!;
        foreach (int pool in new[] { ObstacleCatalogue.CartPool, ObstacleCatalogue.LongBlockPool })
        {
            foreach (SceneObject o in pools.pObstacle[pool].pools)
            {
                float behind = -Vec3.Dot(o.Position - me.Position, me.Forward);
                if (o.ActiveInHierarchy && o.Parent != null && behind > 0f && behind < 8f && Vec3.Distance(o.Position, me.Position) < 12f)
                {
                    passed.Add((o, o.Parent.Position));
                }
            }
        }
    }

    [Fact]
    public void EnterPressesPlayAndADeathBringsTheDeathScreen()
    {
        var game = new TestGame(randomSource: new SeededRandom(4));
        ScriptedInput input = game.Input;
        Runtime rt = game.Runtime;
        rt.Scenes.Add(GameScene.Definition());
        Scene first = rt.LoadNow(GameScene.Name);
        HeadlessHost host = game.Host;
        game.ReadTheScreen();
        PlayerControls p = first.FindWithTag(Tags.Player)!.GetComponent<PlayerControls>()!;
        Assert.Equal(PlayerControls.GameState.Stopped, p.CurrentGameState);

        // Play has the focus; the run itself begins two seconds after it is pressed.
        input.Press(Key.Enter);
        host.RunSeconds(1.9f);
        Assert.Equal(PlayerControls.GameState.Stopped, p.CurrentGameState);
        host.RunSeconds(0.2f);
        Assert.Equal(PlayerControls.GameState.Playing, p.CurrentGameState);

        // Nobody steers: the runner meets the first obstacles of the stream and dies; the death screen waits.
        host.RunSeconds(40f);
        Assert.Same(first, rt.Scene);
        Assert.Equal(PlayerControls.GameState.Dead, p.CurrentGameState);
        Assert.True(first.FindComponent<Farlane.Game.Flow.GUIManagerUGUI>()!.DeathGUI!.ActiveInHierarchy);
        Assert.Equal(0, rt.Log.ErrorCount);
    }

    /// <summary>The length of the runner's path over the road, step by step (a reload's jump back is left out).</summary>
    private sealed class Travel
    {
        private readonly GameRun _run;
        private Vec3 _last;

        public Travel(GameRun run)
        {
            _run = run;
            _last = run.Runner.Owner.Position;
        }

        public float Length { get; private set; }

        public void Step()
        {
            Vec3 now = _run.Runner.Owner.Position;
            Vec3 d = now - _last;
            d.Y = 0f;
            _last = now;
            float l = d.Length();
            if (l < 5f)
            {
                Length += l;
            }
        }
    }
}
