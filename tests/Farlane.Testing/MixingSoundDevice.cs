using Farlane.Engine;

namespace Farlane.Testing;

/// <summary>
/// A sound device for tests that mixes what the game plays into one track, as a loudspeaker would hear it, frame by
/// frame of game time (<see cref="Advance"/>), and writes it as a 16-bit mono WAV file. The tests listen to the file.
/// </summary>
public sealed class MixingSoundDevice : ISoundDevice
{
    public const int SampleRate = 22050;

    private sealed class Voice
    {
        public required float[] Samples;
        public int At;
        public float Volume;
        public bool Loop;
    }

    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<float> _mix = new();
    private int _next;

    public bool Available => true;

    /// <summary>Seconds mixed so far.</summary>
    public float Seconds => _mix.Count / (float)SampleRate;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        int id = ++_next;
        _voices[id] = new Voice { Samples = clip.Samples, Volume = volume, Loop = loop };
        return id;
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out Voice? v))
        {
            v.Volume = volume;
        }
    }

    public void Update()
    {
    }

    /// <summary>Mixes the next <paramref name="seconds"/> of every playing voice onto the track.</summary>
    public void Advance(float seconds)
    {
        int n = (int)MathF.Round(seconds * SampleRate);
        int start = _mix.Count;
        for (int i = 0; i < n; i++)
        {
            _mix.Add(0f);
        }

        var ended = new List<int>();
        foreach ((int id, Voice v) in _voices)
        {
            for (int i = 0; i < n; i++)
            {
                if (v.At >= v.Samples.Length)
                {
                    if (!v.Loop || v.Samples.Length == 0)
                    {
                        ended.Add(id);
                        break;
                    }

                    v.At = 0;
                }

                _mix[start + i] += v.Samples[v.At++] * v.Volume;
            }
        }

        foreach (int id in ended)
        {
            _voices.Remove(id);
        }
    }

    public void WriteWav(string path)
    {
        using var w = new BinaryWriter(File.Create(path));
        int bytes = _mix.Count * 2;
        w.Write("RIFF"u8);
        w.Write(36 + bytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(SampleRate);
        w.Write(SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(bytes);
        foreach (float s in _mix)
        {
            w.Write((short)(Math.Clamp(s, -1f, 1f) * short.MaxValue));
        }
    }

    /// <summary>The samples of a 16-bit mono WAV file, as <see cref="WriteWav"/> writes them.</summary>
    public static float[] ReadWav(string path)
    {
        byte[] b = File.ReadAllBytes(path);
        int count = BitConverter.ToInt32(b, 40) / 2;
        var s = new float[count];
        for (int i = 0; i < count; i++)
        {
            s[i] = BitConverter.ToInt16(b, 44 + i * 2) / (float)short.MaxValue;
        }

        return s;
    }

    /// <summary>How strongly <paramref name="hz"/> sounds in the samples from <paramref name="from"/> seconds for <paramref name="length"/> seconds.</summary>
    public static float Loudness(float[] samples, float from, float length, float hz)
    {
        int a = Math.Max(0, (int)(from * SampleRate));
        int n = Math.Min(samples.Length - a, (int)(length * SampleRate));
        double re = 0, im = 0;
        for (int i = 0; i < n; i++)
        {
            double p = 2 * Math.PI * hz * i / SampleRate;
            re += samples[a + i] * Math.Cos(p);
            im += samples[a + i] * Math.Sin(p);
        }

        return n <= 0 ? 0f : (float)(Math.Sqrt(re * re + im * im) / n);
    }
}
