using Farlane.Engine;

namespace Farlane.Game.Score;

/// <summary>
/// The protection the invincibility effect brings: while its object is shown, obstacles tagged "Hit"
/// that come within reach ahead of the runner are cleared out of the way before any hit detector sees
/// them. A cleared obstacle is put back once the runner is well past it, so a pooled copy is whole the
/// next time it is placed.
/// </summary>
public class InvincibilityShield : Behaviour
{
    /// <summary>How far ahead of the runner obstacles are cleared; more than the forward probe's 5 units.</summary>
    public float Reach = 9f;

    /// <summary>Half the width of the cleared band, across all three lanes.</summary>
    public float HalfWidth = 4f;

    /// <summary>Distance behind the runner at which cleared obstacles come back.</summary>
    public float RestoreBehind = 25f;

    public int ClearedCount { get; private set; }

    private readonly List<Collider> _found = new();
    private SceneObject? _runner;
    private ClearedObstacles? _keeper;

    protected override void OnEnable()
    {
        _runner ??= Scene.FindWithTag("Player");
        if (_runner != null)
        {
            _keeper ??= _runner.GetComponent<ClearedObstacles>() ?? _runner.AddComponent<ClearedObstacles>();
        }

        // A revival shows the shield in front of the obstacle that killed the runner: clear at once,
        // before the next physics step's probe.
        Sweep();
    }

    protected override void FixedUpdate() => Sweep();

    private void Sweep()
    {
        if (_runner == null || _keeper == null)
        {
            return;
        }

        Vec3 pos = _runner.Position;
        Vec3 fwd = _runner.Forward;
        Vec3 right = _runner.Right;
        Vec3 a = pos - right * HalfWidth + new Vec3(0, -0.5f, 0);
        Vec3 b = pos + fwd * Reach + right * HalfWidth + new Vec3(0, 3f, 0);
        var box = new Aabb(Vec3.Min(a, b), Vec3.Max(a, b));
        _found.Clear();
        Physics.Overlap(box, _found);
        for (int i = 0; i < _found.Count; i++)
        {
            SceneObject o = _found[i].Owner;
            if (o.Tag != "Hit" || !o.ActiveInHierarchy || o.IsChildOf(_runner))
            {
                continue;
            }

            // Only what lies ahead: contacts beside or behind the runner are left alone.
            if (Vec3.Dot(o.Position - pos, fwd) < -1f)
            {
                continue;
            }

            _keeper.Clear(o, RestoreBehind);
            ClearedCount++;
        }

        _found.Clear();
    }
}
