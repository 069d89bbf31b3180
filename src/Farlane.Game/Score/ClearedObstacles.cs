using Farlane.Engine;

namespace Farlane.Game.Score;

/// <summary>
/// Lives on the runner and keeps the obstacles the invincibility shield cleared. Each comes back once the
/// runner is well past it, also after the shield has gone, so no pooled obstacle is left without its parts
/// and none reappears in front of the runner.
/// </summary>
public class ClearedObstacles : Behaviour
{
    private readonly List<(SceneObject Obj, float Behind)> _cleared = new();

    public int Count => _cleared.Count;

    public void Clear(SceneObject obstacle, float restoreBehind)
    {
        obstacle.SetActive(false);
        _cleared.Add((obstacle, restoreBehind));
    }

    protected override void Update()
    {
        Vec3 pos = Owner.Position;
        Vec3 fwd = Owner.Forward;
        for (int i = _cleared.Count - 1; i >= 0; i--)
        {
            (SceneObject o, float behind) = _cleared[i];
            if (o.IsDestroyed)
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
