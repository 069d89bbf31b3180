namespace Farlane.Engine;

/// <summary>
/// Moves its object along a route of waypoints at a steady speed in scaled time. The waypoints are
/// objects, so a route authored inside a template moves with each copy of it. <see cref="Reset"/>
/// starts the route again from its first point.
/// </summary>
public sealed class WaypointFollower : Behaviour
{
    /// <summary>The route, in order. Their world positions are read as the object goes, so they may move.</summary>
    public List<SceneObject> Waypoints { get; } = new();

    /// <summary>Units per second along the route.</summary>
    public float Speed { get; set; } = 5f;

    /// <summary>Go round again from the first point after the last one.</summary>
    public bool Loop { get; set; }

    /// <summary>Turn the object's forward toward the point it is heading for.</summary>
    public bool FaceMovement { get; set; }

    /// <summary>The waypoint the object is heading for.</summary>
    public int CurrentIndex { get; private set; }

    /// <summary>The last point was reached on a route that does not loop.</summary>
    public bool Finished { get; private set; }

    /// <summary>Puts the object back at the first point and starts the route from there.</summary>
    public void Reset()
    {
        CurrentIndex = 0;
        Finished = false;
        if (Waypoints.Count > 0 && Waypoints[0] != null)
        {
            Owner.Position = Waypoints[0].Position;
            CurrentIndex = Waypoints.Count > 1 ? 1 : 0;
            Finished = Waypoints.Count == 1 && !Loop;
        }
    }

    protected override void Update()
    {
        if (Finished || Waypoints.Count == 0)
        {
            return;
        }

        float budget = Speed * Time.DeltaTime;
        Vec3 pos = Owner.Position;

        // Several points may be passed in one long frame; the bound keeps a route of coincident points from spinning.
        for (int guard = 0; guard <= Waypoints.Count && budget > 0f; guard++)
        {
            SceneObject? wp = Waypoints[CurrentIndex];
            if (wp == null)
            {
                Advance();
                if (Finished)
                {
                    break;
                }

                continue;
            }

            Vec3 goal = wp.Position;
            Vec3 d = goal - pos;
            float len = d.Length();
            if (FaceMovement && len > 1e-4f)
            {
                Owner.Forward = d;
            }

            if (len > budget)
            {
                pos += d / len * budget;
                break;
            }

            pos = goal;
            budget -= len;
            Advance();
            if (Finished)
            {
                break;
            }
        }

        Owner.Position = pos;
    }

    private void Advance()
    {
        if (CurrentIndex + 1 < Waypoints.Count)
        {
            CurrentIndex++;
        }
        else if (Loop)
        {
            CurrentIndex = 0;
        }
        else
        {
            Finished = true;
        }
    }
}
