using Farlane.Content;
using Farlane.Content.Scenes;
using Farlane.Content.Track;
using Farlane.Desktop.Rendering;
using Farlane.Desktop.Ui;
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Obstacles;
using Farlane.Game.Runner;
using Farlane.Game.Saves;
using Farlane.Game.Score;
using Raylib_cs;

namespace Farlane.Bench.Desktop;

/// <summary>
/// Screenshots of every world and of the rows that ask for a decision, in the real window, in both colour
/// palettes: the game scene with the autopilot playing, its run distance set into each world's window in turn
/// (which also brings the levels of that distance), a picture taken once the runner is on the world's road, on
/// its set piece, in front of a full row and of a wall, and in front of each of the later levels' kinds.
/// </summary>
internal static class WorldShots
{
    public const string Mode = "worlds";

    /// <summary>Run distance that opens each world alone (past the window of the one before).</summary>
    private static readonly float[] Into = { 300f, 1700f, 3100f, 4700f, 6300f, 7900f };

    private const int MaxFramesPerShot = 60 * 240;

    public static int Run(WorldShader shader, UiFont font, string folder)
    {
        Directory.CreateDirectory(folder);
        int missing = 0;
        foreach (bool safe in new[] { false, true })
        {
            string palette = safe ? "-safe" : "";
            var rt = new Runtime(new RuntimeOptions { Seed = 4, Sound = new RecordingSoundDevice { MaxPlaysKept = 0 } });
            PrefKeys.SafePalette.Write(rt.Prefs, safe ? 1 : 0);
            GameContent.Register(rt);
            rt.Input.Source = GameContent.Autoplay(rt, null, 4);
            rt.LoadNow(GameScene.Name);
            rt.Frame(1f / 60f);
            GameContent.StartRun(rt);
            float goal = 0f;
            rt.SceneLoaded += _ =>
            {
                GameContent.StartRun(rt);
                SetDistance(rt, goal);
            };

            using var world = new WorldRenderer(shader);
            using var ui = new UiRenderer(font) { TexturesPerFrame = 4 };
            void Draw(string? path)
            {
                rt.Ui.ScreenSize = new Vec2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                rt.Frame(1f / 60f);
                ui.Prepare(rt, rt.Ui.ScreenSize);
                Raylib.BeginDrawing();
                world.Draw(rt, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                ui.Draw(rt, rt.Ui.ScreenSize);
                if (path != null)
                {
                    Rlgl.DrawRenderBatchActive();
                    Raylib_cs.Image img = Raylib.LoadImageFromScreen();
                    Raylib.ExportImage(img, path);
                    Raylib.UnloadImage(img);
                    Console.WriteLine($"  {path}");
                }

                Raylib.EndDrawing();
            }

            RoadWorlds roads = new GameLibrary().Tracks;
            for (int k = 0; k < Into.Length; k++)
            {
                goal = Into[k];
                SetDistance(rt, goal);
                string name = roads.All[k].Look.Name.ToLowerInvariant().Replace(' ', '-');
                bool Drawn(Func<bool> when, string file)
                {
                    for (int f = 0; f < MaxFramesPerShot; f++)
                    {
                        // The road is drawn every frame near the moment, so its meshes are up and the sky has eased.
                        if (when())
                        {
                            for (int i = 0; i < 20; i++)
                            {
                                Draw(null);
                            }

                            Draw(Path.Combine(folder, file));
                            return true;
                        }

                        // The run stays in the world's window until its pictures are taken.
                        HoldDistance(rt, goal);
                        if (f % 30 == 0)
                        {
                            Draw(null);
                        }
                        else
                        {
                            rt.Frame(1f / 60f);
                        }
                    }

                    Console.WriteLine($"  no picture for {file}");
                    missing++;
                    return false;
                }

                int enteredAt = -1;
                bool InWorld()
                {
                    int w = rt.Scene.FindWithTag(Tags.GameManager)?.GetComponent<WorldAtmosphere>()?.World ?? -1;
                    if (w != k)
                    {
                        enteredAt = -1;
                        return false;
                    }

                    enteredAt = enteredAt < 0 ? rt.Time.FrameCount : enteredAt;
                    return rt.Time.FrameCount - enteredAt > 240 && Playing(rt);
                }

                Drawn(InWorld, $"world-{name}{palette}.png");
                Drawn(() => InWorld() && OnPiece(rt, roads.All[k].SetPiece.Name[roads.All[k].Look.Name.Length..]), $"setpiece-{name}{palette}.png");
            }

            // The rows of the later levels: one that takes every lane, one that leaves one outer lane only.
            goal = 9400f + 5000f;
            SetDistance(rt, goal);
            int row = 0;
            while (row < 2)
            {
                bool full = row == 0;
                bool drawn = false;
                for (int f = 0; f < MaxFramesPerShot && !drawn; f++)
                {
                    rt.Frame(1f / 60f);
                    if (f % 30 == 0)
                    {
                        Draw(null);
                    }

                    if (Playing(rt) && Straight(rt) && RowAhead(rt, full))
                    {
                        Draw(Path.Combine(folder, (full ? "row-every-lane" : "row-wall") + palette + ".png"));
                        drawn = true;
                    }
                }

                missing += drawn ? 0 : 1;
                row++;
            }

            // The later levels' kinds: the cart and the long block on the second round's road, then each world's own in its world.
            var kinds = new List<(int Pool, float Goal, int World)>
            {
                (ObstacleCatalogue.CartPool, 9400f + 5000f, -1),
                (ObstacleCatalogue.LongBlockPool, 9400f + 5000f, -1),
            };
            for (int k = 0; k < Into.Length; k++)
            {
                kinds.Add((ObstacleCatalogue.WorldOwnPools[k], 9400f + Into[k], k));
            }

            foreach ((int pool, float kindGoal, int kindWorld) in kinds)
            {
                goal = kindGoal;
                SetDistance(rt, goal);
                string file = "kind-" + Kebab(ObstacleCatalogue.PoolNames()[pool]) + palette + ".png";
                bool drawn = false;
                for (int f = 0; f < MaxFramesPerShot && !drawn; f++)
                {
                    HoldDistance(rt, goal);
                    rt.Frame(1f / 60f);
                    if (f % 30 == 0)
                    {
                        Draw(null);
                    }

                    int w = rt.Scene.FindWithTag(Tags.GameManager)?.GetComponent<WorldAtmosphere>()?.World ?? -1;
                    if (Playing(rt) && Straight(rt) && (kindWorld < 0 || w == kindWorld) && KindAhead(rt, pool))
                    {
                        for (int i = 0; i < 6; i++)
                        {
                            Draw(null);
                        }

                        Draw(Path.Combine(folder, file));
                        drawn = true;
                    }
                }

                if (!drawn)
                {
                    Console.WriteLine($"  no picture for {file}");
                    missing++;
                }
            }
        }

        return missing == 0 ? 0 : 1;
    }

    private static string Kebab(string name) =>
        string.Concat(name.Select((c, i) => char.IsUpper(c) && i > 0 ? "-" + char.ToLowerInvariant(c) : char.ToLowerInvariant(c).ToString()));

    /// <summary>A copy of <paramref name="pool"/> 9 to 15 units ahead on the runner's road (a cart once it rolls), in any lane.</summary>
    private static bool KindAhead(Runtime rt, int pool)
    {
        PlayerControls? p = rt.Scene.FindWithTag(Tags.Player)?.GetComponent<PlayerControls>();
        PropPoolManager? pools = PropPoolManager.Find(rt.Scene);
        if (p == null || pools == null || p.dead)
        {
            return false;
        }

        Vec3 f = p.Owner.Forward;
        var r = new Vec3(f.Z, 0f, -f.X);
        foreach (SceneObject o in pools.pObstacle[pool].pools)
        {
            if (!o.ActiveInHierarchy || o.Parent == null)
            {
                continue;
            }

            Vec3 d = o.Position - p.Owner.Position;
            float ahead = Vec3.Dot(d, f);
            LaneRoller? roller = o.GetComponent<LaneRoller>();
            if (ahead > 9f && ahead < 15f && MathF.Abs(Vec3.Dot(d, r)) < 4f && (roller == null || roller.Rolling))
            {
                return true;
            }
        }

        return false;
    }

    private static void SetDistance(Runtime rt, float d)
    {
        PlayerScoreUGUI.RunDistance? holder = rt.Shared.Get<PlayerScoreUGUI.RunDistance>();
        if (holder != null && holder.Value < d)
        {
            holder.Value = d;
        }

        // At the speed the run has by then.
        PlayerControls? p = rt.Scene.FindWithTag(Tags.Player)?.GetComponent<PlayerControls>();
        if (p != null && p.Distance < d)
        {
            p.Distance = d;
        }
    }

    private static void HoldDistance(Runtime rt, float d)
    {
        PlayerScoreUGUI.RunDistance? holder = rt.Shared.Get<PlayerScoreUGUI.RunDistance>();
        if (holder != null)
        {
            holder.Value = d;
        }
    }

    /// <summary>The runner runs along its road, not through a turn (the camera behind it, looking down the lanes).</summary>
    private static bool Straight(Runtime rt)
    {
        PlayerControls? p = rt.Scene.FindWithTag(Tags.Player)?.GetComponent<PlayerControls>();
        SceneObject? piece = p?.Target;
        while (piece?.Parent != null)
        {
            piece = piece.Parent;
        }

        // Well into a piece that runs straight on, whose road the camera has long settled behind.
        bool straightOn = piece != null && !piece.Name.StartsWith("Turn", StringComparison.Ordinal) && piece.Name != "Junction"
            && !piece.Name.StartsWith("Fork", StringComparison.Ordinal);
        return straightOn && Vec3.Dot(p!.Owner.Position - piece!.Position, piece.Forward) is > 15f and < 40f
            && Vec3.Dot(p.Owner.Forward, piece.Forward) > 0.999f;
    }

    private static bool Playing(Runtime rt) =>
        rt.Scene.FindWithTag(Tags.Player)?.GetComponent<PlayerControls>()?.CurrentGameState == PlayerControls.GameState.Playing;

    private static bool OnPiece(Runtime rt, string piece)
    {
        SceneObject? target = rt.Scene.FindWithTag(Tags.Player)?.GetComponent<PlayerControls>()?.Target;
        SceneObject? root = target;
        while (root?.Parent != null)
        {
            root = root.Parent;
        }

        return root?.Name == piece && target != null;
    }

    /// <summary>A row 11 to 15 units ahead (a wall 9 to 20) in the runner's way that takes every lane (or, with <paramref name="full"/> off, is a wall).</summary>
    private static bool RowAhead(Runtime rt, bool full)
    {
        PlayerControls? p = rt.Scene.FindWithTag(Tags.Player)?.GetComponent<PlayerControls>();
        PropPoolManager? pools = PropPoolManager.Find(rt.Scene);
        if (p == null || pools == null)
        {
            return false;
        }

        Vec3 f = p.Owner.Forward;
        var r = new Vec3(f.Z, 0f, -f.X);
        var lanes = new int[3];
        float along = -1f;
        for (int pool = ObstacleCatalogue.LowBarrierPool; pool < pools.pObstacle.Count; pool++)
        {
            if (!ObstacleCatalogue.IsObstaclePool(pool))
            {
                continue;
            }

            foreach (SceneObject o in pools.pObstacle[pool].pools)
            {
                if (!o.ActiveInHierarchy || o.Parent == null)
                {
                    continue;
                }

                // A cart stands in its row where it meets the runner.
                Vec3 d = (o.GetComponent<LaneRoller>()?.MeetingPoint ?? o.Position) - p.Owner.Position;
                float ahead = Vec3.Dot(d, f);
                if (ahead < (full ? 11f : 9f) || ahead > (full ? 15f : 20f) || (along >= 0f && MathF.Abs(ahead - along) > 1f))
                {
                    continue;
                }

                along = ahead;
                // Lanes of the road (from its centre line), not of the runner, who may already have moved out of the wall's way.
                Vec3 centre = p.Target?.Position ?? p.Owner.Position;
                int lane = Math.Clamp((int)MathF.Round(Vec3.Dot(o.Position - centre, r) / TrackMetrics.LaneWidth), -1, 1) + 1;
                lanes[lane] = ObstacleCatalogue.IsJumpPool(pool) || ObstacleCatalogue.IsSlidePool(pool) ? 1 : 2;
            }
        }

        return full ? lanes.All(l => l > 0) && lanes.Distinct().Count() > 1
            : lanes[1] == 2 && (lanes[0] == 2) != (lanes[2] == 2);
    }
}
