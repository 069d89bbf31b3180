/*
 * Integrates a velocity for each piece registered through Add, frame by frame, and destroys the
 * owner once Lifetime seconds have built up.
 */
using Farlane.Engine;

namespace Farlane.Content.Art;

/// <summary>Throws its child pieces apart under gravity, then removes itself.</summary>
public sealed class Burst : Behaviour
{
    private readonly List<SceneObject> _pieces = new();
    /// <summary>
    /// Runs parallel to _pieces: index i in both lists means the same piece, so entries go in
    /// together through Add.
    /// </summary>
    private readonly List<Vec3> _velocities = new();
    private float _age;

    public float Lifetime = 1f;

    public void Add(SceneObject piece, Vec3 velocity)
    {
        _pieces.Add(piece);
        _velocities.Add(velocity);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        _age += dt;
        for (int i = 0; i < _pieces.Count; i++)
        {
            // Gravity changes the velocity before the position uses it.
            Vec3 v = _velocities[i] + new Vec3(0f, -20f, 0f) * dt;
            _velocities[i] = v;
            _pieces[i].LocalPosition += v * dt;
            _pieces[i].Rotate(360f * dt, 200f * dt, 0f);
        }

        if (_age >= Lifetime)
        {
            Scene.Destroy(Owner);
        }
    }
}
