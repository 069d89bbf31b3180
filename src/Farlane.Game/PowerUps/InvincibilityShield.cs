using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Runner;
using Farlane.Game.Score;

namespace Farlane.Game.PowerUps;

/// <summary>
/// The protection the invincibility effect brings: obstacles tagged "Hit" that come within reach ahead of
/// the runner are cleared out of the way before any hit detector sees them. A cleared obstacle is put back
/// once the runner is well past it, so a pooled copy is whole the next time it is placed.
/// On its own the shield protects while its object is shown. Held by the runner's power-up keeper, it
/// protects for as long as the keeper says, also while the effect object it rides on blinks off.
/// </summary>
public class InvincibilityShield : Behaviour
{
    /// <summary>
    /// How far ahead of the runner obstacles are cleared, more than the forward probe's reach; one physics
    /// step's run at the runner's speed is added, so the probe never gets there first however fast it runs.
    /// </summary>
    public float Reach = 9f;

    /// <summary>Half the width of the cleared band, across all three lanes.</summary>
    public float HalfWidth = 4f;

    /// <summary>
    /// How far below the runner's origin the band reaches: down to the road from the top of a jump (two units
    /// above a running height of one), so a runner that comes down onto a low barrier finds it cleared.
    /// </summary>
    public float Below = 3.5f;

    /// <summary>Distance behind the runner at which cleared obstacles come back.</summary>
    public float RestoreBehind = 25f;

    public int ClearedCount { get; private set; }

    // Room for more contacts than a sweep of the cleared band meets, so sweeping never grows the list.
    private const int ContactRoom = 64;

    private readonly List<Collider> _found = new(ContactRoom);
    private SceneObject? _runner;
    private ClearedObstacles? _keeper;
    private PlayerControls? _controls;
    private PlayerPoweUpsUGUI? _holder;

    /// <summary>The power-up keeper that decides from now on when the shield protects.</summary>
    public PlayerPoweUpsUGUI? Holder => _holder;

    /// <summary>Hands the decision of when to protect to the runner's power-up keeper, which then sweeps.</summary>
    public void HoldBy(PlayerPoweUpsUGUI keeper) => _holder = keeper;

    protected override void OnEnable()
    {
        // A revival shows the shield in front of the obstacle that killed the runner: clear at once,
        // before the next physics step's probe.
        if (_holder == null)
        {
            Sweep();
        }
    }

    protected override void FixedUpdate()
    {
        if (_holder == null)
        {
            Sweep();
        }
    }

    /// <summary>Clears the obstacles within reach ahead of the runner now.</summary>
    public void Sweep()
    {
        if (_runner == null)
        {
            _runner = Scene.FindWithTag(Tags.Player);
            if (_runner == null)
            {
                return;
            }

            _keeper = _runner.GetComponent<ClearedObstacles>() ?? _runner.AddComponent<ClearedObstacles>();
            _controls = _runner.GetComponent<PlayerControls>();
        }

        Vec3 pos = _runner.Position;
        Vec3 fwd = _runner.Forward;
        Vec3 right = _runner.Right;
        float reach = Reach + MathF.Abs(_controls?.speed ?? 0f) * Time.FixedDeltaTime;
        Vec3 a = pos - right * HalfWidth + new Vec3(0, -Below, 0);
        Vec3 b = pos + fwd * reach + right * HalfWidth + new Vec3(0, 3f, 0);
        var box = new Aabb(Vec3.Min(a, b), Vec3.Max(a, b));
        _found.Clear();
        Physics.Overlap(box, _found);
        for (int i = 0; i < _found.Count; i++)
        {
            SceneObject o = _found[i].Owner;
            if (o.Tag != Tags.Hit || !o.ActiveInHierarchy || o.IsChildOf(_runner))
            {
                continue;
            }

            // Only what lies ahead: contacts beside or behind the runner are left alone.
            if (Vec3.Dot(o.Position - pos, fwd) < -1f)
            {
                continue;
            }

            _keeper!.Clear(o, RestoreBehind);
            ClearedCount++;
        }

        _found.Clear();
    }
}
