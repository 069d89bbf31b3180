/*
 * Computes three short sound effects and music as float sample arrays and stores them in a sound
 * system's clip table under the public name constants. Register is the entry point: it runs one
 * generator per clip and passes on the same sample rate the generators used, so pitch and length
 * hold. The generators share no state and use no randomness, so each call builds equal samples.
 */
using Farlane.Engine;

namespace Farlane.Bench.Desktop.Demo;

/// <summary>The demo's sounds, synthesised at start so the game ships no sound files.</summary>
public static class DemoSounds
{
    public const string Click = "demo_click";
    public const string Coin = "demo_coin";
    public const string Music = "demo_music";
    private const int Rate = 22050;

    public static void Register(SoundSystem sound)
    {
        sound.Clips[Click] = new AudioClip(Click, ClickSamples(), Rate);
        sound.Clips[Coin] = new AudioClip(Coin, CoinSamples(), Rate);
        sound.Clips[Music] = new AudioClip(Music, MusicSamples(), Rate);
    }

    private static float[] ClickSamples()
    {
        // Multiplying before dividing keeps the integer arithmetic from giving zero: 22050 * 6 /
        // 100 is 1323 samples, or 60 ms.
        var s = new float[Rate * 6 / 100];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Exp(-t * 90f);
            s[i] = 0.6f * env * MathF.Sin(MathF.Tau * 1400f * t) + 0.2f * env * MathF.Sin(MathF.Tau * 2800f * t);
        }

        return s;
    }

    private static float[] CoinSamples()
    {
        var s = new float[Rate * 30 / 100];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float f = t < 0.07f ? 988f : 1319f; // a rising two-note chime
            // Time restarts at the second note, so the envelope below gives it its own 2.5 ms
            // attack and decay.
            float local = t < 0.07f ? t : t - 0.07f;
            float env = MathF.Exp(-local * 14f) * MathF.Min(1f, local * 400f);
            s[i] = 0.45f * env * (MathF.Sin(MathF.Tau * f * t) + 0.3f * MathF.Sin(MathF.Tau * 2f * f * t));
        }

        return s;
    }

    /// <summary>Eight bars of a soft arpeggio over four chords; the loop point falls on a bar line.</summary>
    private static float[] MusicSamples()
    {
        int[][] chords =
        {
            new[] { 57, 60, 64, 69 }, // A minor
            new[] { 53, 57, 60, 65 }, // F
            new[] { 48, 52, 55, 60 }, // C
            new[] { 55, 59, 62, 67 }, // G
        };
        const float noteLength = 0.1875f; // sixteenths at 80 beats a minute
        const int notesPerChord = 16;
        int total = (int)(chords.Length * notesPerChord * noteLength * Rate);
        var s = new float[total];
        for (int c = 0; c < chords.Length; c++)
        {
            float bass = Frequency(chords[c][0] - 12);
            for (int n = 0; n < notesPerChord; n++)
            {
                // The steps play chord tones 0, 1, 2, 2, and each group of four shifts by 0, -12,
                // +12, then 0 semitones. A minor therefore starts 57, 60, 64, 64, then 45, 48, 52,
                // 52.
                int note = chords[c][n % 4 == 3 ? 2 : n % 4] + (n / 8) * 12 - 12 * ((n / 4) % 2);
                float f = Frequency(note);
                // Computed from the step index, not accumulated, so truncating 4134.375 samples
                // per step never drifts.
                int start = (int)((c * notesPerChord + n) * noteLength * Rate);
                // Notes ring for 2.5 steps, so up to three overlap and must be added, not
                // assigned.
                int len = (int)(noteLength * 2.5f * Rate);
                for (int i = 0; i < len && start + i < total; i++)
                {
                    float t = i / (float)Rate;
                    float env = MathF.Exp(-t * 7f) * MathF.Min(1f, t * 200f);
                    s[start + i] += 0.16f * env * (MathF.Sin(MathF.Tau * f * t) + 0.25f * MathF.Sin(MathF.Tau * 3f * f * t));
                }
            }

            int chordStart = (int)(c * notesPerChord * noteLength * Rate);
            int chordLen = (int)(notesPerChord * noteLength * Rate);
            for (int i = 0; i < chordLen && chordStart + i < total; i++)
            {
                float t = i / (float)Rate;
                // Fades the bass over 0.125 s at both ends, avoiding a click where chords meet.
                float env = MathF.Min(1f, t * 8f) * MathF.Min(1f, (chordLen - i) / (float)Rate * 8f);
                s[chordStart + i] += 0.14f * env * MathF.Sin(MathF.Tau * bass * t);
            }
        }

        for (int i = 0; i < s.Length; i++)
        {
            // Current gains peak below 0.74 (three notes at 0.2 plus bass at 0.14), so this only
            // matters if they are raised.
            s[i] = MathF.Max(-1f, MathF.Min(1f, s[i]));
        }

        return s;
    }

    /// <summary>
    /// Equal temperament from note 69 at 440 Hz; 12 less halves it, so 57 gives 220.
    /// </summary>
    private static float Frequency(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);
}
