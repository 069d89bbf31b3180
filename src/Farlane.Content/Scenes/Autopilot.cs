using Farlane.Content.Track;
using Farlane.Engine;
using Farlane.Game.Autoplay;
using Farlane.Game.Common;
using Farlane.Game.Controls;
using Farlane.Game.Enemies;
using Farlane.Game.Obstacles;
using Farlane.Game.Runner;
using Farlane.Game.World;
using M = Farlane.Content.Track.TrackMetrics;

namespace Farlane.Content.Scenes;

/// <summary>
/// Plays the game through the same keys a player presses. Each frame it reads the road ahead of the
/// runner (obstacles by their bounds and tag, junction triggers) and presses Enter to start, the arrow
/// keys to change lane, jump, slide and turn. It wraps the real input, which keeps working beside it.
/// </summary>
public sealed class Autopilot : IAutopilot
{
    private const int Lanes = 3;

    /// <summary>How far ahead obstacles are looked at.</summary>
    private const float LookAhead = 48f;

    private readonly Runtime _runtime;
    private readonly IInputSource? _inner;
    // Room for more colliders than the look-ahead box holds on the busiest road, and for the choices of
    // more junctions than are in sight at once, so reading the road never grows them.
    private const int FoundRoom = 1024;
    private const int TurnChoiceRoom = 32;

    private readonly List<Collider> _found = new(FoundRoom);
    private readonly float[] _firstAny = new float[Lanes];
    private readonly float[] _firstBlock = new float[Lanes];
    private readonly Kind[] _firstKind = new Kind[Lanes];
    private readonly float[] _beside = new float[Lanes];
    private readonly List<Key> _pressed = new();
    private readonly Dictionary<PlayerTurnTrigger, int> _turnChoice = new(TurnChoiceRoom);
    private readonly System.Random _choices;
    private readonly AutopilotMenus _menus;

    private Scene? _scene;
    private PlayerControls? _runner;
    private int _expectedLane;
    private int _expectUntil = -1;
    private int _lastLanePress = -100;

    public Autopilot(Runtime runtime, IInputSource? inner = null, int seed = 1)
    {
        _runtime = runtime;
        _inner = inner;
        _choices = new System.Random(seed);
        _menus = new AutopilotMenus(runtime);
        runtime.SceneUnloaded += _ => Forget();
    }

    private enum Kind
    {
        None,
        Jump,
        Slide,
        Block,
    }

    /// <summary>Keys pressed so far, by kind (for soak reports).</summary>
    public int Presses { get; private set; }

    /// <summary>What the last frame saw per lane (left, centre, right): nearest obstacle kind and distance, nearest blocker.</summary>
    public string DescribeLanes()
    {
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < Lanes; i++)
        {
            sb.Append(i == 0 ? "" : " | ").Append(_firstKind[i]).Append(' ')
                .Append(_firstAny[i] == float.MaxValue ? "-" : Mathx.Format(MathF.Round(_firstAny[i], 1)));
        }

        return sb.ToString();
    }

    public void Poll(InputSnapshot into, int frame)
    {
        // Our keys come up the frame after they went down, as a tap does.
        for (int i = 0; i < _pressed.Count; i++)
        {
            into.Release(_pressed[i]);
        }

        _pressed.Clear();
        _inner?.Poll(into, frame);
        Decide(into, frame);
    }

    private void Press(InputSnapshot into, Key key)
    {
        into.Press(key);
        _pressed.Add(key);
        Presses++;
    }

    /// <summary>Lets go of the scene torn down, so nothing of it outlives it here.</summary>
    private void Forget()
    {
        _scene = null;
        _runner = null;
        _turnChoice.Clear();
        _found.Clear();
        _expectUntil = -1;
    }

    private void Decide(InputSnapshot into, int frame)
    {
        Scene scene = _runtime.Scene;
        if (scene != _scene || _runner == null || _runner.IsDestroyed)
        {
            _scene = scene;
            _runner = scene.FindWithTag(Tags.Player)?.GetComponent<PlayerControls>();
            _turnChoice.Clear();
            _expectUntil = -1;
        }

        PlayerControls? p = _runner;

        // Off the road (menus, death screen) the autopilot goes through the screens as a player does.
        if (!_menus.Running(p, frame, out Key menuKey))
        {
            if (menuKey != Key.None)
            {
                Press(into, menuKey);
            }

            return;
        }

        SceneObject me = p.Owner;
        SceneObject? target = p.Target;
        if (target == null)
        {
            return;
        }

        Vec3 pos = me.Position;
        Vec3 f = Flat(target.Forward);
        var r = new Vec3(f.Z, 0f, -f.X);
        float lateral = Vec3.Dot(pos - target.Position, r);
        int lane = Math.Clamp((int)MathF.Round(lateral / M.LaneWidth), -1, 1);
        if (frame < _expectUntil)
        {
            if (lane == _expectedLane)
            {
                _expectUntil = -1;
            }
            else
            {
                lane = _expectedLane;
            }
        }

        float v = MathF.Max(p.speed, 1f);
        Scan(pos, f, r, target.Position, v, out PlayerTurnTrigger? zone, out float zoneAlong);

        if (zone != null && zone.canrotate)
        {
            Turn(into, zone, zoneAlong);
        }
        else if (p.canChangeSlot && frame - _lastLanePress >= 4)
        {
            int want = ChooseLane(lane, v, p.animator != null && p.animator.GetBool("Jump"));
            if (want != lane)
            {
                Press(into, want < lane ? ActionTable.Left.Key : ActionTable.Right.Key);
                _lastLanePress = frame;
                _expectedLane = lane + Math.Sign(want - lane);
                _expectUntil = frame + 20;
                lane = _expectedLane;
            }
        }

        Act(into, p, lane, v);
    }

    /// <summary>Speed at which an obstacle comes toward the runner: a thrown spear, or a walker once it walks.</summary>
    private float Closing(SceneObject o, Vec3 runner)
    {
        ThrowWeapon? spear = o.GetComponent<ThrowWeapon>();
        if (spear != null)
        {
            float dt = _runtime.Time.DeltaTime;
            return spear.isThrow && dt > 0f ? spear._Speed / dt : 0f;
        }

        EnemyMovement? walker = o.GetComponent<EnemyMovement>();
        if (walker != null && Vec3.Distance(o.Position, runner) < walker.SignalDistance + 2f)
        {
            return walker.Speed;
        }

        return 0f;
    }

    private static Vec3 Flat(Vec3 v)
    {
        v.Y = 0f;
        float l = v.Length();
        return l < 1e-6f ? Vec3.UnitZ : v / l;
    }

    /// <summary>Sorts what lies ahead into the three lanes: nearest obstacle of any kind and nearest blocker per lane.</summary>
    private void Scan(Vec3 pos, Vec3 f, Vec3 r, Vec3 centre, float v, out PlayerTurnTrigger? zone, out float zoneAlong)
    {
        for (int i = 0; i < Lanes; i++)
        {
            _firstAny[i] = float.MaxValue;
            _firstBlock[i] = float.MaxValue;
            _firstKind[i] = Kind.None;
            _beside[i] = float.MaxValue;
        }

        zone = null;
        zoneAlong = float.MaxValue;
        Vec3 a = pos - f * 6f - r * 7f;
        Vec3 b = pos + f * LookAhead + r * 7f;
        var box = new Aabb(Vec3.Min(a, b) with { Y = -0.5f }, Vec3.Max(a, b) with { Y = 5f });
        _found.Clear();
        _runtime.Physics.Overlap(box, _found);
        for (int i = 0; i < _found.Count; i++)
        {
            Collider c = _found[i];
            SceneObject o = c.Owner;
            Aabb bb = c.Bounds;
            Vec3 mid = bb.Center;
            float along = Vec3.Dot(mid - pos, f);

            // A cart keeps its pace to meet the runner where its row stands: it is counted there, as a still obstacle.
            LaneRoller? roller = c.IsTrigger ? null : o.GetComponent<LaneRoller>();
            if (roller != null)
            {
                along = Vec3.Dot(roller.MeetingPoint - pos, f);
            }

            if (c.IsTrigger)
            {
                PlayerTurnTrigger? t = o.GetComponent<PlayerTurnTrigger>();
                if (t != null)
                {
                    float ta = Vec3.Dot(o.Position - pos, f);
                    if (zone != null && zone.canrotate)
                    {
                        continue;
                    }

                    if (t.canrotate || (ta > -2f && ta < zoneAlong))
                    {
                        zone = t;
                        zoneAlong = ta;
                    }
                }

                continue;
            }

            if (o.Tag != PropTemplates.HitTag)
            {
                continue;
            }

            Vec3 size = bb.Size;
            float halfDepth = 0.5f * (MathF.Abs(f.X) * size.X + MathF.Abs(f.Z) * size.Z);
            float near = along - halfDepth;
            float far = along + halfDepth;

            // Something coming toward the runner arrives sooner: it is counted at the distance the runner
            // alone would cover in the time it takes to meet it.
            float closing = Closing(o, pos);
            if (closing > 0f && near > 0f)
            {
                near *= v / (v + closing);
                far = near + 2f * halfDepth;
            }
            int l = (int)MathF.Round(Vec3.Dot(mid - centre, r) / M.LaneWidth);
            if (l < -1 || l > 1)
            {
                continue;
            }

            int li = l + 1;
            Kind k = bb.Min.Y > M.RunnerColliderCenter.Y + M.RunnerColliderSize.Y / 2 + M.RunnerOriginHeight - 0.05f ? Kind.Slide
                : bb.Max.Y < M.RunnerOriginHeight + M.RunnerColliderCenter.Y - M.RunnerColliderSize.Y / 2 + M.LowBarrierHeight + 0.3f ? Kind.Jump
                : Kind.Block;
            // Passed: the runner's body (half its depth behind its centre) is clear of it.
            if (far < -M.RunnerColliderSize.Z / 2 - 0.2f)
            {
                continue;
            }

            if (near < 1f)
            {
                // Beside or just ahead: going into this lane now would run into it or bump it.
                _beside[li] = MathF.Min(_beside[li], near);
            }

            if (near < _firstAny[li])
            {
                _firstAny[li] = near;
                _firstKind[li] = k;
            }

            if (k == Kind.Block && near < _firstBlock[li])
            {
                _firstBlock[li] = near;
            }
        }

        _found.Clear();
    }

    /// <summary>
    /// The lane to head for: stay while the lane stays clear long enough, else the clearest lane whose way
    /// there is clear for as long as the runner takes to get there. The decision is made early, well
    /// before the obstacle, so there is time to wait for a neighbouring lane to clear.
    /// </summary>
    private int ChooseLane(int lane, float v, bool airborne)
    {
        float horizon = MathF.Max(DecideAhead, v * DecideSeconds);
        int li = lane + 1;
        if (_firstAny[li] >= horizon)
        {
            return lane;
        }

        int best = lane;
        float bestScore = Score(li, v, airborne);
        for (int cand = -1; cand <= 1; cand++)
        {
            if (cand == lane || !WayClear(lane, cand, v))
            {
                continue;
            }

            float s = Score(cand + 1, v, airborne) - 1.5f * Math.Abs(cand - lane);
            if (s > bestScore + 1f)
            {
                best = cand;
                bestScore = s;
            }
        }

        return best;
    }

    /// <summary>Seconds ahead at which the autopilot starts to choose its lane for what comes.</summary>
    private const float DecideSeconds = 1.5f;

    private const float DecideAhead = 16f;

    /// <summary>Seconds the runner's body stays in a lane it crosses on its way to the next one.</summary>
    private const float CrossingSeconds = 0.35f;

    /// <summary>
    /// Whether the lanes between <paramref name="from"/> and <paramref name="to"/> and the lane itself can be
    /// entered now: nothing beside the runner there, nothing in a crossed lane before the runner is through
    /// it, and nothing in the new lane before the runner has settled in it and can still jump, slide or
    /// keep the forward probe clear.
    /// </summary>
    private bool WayClear(int from, int to, float v)
    {
        int step = Math.Sign(to - from);
        int moves = 0;
        for (int l = from + step; ; l += step)
        {
            moves++;
            int li = l + 1;
            if (_beside[li] < float.MaxValue)
            {
                return false;
            }

            // Crossed lanes (and the new lane, while the runner is moving into it) must be empty until the runner is through.
            float through = v * CrossingSeconds * moves + M.RunnerColliderSize.Z + 0.5f;
            if (_firstAny[li] < through)
            {
                return false;
            }

            if (l == to)
            {
                // Settled in the new lane: a jump or a slide still needs its run-up, and a blocker stays out of the probe's reach.
                float settled = v * M.LaneChangeTime * moves;
                float handle = _firstKind[li] == Kind.Jump ? settled + 0.37f * v : settled + M.ProbeReach + 1.5f;
                return _firstAny[li] >= handle || _firstKind[li] == Kind.None;
            }
        }
    }

    /// <summary>How good a lane is: the distance it stays free, with jump and slide obstacles counted as half a problem.</summary>
    private float Score(int li, float v, bool airborne)
    {
        float any = MathF.Min(_firstAny[li], LookAhead + 10f);
        float block = MathF.Min(_firstBlock[li], LookAhead + 10f);
        return _firstKind[li] switch
        {
            Kind.None => LookAhead + 10f,
            Kind.Block => block,

            // Already in the air: a barrier below is being cleared.
            Kind.Jump when airborne => block,

            // Too close to jump or slide for in time: as bad as a wall.
            Kind.Jump when any < 0.1f * v + 1.5f => any,
            Kind.Slide when any < M.ProbeReach + 0.8f => any,

            // In the air the runner cannot get under a bar.
            Kind.Slide when airborne && any < 0.9f * v => any,
            _ => MathF.Min(block, any + v * 0.6f),
        };
    }

    /// <summary>Jumps or slides for what comes in the runner's own lane.</summary>
    private void Act(InputSnapshot into, PlayerControls p, int lane, float v)
    {
        int li = lane + 1;
        float near = _firstAny[li];
        switch (_firstKind[li])
        {
            case Kind.Jump:
                float jumpAt = 0.37f * v - M.LowBarrierDepth / 2;
                if (near <= jumpAt && near > -0.2f && p.CanJump && !p.jump)
                {
                    Press(into, ActionTable.Jump.Key);
                }

                break;
            case Kind.Slide:
                float slideAt = M.ProbeReach + 1.2f + v * 0.05f;
                if (near <= slideAt && !p.isSliding)
                {
                    Press(into, ActionTable.Slide.Key);
                }

                break;
        }
    }

    /// <summary>Turns once near the junction point; at a side exit it may also run straight on.</summary>
    private void Turn(InputSnapshot into, PlayerTurnTrigger zone, float along)
    {
        if (!_turnChoice.TryGetValue(zone, out int choice))
        {
            bool fork = zone.TrackObjectScript != null && zone.TrackObjectScript.UseMultipleRefPoints && zone.type != PlayerTurnTrigger.Type.Both;
            choice = zone.type switch
            {
                PlayerTurnTrigger.Type.Left => fork && _choices.Next(2) == 0 ? 0 : -1,
                PlayerTurnTrigger.Type.Right => fork && _choices.Next(2) == 0 ? 0 : 1,
                _ => _choices.Next(2) == 0 ? -1 : 1,
            };
            _turnChoice[zone] = choice;
        }

        if (choice != 0 && along <= 2f)
        {
            Press(into, choice < 0 ? ActionTable.Left.Key : ActionTable.Right.Key);
            _turnChoice.Remove(zone);
        }
    }
}
