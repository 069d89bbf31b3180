namespace Farlane.Engine;

/// <summary>A silent device that remembers what was played: headless runs and tests.</summary>
public sealed class RecordingSoundDevice : ISoundDevice
{
    private readonly Dictionary<int, (AudioClip Clip, bool Loop)> _voices = new();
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
        }

        return id;
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);

    public void SetVolume(int voice, float volume)
    {
    }

    public void Update()
    {
    }
}
