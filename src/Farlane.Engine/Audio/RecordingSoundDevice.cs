namespace Farlane.Engine;

/// <summary>A silent device that remembers what was played: headless runs and tests.</summary>
public sealed class RecordingSoundDevice : ISoundDevice
{
    private readonly Dictionary<int, (AudioClip Clip, bool Loop)> _voices = new();
    private int _next;

    public List<(string Clip, float Volume, bool Loop)> Played { get; } = new();

    public bool Available => true;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (Played.Count < 10_000)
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
