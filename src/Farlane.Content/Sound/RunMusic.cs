using Farlane.Content.Track;
using Farlane.Engine;
using Farlane.Game.Runner;

namespace Farlane.Content.Sound;

/// <summary>
/// The music follows the run: each world has its own loop, and a beat and then an arpeggio come in as the run climbs
/// the speed levels; under the death screen and the pause card it all ducks. Its layers are loops of one length
/// started together, so they stay in step and only their volumes move. The music volume the player set (the
/// holder's) is the top of every layer.
/// </summary>
public sealed class RunMusic : Behaviour
{
    /// <summary>What the music keeps under the death screen and the pause card.</summary>
    public const float DuckedShare = 0.3f;

    /// <summary>Share per second of the way to the new volumes: a bar or two to come in, quicker to duck.</summary>
    public const float FadeRate = 1.5f;

    public const float DuckRate = 6f;

    /// <summary>The beat comes in from this speed level, the arpeggio from this share of the schedule's levels.</summary>
    public int DrumsFromLevel = 1;

    public float ArpFromShare = 0.6f;

    /// <summary>Holds the music volume the settings set; it plays nothing itself.</summary>
    public SoundSource? Holder;

    /// <summary>One loop per world, in the track stream's order; later worlds take them round again.</summary>
    public List<SoundSource> Worlds = new();

    public SoundSource? Drums;
    public SoundSource? Arp;
    public PlayerControls? Controls;
    public SceneObject? DeathScreen;
    public SceneObject? PauseCard;

    private WorldAtmosphere? _atmosphere;
    private float _duck = 1f;
    private float _drums;
    private float _arp;
    private readonly List<float> _worlds = new();

    /// <summary>The share of the set volume each layer stands at now (tests read them).</summary>
    public float WorldShare(int world) => _worlds[world];

    public float DrumsShare => _drums;

    public float ArpShare => _arp;

    /// <summary>1 in the clear, <see cref="DuckedShare"/> under the death screen or the pause card.</summary>
    public float Duck => _duck;

    /// <summary>The world whose loop leads now.</summary>
    public int WorldPlaying { get; private set; }

    protected override void Start()
    {
        _atmosphere = Scene.FindComponent<WorldAtmosphere>();
        foreach (SoundSource _ in Worlds)
        {
            _worlds.Add(0f);
        }

        if (_worlds.Count > 0)
        {
            _worlds[0] = 1f;
        }

        Apply();
    }

    protected override void Update()
    {
        // Real time: the pause card stops the game's clock, and the music must still duck under it.
        float dt = Time.UnscaledDeltaTime;
        bool inRun = Controls != null && Controls.CurrentGameState != PlayerControls.GameState.Stopped;
        int level = Controls?.SpeedLevel ?? 0;
        int levels = Math.Max(1, (Controls?.SpeedDist.Count ?? 1) - 1);
        WorldPlaying = Worlds.Count == 0 ? 0 : (_atmosphere?.World ?? 0) % Worlds.Count;
        bool ducked = (DeathScreen?.ActiveInHierarchy ?? false) || (PauseCard?.ActiveInHierarchy ?? false);
        _duck = Ease(_duck, ducked ? DuckedShare : 1f, DuckRate * dt);
        _drums = Ease(_drums, inRun && level >= DrumsFromLevel ? 1f : 0f, FadeRate * dt);
        _arp = Ease(_arp, inRun && level >= ArpFromShare * levels ? 1f : 0f, FadeRate * dt);
        for (int i = 0; i < _worlds.Count; i++)
        {
            _worlds[i] = Ease(_worlds[i], i == WorldPlaying ? 1f : 0f, FadeRate * dt);
        }

        Apply();
    }

    private static float Ease(float from, float to, float t) => Mathx.Lerp(from, to, t);

    private void Apply()
    {
        float top = (Holder?.Volume ?? 1f) * _duck;
        for (int i = 0; i < Worlds.Count; i++)
        {
            Set(Worlds[i], top * _worlds[i]);
        }

        Set(Drums, top * _drums);
        Set(Arp, top * _arp * 0.8f);
    }

    private static void Set(SoundSource? layer, float volume)
    {
        // Only a change a listener could hear goes to the device.
        if (layer != null && MathF.Abs(layer.Volume - volume) > 0.002f)
        {
            layer.FadeTo(volume);
        }
    }
}
