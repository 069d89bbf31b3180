namespace Farlane.Engine;

/// <summary>A silent device that remembers what was played: headless runs and tests.</summary>
public sealed class RecordingSoundDevice : ISoundDevice
{
    private readonly Dictionary<int, (AudioClip Clip, bool Loop)> _voices = new();
    private readonly Dictionary<int, float> _loopVolumes = new();
    private int _next;

    public List<(string Clip, float Volume, bool Loop)> Played { get; } = new();

    /// <summary>The most plays <see cref="Played"/> keeps; 0 keeps none, for runs that must not allocate as they play.</summary>
    public int MaxPlaysKept { get; init; } = 10_000;

    public bool Available => true;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (Played.Count < MaxPlaysKept)
        {
            Played.Add((clip.Name, volume, loop));
        }

        int id = ++_next;
        if (loop)
        {
            _voices[id] = (clip, loop);
            _loopVolumes[id] = volume;
        }

        return id;
    }

    public void Stop(int voice)
    {
        _voices.Remove(voice);
        _loopVolumes.Remove(voice);
    }

    /// <summary>The loudest playing loop of the clip named, as the device was last told (0 when none plays).</summary>
    public float LoopVolume(string clip)
    {
        float most = 0f;
        foreach (KeyValuePair<int, (AudioClip Clip, bool Loop)> v in _voices)
        {
            if (v.Value.Clip.Name == clip)
            {
                most = MathF.Max(most, _loopVolumes[v.Key]);
            }
        }

        return most;
    }

    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);

    public void SetVolume(int voice, float volume)
    {
        if (_loopVolumes.ContainsKey(voice))
        {
            _loopVolumes[voice] = volume;
        }
    }

    public void Update()
    {
    }
}
