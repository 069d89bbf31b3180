using Farlane.Content.Art;
using Farlane.Engine;
using Farlane.Game.World;

namespace Farlane.Content.Track;

/// <summary>
/// Eases the sky, fog and light toward the colours of the world whose piece the runner is on, so that a
/// world switch is seen as the runner enters the new world's road.
/// </summary>
public sealed class WorldAtmosphere : Behaviour, IRunnerWorld
{
    /// <summary>Share per second of the way to the new colours.</summary>
    public const float BlendRate = 0.8f;

    /// <summary>The look of each of the track stream's worlds, in its order.</summary>
    public List<WorldLook> Looks = new();

    private WorldManager? _stream;
    private SceneObject? _lastTarget;
    private int _world;

    /// <summary>The world whose road the runner is on (its index in the track stream's worlds).</summary>
    public int World => _world;

    public int WorldCount => Looks.Count;

    public string WorldName(int world) => Looks[world].Name;

    protected override void Start()
    {
        _stream = Owner.GetComponent<WorldManager>();
        if (Looks.Count > 0)
        {
            Apply(Looks[0], 1f);
        }
    }

    protected override void Update()
    {
        if (_stream == null || Looks.Count == 0)
        {
            return;
        }

        SceneObject? target = _stream.CurrentTarget;
        if (target != _lastTarget)
        {
            _lastTarget = target;
            int w = WorldOf(target);
            if (w >= 0)
            {
                _world = w;
            }
        }

        Apply(Looks[Math.Min(_world, Looks.Count - 1)], Time.DeltaTime * BlendRate);
    }

    /// <summary>The world whose pool holds the piece of <paramref name="target"/>, or −1 (a piece standing in the scene).</summary>
    private int WorldOf(SceneObject? target)
    {
        SceneObject? piece = target;
        while (piece?.Parent != null)
        {
            piece = piece.Parent;
        }

        if (_stream == null || piece == null)
        {
            return -1;
        }

        List<World> worlds = _stream.Worlds;
        for (int i = 0; i < worlds.Count; i++)
        {
            List<Tracks> tracks = worlds[i].tracks;
            for (int t = 0; t < tracks.Count; t++)
            {
                if (tracks[t].pools.Contains(piece))
                {
                    return i;
                }
            }
        }

        return -1;
    }

    private void Apply(WorldLook look, float t)
    {
        RenderSettings r = Scene.Render;
        r.Sky = Color.Lerp(r.Sky, look.Sky, t);
        r.FogColor = Color.Lerp(r.FogColor, look.Fog, t);
        r.Ambient = Color.Lerp(r.Ambient, look.Ambient, t);
        r.LightColor = Color.Lerp(r.LightColor, look.Light, t);
    }
}
