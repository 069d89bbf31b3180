using Farlane.Engine;

namespace Farlane.Game.Score;

/// <summary>
/// Lives on the runner and keeps the obstacles the invincibility shield cleared. Each comes back once the
/// runner is well past it, also after the shield has gone, so no pooled obstacle is left without its parts
/// and none reappears in front of the runner.
/// </summary>
public class ClearedObstacles : Behaviour
{
    // Room for more obstacles than a shield's run clears before they come back, so clearing never grows the list.
    private const int ClearedRoom = 64;

    private readonly List<(SceneObject Obj, SceneObject? Parent, float Behind)> _cleared = new(ClearedRoom);

    public int Count => _cleared.Count;

    public void Clear(SceneObject obstacle, float restoreBehind)
    {
        obstacle.SetActive(false);
        _cleared.Add((obstacle, obstacle.Parent, restoreBehind));
    }

    protected override void Update()
    {
        Vec3 pos = Owner.Position;
        Vec3 fwd = Owner.Forward;
        for (int i = _cleared.Count - 1; i >= 0; i--)
        {
            (SceneObject o, SceneObject? parent, float behind) = _cleared[i];
            if (o.IsDestroyed)
            {
                _cleared.RemoveAt(i);
                continue;
            }

            // A cleared copy is free in its pool: once a seeder has placed it again, or its piece has been
            // recycled, it belongs to them. Switching it on then would leave a stray obstacle on the road
            // (or inside a pooled piece) that no pool counts as free again.
            if (o.ActiveSelf || o.Parent != parent || (parent != null && !parent.ActiveInHierarchy))
            {
                _cleared.RemoveAt(i);
                continue;
            }

            // Behind the runner, or left far away (a turn took the runner another way).
            Vec3 d = o.Position - pos;
            if (Vec3.Dot(d, fwd) < -behind || d.Length() > behind * 4f)
            {
                o.SetActive(true);
                _cleared.RemoveAt(i);
            }
        }
    }
}
