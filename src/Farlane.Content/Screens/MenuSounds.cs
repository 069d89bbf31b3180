using Farlane.Engine;

namespace Farlane.Content.Screens;

/// <summary>The menus' sound clips, synthesised: the button click, the "stopped" sting as play begins, and a music loop.</summary>
public static class MenuSounds
{
    public const int SampleRate = 22050;

    public const string Click = "click";
    public const string Stopped = "stopped";
    public const string Music = "music";
    public const string Wind = "wind";

    /// <summary>Beats per minute of the music loop.</summary>
    private const float Tempo = 112f;

    // The loop's bass line and melody, one note a beat, in semitones from A3.
    private static readonly int[] Bass = { 0, 0, 7, 7, 5, 5, 3, 3, 0, 0, 7, 7, 10, 10, 7, 7 };
    private static readonly int[] Tune = { 12, 15, 19, 15, 17, 15, 14, 10, 12, 15, 19, 22, 19, 17, 15, 14 };

    /// <summary>Puts the menus' clips in <paramref name="clips"/> (those it lacks) and returns the table.</summary>
    public static Dictionary<string, AudioClip> Ensure(Dictionary<string, AudioClip> clips)
    {
        Add(clips, Click, MakeClick);
        Add(clips, Stopped, MakeStopped);
        Add(clips, Music, MakeMusic);
        Add(clips, Wind, MakeWind);
        return clips;
    }

    private static void Add(Dictionary<string, AudioClip> clips, string name, Func<float[]> make)
    {
        if (!clips.ContainsKey(name))
        {
            clips[name] = new AudioClip(name, make(), SampleRate);
        }
    }

    /// <summary>A short bright tick.</summary>
    public static float[] MakeClick()
    {
        var s = new float[SampleRate * 6 / 100];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            s[i] = MathF.Sin(MathF.Tau * 1400f * t) * MathF.Exp(-t * 90f) * 0.6f;
        }

        return s;
    }

    /// <summary>Two rising notes: off you go.</summary>
    public static float[] MakeStopped()
    {
        var s = new float[SampleRate * 45 / 100];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = t < 0.18f ? 523f : 784f;
            float local = t < 0.18f ? t : t - 0.18f;
            s[i] = Square(f * t) * MathF.Exp(-local * 9f) * 0.25f;
        }

        return s;
    }

    /// <summary>Sixteen beats of a bass and a soft lead that loop without a seam.</summary>
    public static float[] MakeMusic()
    {
        float beat = 60f / Tempo;
        int perBeat = (int)(beat * SampleRate);
        var s = new float[perBeat * Bass.Length];
        for (int i = 0; i < s.Length; i++)
        {
            int n = i / perBeat;
            float local = (i % perBeat) / (float)SampleRate;
            float t = i / (float)SampleRate;
            float bass = Square(Note(Bass[n] - 12) * t) * MathF.Exp(-local * 5f) * 0.16f;
            float lead = MathF.Sin(MathF.Tau * Note(Tune[n]) * t) * MathF.Exp(-local * 3f) * 0.14f;
            float hat = ((i * 1103515245 + 12345) >> 16 & 0xff) / 255f - 0.5f;
            float tick = (i % (perBeat / 2)) < SampleRate / 80 ? hat * 0.08f : 0f;
            s[i] = bass + lead + tick;
        }

        return s;
    }

    /// <summary>Soft rushing air that swells and falls twice a loop: the sound of running fast.</summary>
    public static float[] MakeWind()
    {
        var s = new float[SampleRate * 2];
        uint state = 99;
        float lp = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            float noise = state / (float)uint.MaxValue * 2f - 1f;
            lp += (noise - lp) * 0.05f;
            float swell = 0.6f + 0.4f * MathF.Sin(MathF.Tau * 2f * i / s.Length);
            s[i] = lp * swell * 0.5f;
        }

        return s;
    }

    private static float Note(int semitones) => 220f * MathF.Pow(2f, semitones / 12f);

    private static float Square(float phase) => phase - MathF.Floor(phase) < 0.5f ? 1f : -1f;
}
