using System.Collections.Concurrent;
using Farlane.Engine;

namespace Farlane.Content.Art;

/// <summary>The game's sound clips, synthesised from a few tones and noise bursts (no files to ship).</summary>
public static class SoundBank
{
    public const int SampleRate = 22050;

    public const string Footsteps = "footsteps";
    public const string JumpClip = "jump";
    public const string SlideClip = "slide";
    public const string SwipeClip = "swipe";
    public const string HitClip = "hit";
    public const string CoinClip = "coin";
    public const string PowerUpClip = "power-up";
    public const string PurchaseClip = "purchase";
    public const string LandClip = "land";
    public const string ChaseClip = "chase";
    public const string TickClip = "tick";
    public const string FanfareClip = "fanfare";

    /// <summary>Coins taken in quick succession climb this many steps of a scale before they start over.</summary>
    public const int CoinSteps = 8;

    /// <summary>The coin clip for the <paramref name="step"/>th coin of a quick run of pickups (0, the first, is <see cref="CoinClip"/>).</summary>
    public static string CoinStepClip(int step) => step <= 0 ? CoinClip : CoinStepNames[Math.Min(step, CoinSteps - 1)];

    private static readonly string[] CoinStepNames = Enumerable.Range(0, CoinSteps).Select(i => i == 0 ? CoinClip : "coin-" + i).ToArray();

    // A major scale's steps, in semitones above the coin's own two notes.
    private static readonly int[] CoinScale = { 0, 2, 4, 5, 7, 9, 11, 12 };

    /// <summary>Puts every clip in <paramref name="clips"/> (those it lacks) and returns the table.</summary>
    public static Dictionary<string, AudioClip> Ensure(Dictionary<string, AudioClip> clips)
    {
        Add(clips, Footsteps, MakeFootsteps);
        Add(clips, JumpClip, MakeJump);
        Add(clips, SlideClip, MakeSlide);
        Add(clips, SwipeClip, MakeSwipe);
        Add(clips, HitClip, MakeHit);
        Add(clips, CoinClip, MakeCoin);
        Add(clips, PowerUpClip, MakePowerUp);
        Add(clips, PurchaseClip, MakePurchase);
        for (int i = 1; i < CoinSteps; i++)
        {
            int step = i;
            Add(clips, CoinStepNames[i], () => MakeCoinStep(step));
        }

        Add(clips, LandClip, MakeLand);
        Add(clips, ChaseClip, MakeChase);
        Add(clips, TickClip, MakeTick);
        Add(clips, FanfareClip, MakeFanfare);
        return clips;
    }

    /// <summary>
    /// Each clip's samples, made once per process on first use by whichever thread asks first and shared by
    /// every runtime after: they never change, and a copy of the game rehearsing on another thread while the
    /// window opens makes them there, so the frame that loads the game scene does not wait for them.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Lazy<float[]>> Samples = new(StringComparer.Ordinal);

    private static void Add(Dictionary<string, AudioClip> clips, string name, Func<float[]> make)
    {
        if (!clips.ContainsKey(name))
        {
            clips[name] = new AudioClip(name, Samples.GetOrAdd(name, _ => new Lazy<float[]>(make)).Value, SampleRate);
        }
    }

    /// <summary>Noise that the same seed always makes the same, so clips do not differ between starts.</summary>
    private sealed class Noise
    {
        private uint _state;

        public Noise(uint seed) => _state = seed;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (float)uint.MaxValue * 2f - 1f;
        }
    }

    /// <summary>Two soft thuds per loop: one stride of a runner at full pace.</summary>
    public static float[] MakeFootsteps()
    {
        int n = SampleRate * 2 / 5;
        var s = new float[n];
        var noise = new Noise(7);
        float lp = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float local = t % 0.2f;
            float env = MathF.Exp(-local * 45f);
            lp += (noise.Next() - lp) * 0.12f;
            float thud = MathF.Sin(MathF.Tau * 70f * local) * MathF.Exp(-local * 30f);
            s[i] = (lp * 0.9f + thud * 0.6f) * env * 0.5f;
        }

        return s;
    }

    /// <summary>A rising chirp.</summary>
    public static float[] MakeJump()
    {
        int n = SampleRate * 28 / 100;
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float f = 280f + 900f * t / 0.28f;
            phase += MathF.Tau * f / SampleRate;
            float env = MathF.Min(1f, t * 80f) * MathF.Exp(-t * 9f);
            s[i] = (float)Math.Sin(phase) * env * 0.45f;
        }

        return s;
    }

    /// <summary>A scraping hiss that fades over the slide.</summary>
    public static float[] MakeSlide()
    {
        int n = SampleRate * 6 / 10;
        var s = new float[n];
        var noise = new Noise(11);
        float hp = 0f;
        float prev = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float x = noise.Next();
            hp = 0.85f * (hp + x - prev);
            prev = x;
            float env = MathF.Min(1f, t * 40f) * (1f - t / 0.6f);
            s[i] = hp * env * 0.35f;
        }

        return s;
    }

    /// <summary>A short airy whoosh.</summary>
    public static float[] MakeSwipe()
    {
        int n = SampleRate * 18 / 100;
        var s = new float[n];
        var noise = new Noise(23);
        float bp = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float k = 0.05f + 0.4f * t / 0.18f;
            bp += (noise.Next() - bp) * k;
            float env = MathF.Sin(MathF.PI * t / 0.18f);
            s[i] = bp * env * 0.4f;
        }

        return s;
    }

    /// <summary>A heavy crash: a falling tone under a burst of noise.</summary>
    public static float[] MakeHit()
    {
        int n = SampleRate * 7 / 10;
        var s = new float[n];
        var noise = new Noise(31);
        double phase = 0;
        float lp = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float f = 160f * MathF.Exp(-t * 3f) + 40f;
            phase += MathF.Tau * f / SampleRate;
            lp += (noise.Next() - lp) * 0.3f;
            float env = MathF.Exp(-t * 6f);
            s[i] = Math.Clamp(((float)Math.Sin(phase) * 0.7f + lp * 0.8f) * env, -1f, 1f) * 0.7f;
        }

        return s;
    }

    /// <summary>A bright two-note ping, short enough for a row of coins taken one after another.</summary>
    public static float[] MakeCoin() => Notes(0.07f, 0.22f, 0.3f, 1320f, 1760f);

    /// <summary>The coin's ping raised by step <paramref name="step"/> of a major scale.</summary>
    public static float[] MakeCoinStep(int step)
    {
        float k = MathF.Pow(2f, CoinScale[Math.Clamp(step, 0, CoinScale.Length - 1)] / 12f);
        return Notes(0.07f, 0.22f, 0.3f, 1320f * k, 1760f * k);
    }

    /// <summary>A soft low thump: feet meeting the road after a jump.</summary>
    public static float[] MakeLand()
    {
        int n = SampleRate * 16 / 100;
        var s = new float[n];
        var noise = new Noise(41);
        float lp = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            lp += (noise.Next() - lp) * 0.08f;
            float thud = MathF.Sin(MathF.Tau * (90f - 140f * t) * t);
            s[i] = (thud * 0.6f + lp * 0.9f) * MathF.Exp(-t * 28f) * 0.6f;
        }

        return s;
    }

    /// <summary>Two low, urgent horn blasts: the enemy is on the runner's heels.</summary>
    public static float[] MakeChase()
    {
        int n = SampleRate * 55 / 100;
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float local = t % 0.26f;
            float f = t < 0.26f ? 196f : 185f;
            float saw = 2f * (f * t - MathF.Floor(f * t + 0.5f));
            float env = MathF.Min(1f, local * 60f) * MathF.Exp(-local * 6f);
            s[i] = saw * env * 0.32f;
        }

        return s;
    }

    /// <summary>A dry clock tick: a power-up's last seconds.</summary>
    public static float[] MakeTick()
    {
        var s = new float[SampleRate * 5 / 100];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            s[i] = MathF.Sin(MathF.Tau * 2400f * t) * MathF.Exp(-t * 120f) * 0.45f;
        }

        return s;
    }

    /// <summary>A short rising fanfare: a milestone run past.</summary>
    public static float[] MakeFanfare() => Notes(0.09f, 0.75f, 0.26f, 523f, 659f, 784f, 1047f, 1319f);

    /// <summary>A quick rising arpeggio with a shimmer on top.</summary>
    public static float[] MakePowerUp() => Notes(0.08f, 0.5f, 0.32f, 523f, 659f, 784f, 1047f);

    /// <summary>A till's ding: two bell-like notes.</summary>
    public static float[] MakePurchase() => Notes(0.12f, 0.6f, 0.35f, 988f, 1480f);

    /// <summary>
    /// Notes of <paramref name="step"/> seconds each, one after another, every one ringing on with its
    /// octave over the clip's <paramref name="length"/> seconds.
    /// </summary>
    private static float[] Notes(float step, float length, float volume, params float[] frequencies)
    {
        int n = (int)(SampleRate * length);
        var s = new float[n];
        for (int k = 0; k < frequencies.Length; k++)
        {
            int start = (int)(SampleRate * step * k);
            float f = frequencies[k];
            for (int i = start; i < n; i++)
            {
                float t = (i - start) / (float)SampleRate;
                float env = MathF.Min(1f, t * 400f) * MathF.Exp(-t * 9f);
                float tone = MathF.Sin(MathF.Tau * f * t) + 0.3f * MathF.Sin(MathF.Tau * 2f * f * t);
                s[i] += tone * env * volume;
            }
        }

        for (int i = 0; i < n; i++)
        {
            s[i] = Math.Clamp(s[i], -1f, 1f);
        }

        return s;
    }
}
