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

    /// <summary>The layers of the run's music, each as long as <see cref="Music"/> and started with it, so they stay in step.</summary>
    public const string MusicCanyon = "music-canyon";
    public const string MusicDrums = "music-drums";
    public const string MusicArp = "music-arp";

    // The canyon's loop: the same bars in a darker key, with a lower, sparser tune.
    private static readonly int[] CanyonBass = { -2, -2, 5, 5, 3, 3, 1, 1, -2, -2, 5, 5, 8, 8, 5, 5 };
    private static readonly int[] CanyonTune = { 10, 13, 10, 8, 13, 12, 8, 5, 10, 13, 17, 15, 13, 12, 10, 8 };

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
        Add(clips, MusicCanyon, MakeCanyonMusic);
        Add(clips, MusicDrums, MakeDrums);
        Add(clips, MusicArp, MakeArp);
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

    /// <summary>The canyon's loop: the meadow's bars a tone lower in a minor key, a hollow lead.</summary>
    public static float[] MakeCanyonMusic()
    {
        float beat = 60f / Tempo;
        int perBeat = (int)(beat * SampleRate);
        var s = new float[perBeat * CanyonBass.Length];
        for (int i = 0; i < s.Length; i++)
        {
            int n = i / perBeat;
            float local = (i % perBeat) / (float)SampleRate;
            float t = i / (float)SampleRate;
            float bass = Square(Note(CanyonBass[n] - 12) * t) * MathF.Exp(-local * 4f) * 0.15f;
            float f = Note(CanyonTune[n]);
            float lead = (MathF.Sin(MathF.Tau * f * t) + 0.4f * MathF.Sin(MathF.Tau * 1.5f * f * t)) * MathF.Exp(-local * 2.5f) * 0.1f;
            s[i] = bass + lead;
        }

        return s;
    }

    /// <summary>A driving beat over the loop: kick on each beat, snare on the off-beats, eighth-note hats.</summary>
    public static float[] MakeDrums()
    {
        float beat = 60f / Tempo;
        int perBeat = (int)(beat * SampleRate);
        var s = new float[perBeat * Bass.Length];
        uint state = 5;
        for (int i = 0; i < s.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            float noise = state / (float)uint.MaxValue * 2f - 1f;
            int n = i / perBeat;
            float local = (i % perBeat) / (float)SampleRate;
            float half = (i % (perBeat / 2)) / (float)SampleRate;
            float kick = MathF.Sin(MathF.Tau * (55f + 90f * MathF.Exp(-local * 30f)) * local) * MathF.Exp(-local * 14f) * 0.35f;
            float snare = n % 2 == 1 ? noise * MathF.Exp(-local * 22f) * 0.18f : 0f;
            float hat = noise * MathF.Exp(-half * 90f) * 0.06f;
            s[i] = kick + snare + hat;
        }

        return s;
    }

    /// <summary>A bright arpeggio of the loop's chords in sixteenths: the top speeds.</summary>
    public static float[] MakeArp()
    {
        float beat = 60f / Tempo;
        int perBeat = (int)(beat * SampleRate);
        int perStep = perBeat / 4;
        int[] shape = { 0, 7, 12, 7 };
        var s = new float[perBeat * Bass.Length];
        for (int i = 0; i < s.Length; i++)
        {
            int n = i / perBeat;
            int step = (i / perStep) % shape.Length;
            float local = (i % perStep) / (float)SampleRate;
            float t = i / (float)SampleRate;
            float f = Note(Bass[n] + 12 + shape[step]);
            s[i] = Square(f * t) * MathF.Exp(-local * 18f) * 0.06f;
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
