using Farlane.Engine;

namespace Farlane.Desktop.Audio;

/// <summary>
/// One game's way to the shared sound device, when two games share the window: the player's game and a
/// replay being watched. It knows the voices its game started, so it can silence them all while the game
/// is held (each keeps its own volume for when it sounds again) and stop them all when the game is left.
/// </summary>
public sealed class SoundGate : ISoundDevice
{
    private readonly ISoundDevice _device;
    private readonly Dictionary<int, float> _voices = new();
    private readonly List<int> _ended = new();
    private bool _muted;

    public SoundGate(ISoundDevice device)
    {
        _device = device;
    }

    public bool Available => _device.Available;

    /// <summary>Voices of this game that still sound or loop.</summary>
    public int Voices => _voices.Count;

    /// <summary>While set, every voice of this game plays at volume 0; cleared, each has its own volume back.</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            if (_muted == value)
            {
                return;
            }

            _muted = value;
            foreach (KeyValuePair<int, float> v in _voices)
            {
                _device.SetVolume(v.Key, value ? 0f : v.Value);
            }
        }
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        int voice = _device.Play(clip, _muted ? 0f : volume, loop);
        if (voice != 0)
        {
            _voices[voice] = volume;
        }

        return voice;
    }

    public void Stop(int voice)
    {
        _voices.Remove(voice);
        _device.Stop(voice);
    }

    public bool IsPlaying(int voice) => _device.IsPlaying(voice);

    public void SetVolume(int voice, float volume)
    {
        if (_voices.ContainsKey(voice))
        {
            _voices[voice] = volume;
        }

        _device.SetVolume(voice, _muted ? 0f : volume);
    }

    /// <summary>Feeds the device's streams and forgets the voices that ended.</summary>
    public void Update()
    {
        _device.Update();
        _ended.Clear();
        foreach (int voice in _voices.Keys)
        {
            if (!_device.IsPlaying(voice))
            {
                _ended.Add(voice);
            }
        }

        for (int i = 0; i < _ended.Count; i++)
        {
            _voices.Remove(_ended[i]);
        }
    }

    /// <summary>Stops every voice of this game: it is left, and nothing of it may go on sounding.</summary>
    public void StopAll()
    {
        foreach (int voice in _voices.Keys)
        {
            _device.Stop(voice);
        }

        _voices.Clear();
    }
}
