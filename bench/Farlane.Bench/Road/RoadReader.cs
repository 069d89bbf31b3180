using Farlane.Content.Track;
using Farlane.Engine;
using Farlane.Game.Obstacles;
using M = Farlane.Content.Track.TrackMetrics;

namespace Farlane.Bench.Road;

/// <summary>
/// Reads the live road as the runner meets it: the distance run along the runner's path, and each pooled copy
/// the moment it comes in sight ahead on the road, once, put where the runner will meet it. The variety bench
/// and the tests' fairness audit read the road through it, so both count the same obstacles at the same places.
/// It only reads: a run read plays as it would unread.
/// </summary>
public sealed class RoadReader
{
    /// <summary>Copies are read this far ahead, when the road to them is already laid.</summary>
    public const float SightDistance = 32f;

    /// <summary>A step of the runner longer than this is the world moved back to the origin, not road run.</summary>
    private const float LongestStep = 5f;

    /// <summary>The copies already read, each at the place of its piece (a pooled copy laid again is read again).</summary>
    private readonly HashSet<(SceneObject, Vec3)> _known = new();

    private Vec3 _last;

    /// <summary>Distance run along the runner's path since the last <see cref="Restart"/>.</summary>
    public float Travel { get; private set; }

    /// <summary>Starts a new line of road from where the runner stands: nothing read yet, nothing run.</summary>
    public void Restart(Vec3 position)
    {
        _known.Clear();
        Travel = 0f;
        _last = position;
    }

    /// <summary>Adds the runner's step since the last call to the distance run.</summary>
    public void Follow(Vec3 position)
    {
        Vec3 d = position - _last;
        d.Y = 0f;
        _last = position;
        if (d.Length() < LongestStep)
        {
            Travel += d.Length();
        }
    }

    /// <summary>
    /// Adds to <paramref name="into"/> each copy of the pools (of the obstacle pools alone when
    /// <paramref name="obstaclesOnly"/>) that has come in sight since the last look, in the pools' order: a copy on a
    /// piece that runs the runner's way, ahead of the runner within <see cref="SightDistance"/>, and on the road.
    /// </summary>
    public void Look(PropPoolManager pools, Vec3 position, SceneObject target, bool obstaclesOnly, List<Sighting> into)
    {
        Vec3 f = Flat(target.Forward);
        Vec3 r = Right(f);
        for (int pool = 0; pool < pools.pObstacle.Count; pool++)
        {
            if (obstaclesOnly && !ObstacleCatalogue.IsObstaclePool(pool))
            {
                continue;
            }

            foreach (SceneObject o in pools.pObstacle[pool].pools)
            {
                if (!o.ActiveInHierarchy || o.Parent == null)
                {
                    continue;
                }

                SceneObject piece = Root(o);
                if (Vec3.Dot(Flat(piece.Forward), f) < 0.99f)
                {
                    continue;
                }

                // A cart comes in sight with its row: where the runner will meet it.
                LaneRoller? roller = o.GetComponent<LaneRoller>();
                Vec3 at = roller?.MeetingPoint ?? o.Position;
                float ahead = Vec3.Dot(at - position, f);
                float lateral = Vec3.Dot(o.Position - target.Position, r);
                if (ahead < 0f || ahead > SightDistance || MathF.Abs(lateral) > M.RoadHalfWidth || !_known.Add((o, piece.Position)))
                {
                    continue;
                }

                // Its place on the line: the middle of its box (a cart's meeting point), half its box's length either side.
                BoxCollider? box = o.GetComponent<BoxCollider>() ?? o.GetComponentInChildren<BoxCollider>();
                float half = 1f;
                float along = Travel + ahead;
                if (box != null)
                {
                    Aabb b = box.Bounds;
                    half = 0.5f * (MathF.Abs(f.X) * b.Size.X + MathF.Abs(f.Z) * b.Size.Z);
                    along = Travel + Vec3.Dot((roller != null ? at : b.Center) - position, f);
                }

                into.Add(new Sighting(pool, o, piece, lateral, along, half, roller));
            }
        }
    }

    /// <summary>The road's right hand for a flat forward direction.</summary>
    public static Vec3 Right(Vec3 flatForward) => new(flatForward.Z, 0f, -flatForward.X);

    /// <summary>The piece of road a copy is laid on: its topmost parent.</summary>
    public static SceneObject Root(SceneObject o)
    {
        while (o.Parent != null)
        {
            o = o.Parent;
        }

        return o;
    }

    /// <summary>A direction laid flat on the ground, of length one (straight ahead when it stands upright).</summary>
    public static Vec3 Flat(Vec3 v)
    {
        v.Y = 0f;
        float l = v.Length();
        return l < 1e-6f ? Vec3.UnitZ : v / l;
    }
}
