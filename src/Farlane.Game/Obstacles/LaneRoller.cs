using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Runner;

namespace Farlane.Game.Obstacles;

/// <summary>
/// An obstacle that rolls down its own lane toward the runner (along its forward, which faces the runner), at
/// <see cref="Speed"/>, for <see cref="Travel"/> units before the runner meets it and as far again after. It
/// is laid <see cref="Travel"/> ahead of its row's place and starts rolling when the runner, at its speed of
/// the moment, is as far off as makes the two meet at that place: the runner meets it where its row stands,
/// as it would a still obstacle, only sooner in the runner's own time than the roll alone suggests; the road's
/// spacing is kept at every speed. It never leaves its lane. It moves by the physics step, never by frame time,
/// so a replay rolls it the same way.
/// </summary>
public class LaneRoller : Behaviour
{
    /// <summary>Units a second down the lane.</summary>
    public float Speed = 7f;

    /// <summary>Units rolled before the meeting (and, at most, after it).</summary>
    public float Travel = 9f;

    private float _rolled;
    private bool _rolling;
    private PlayerControls? _runner;

    /// <summary>Whether it has started rolling.</summary>
    public bool Rolling => _rolling;

    /// <summary>Units rolled since it was laid.</summary>
    public float Rolled => _rolled;

    /// <summary>Whether it still rolls or is yet to: the speed it closes with the runner at.</summary>
    public bool Moving => _rolled < 2f * Travel;

    /// <summary>Where the runner meets it: its row's place while it has not reached it, where it is after.</summary>
    public Vec3 MeetingPoint => Owner.Position + Owner.Forward * MathF.Max(0f, Travel - _rolled);

    protected override void OnEnable()
    {
        // A pooled copy laid again starts from its new place, still.
        _rolled = 0f;
        _rolling = false;
        _speed = 0f;
    }

    protected override void FixedUpdate()
    {
        if (_rolled >= 2f * Travel)
        {
            return;
        }

        if (_runner == null || _runner.IsDestroyed)
        {
            _runner = Scene.FindWithTag(Tags.Player)?.GetComponent<PlayerControls>();
            if (_runner == null)
            {
                return;
            }
        }

        if (_runner.CurrentGameState != PlayerControls.GameState.Playing || _runner.dead)
        {
            return;
        }

        float dt = Time.DeltaTime;
        Vec3 to = _runner.Owner.Position - Owner.Position;
        Vec3 f = Owner.Forward;
        float ahead = to.X * f.X + to.Z * f.Z;
        float v = MathF.Max(_runner.speed, 1f);
        float left = Travel - _rolled;
        if (!_rolling)
        {
            float lateral = MathF.Abs(to.X * f.Z - to.Z * f.X);
            float wake = left * (v + Speed) / Speed;
            if (ahead <= 0f || ahead > wake || lateral > WakeWidth)
            {
                return;
            }

            _rolling = true;
        }

        // Until the meeting its pace follows the runner's, so a runner that speeds up or slows down (a fast run, a
        // bridge) still meets it at its row's place; after the meeting it rolls on at its own speed.
        _speed = Speed;
        if (left > 0f)
        {
            float runnerLeft = ahead - left;
            _speed = runnerLeft > 0.01f ? Math.Clamp(left * v / runnerLeft, 0f, MostSpeed * Speed) : MostSpeed * Speed;
        }

        float step = MathF.Min(_speed * dt, 2f * Travel - _rolled);
        Owner.Position += Owner.Forward * step;
        _rolled += step;
    }

    private float _speed;

    /// <summary>The most its pace goes up to keep the meeting where its row stands, times its own speed.</summary>
    private const float MostSpeed = 3f;

    /// <summary>Units a second it rolls at now (0 before it starts and after it stops).</summary>
    public float CurrentSpeed => _rolling && Moving ? _speed : 0f;

    /// <summary>The runner wakes it only from its own road, not from a road beside it across a turn.</summary>
    private const float WakeWidth = 6f;
}
