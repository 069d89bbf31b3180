using Farlane.Engine;

namespace Farlane.Content.Art;

/// <summary>Removes its object a while after it was made: thrown projectiles that have flown past.</summary>
public sealed class Expire : Behaviour
{
    public float Seconds = 3f;

    private float _age;

    protected override void Update()
    {
        _age += Time.DeltaTime;
        if (_age >= Seconds)
        {
            Scene.Destroy(Owner);
        }
    }
}
