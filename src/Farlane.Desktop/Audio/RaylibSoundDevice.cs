/*
 * Maps integer voice handles, through one table, to either a slot among a clip's sound aliases or
 * a looping music stream. Play hands out a handle; Stop, IsPlaying and SetVolume look it up, and a
 * handle that is gone does nothing or answers false. Update has to be called regularly, because it
 * feeds the streams and drops the handles of finished one-shots. Each slot also records its
 * owner's handle, so an old handle cannot act on a sound that a newer one has taken over. Uploaded
 * clips stay cached until Unload or Dispose.
 */
using System.Runtime.InteropServices;
using Farlane.Engine;
using Raylib_cs;

namespace Farlane.Desktop.Audio;

/// <summary>
/// The engine's sound device over raylib's audio. One-shot clips play on a few aliases of one uploaded
/// sound (so a clip can overlap itself); looping clips play as music streams, which loop without a gap.
/// When raylib cannot open a device, <see cref="Available"/> is false and nothing is ever uploaded.
/// </summary>
public sealed unsafe class RaylibSoundDevice : ISoundDevice, IDisposable
{
    /// <summary>
    /// Counts the uploaded sound itself plus five aliases, so a seventh overlapping play of one
    /// clip has to cut one off.
    /// </summary>
    private const int VoicesPerClip = 6;

    /// <summary>
    /// Keyed by reference, so two clip objects with equal samples get separate uploads and each can
    /// be unloaded without touching the other.
    /// </summary>
    private readonly Dictionary<AudioClip, OneShot> _oneShots = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, List<LoopVoice>> _loops = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    /// <summary>
    /// The streams that Update must feed: Play adds to it and Stop removes from it, while idle
    /// streams stay in _loops alone.
    /// </summary>
    private readonly List<LoopVoice> _playingLoops = new();
    private readonly List<int> _ended = new();
    /// <summary>
    /// Incremented before use, so the first handle is 1 and 0 is left to mean that nothing plays.
    /// </summary>
    private int _nextId;
    private bool _open;

    private RaylibSoundDevice(bool open)
    {
        _open = open;
    }

    public bool Available => _open;

    public static RaylibSoundDevice Open()
    {
        Raylib.InitAudioDevice();
        return new RaylibSoundDevice(Raylib.IsAudioDeviceReady());
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (!_open || clip.Samples.Length == 0)
        {
            return 0;
        }

        int id = ++_nextId;
        if (loop)
        {
            LoopVoice v = TakeLoop(clip);
            // A non-zero Id marks the stream as taken, so TakeLoop will not hand it out again
            // until Stop resets it.
            v.Id = id;
            Raylib.SetMusicVolume(v.Music, volume);
            Raylib.PlayMusicStream(v.Music);
            _playingLoops.Add(v);
            _voices[id] = new Voice(null, 0, v);
        }
        else
        {
            OneShot o = OneShotFor(clip);
            // The search starts at Next, which moves on by one whichever slot is chosen. With Next
            // at 4, slots 4 and 5 busy and 0 free, it tries 4, 5, 0 and takes 0, leaving Next at
            // 5; with all six busy it stays on 4.
            int slot = o.Next;
            o.Next = (o.Next + 1) % o.Sounds.Length;
            for (int i = 0; i < o.Sounds.Length; i++)
            {
                // Prefer a free alias; when all are busy the oldest is cut.
                int k = (slot + i) % o.Sounds.Length;
                if (!Raylib.IsSoundPlaying(o.Sounds[k]))
                {
                    slot = k;
                    break;
                }
            }

            // The slot may still carry a handle that was cut off just now, or that ended since the
            // last Update. Its entry goes before the new owner is written, so the two never claim
            // one slot.
            if (o.Owners[slot] != 0)
            {
                _voices.Remove(o.Owners[slot]);
            }

            o.Owners[slot] = id;
            Raylib.SetSoundVolume(o.Sounds[slot], volume);
            Raylib.PlaySound(o.Sounds[slot]);
            _voices[id] = new Voice(o, slot, null);
        }

        return id;
    }

    public void Stop(int voice)
    {
        if (!_voices.TryGetValue(voice, out Voice v))
        {
            return;
        }

        _voices.Remove(voice);
        if (v.Loop != null)
        {
            // The stream is kept for reuse: Id 0 makes it idle for TakeLoop, and leaving the
            // playing list ends its feeding.
            Raylib.StopMusicStream(v.Loop.Music);
            v.Loop.Id = 0;
            _playingLoops.Remove(v.Loop);
        }
        else if (v.Shot != null && v.Shot.Owners[v.Slot] == voice)
        {
            Raylib.StopSound(v.Shot.Sounds[v.Slot]);
            v.Shot.Owners[v.Slot] = 0;
        }
    }

    public bool IsPlaying(int voice)
    {
        if (!_voices.TryGetValue(voice, out Voice v))
        {
            return false;
        }

        // A loop plays for as long as its handle exists, since it ends by being stopped. A
        // one-shot is checked with raylib, so the answer turns false once the sound ends, even
        // before Update has forgotten the handle.
        return v.Loop != null || (v.Shot != null && v.Shot.Owners[v.Slot] == voice && Raylib.IsSoundPlaying(v.Shot.Sounds[v.Slot]));
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out Voice v))
        {
            return;
        }

        if (v.Loop != null)
        {
            Raylib.SetMusicVolume(v.Loop.Music, volume);
        }
        else if (v.Shot != null && v.Shot.Owners[v.Slot] == voice)
        {
            Raylib.SetSoundVolume(v.Shot.Sounds[v.Slot], volume);
        }
    }

    public void Update()
    {
        if (!_open)
        {
            return;
        }

        // Raylib refills a stream's buffers in this call; without it a loop runs dry and falls
        // silent.
        for (int i = 0; i < _playingLoops.Count; i++)
        {
            Raylib.UpdateMusicStream(_playingLoops[i].Music);
        }

        // Forget one-shots that have finished, so handles do not pile up.
        _ended.Clear();
        foreach (KeyValuePair<int, Voice> kv in _voices)
        {
            Voice v = kv.Value;
            if (v.Shot != null && (v.Shot.Owners[v.Slot] != kv.Key || !Raylib.IsSoundPlaying(v.Shot.Sounds[v.Slot])))
            {
                _ended.Add(kv.Key);
            }
        }

        for (int i = 0; i < _ended.Count; i++)
        {
            Voice v = _voices[_ended[i]];
            // The owner is compared again so that a slot already given to a newer voice keeps that
            // claim.
            if (v.Shot!.Owners[v.Slot] == _ended[i])
            {
                v.Shot.Owners[v.Slot] = 0;
            }

            _voices.Remove(_ended[i]);
        }
    }

    /// <summary>Uploads a clip ahead of its first play, so the first play does not stall a frame.</summary>
    public void Preload(AudioClip clip)
    {
        if (_open && clip.Samples.Length > 0)
        {
            // Prepares the one-shot form; a looping play still builds its stream in TakeLoop.
            OneShotFor(clip);
        }
    }

    /// <summary>
    /// Frees what a clip has on the device, once the game that made it is gone (a replay that was watched):
    /// each game makes clips of its own, so they would otherwise pile up. Its voices stop first.
    /// </summary>
    public void Unload(AudioClip clip)
    {
        if (!_open)
        {
            return;
        }

        if (_oneShots.Remove(clip, out OneShot? o))
        {
            // Aliases share the sample data of the sound at index 0, so they are released first
            // and that one last.
            for (int i = o.Sounds.Length - 1; i >= 0; i--)
            {
                if (o.Owners[i] != 0)
                {
                    _voices.Remove(o.Owners[i]);
                }

                Raylib.StopSound(o.Sounds[i]);
                if (i > 0)
                {
                    Raylib.UnloadSoundAlias(o.Sounds[i]);
                }
            }

            Raylib.UnloadSound(o.Sounds[0]);
        }

        if (_loops.Remove(clip, out List<LoopVoice>? loops))
        {
            foreach (LoopVoice v in loops)
            {
                // Stop also takes the stream off the playing list; otherwise Update would feed one
                // that has been unloaded.
                if (v.Id != 0)
                {
                    Stop(v.Id);
                }

                Raylib.UnloadMusicStream(v.Music);
            }
        }
    }

    private OneShot OneShotFor(AudioClip clip)
    {
        if (_oneShots.TryGetValue(clip, out OneShot? o))
        {
            return o;
        }

        Sound main;
        // The samples need to stay put just for this call, because raylib copies them into a
        // buffer of its own.
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length, // frames; one channel
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32, // raylib reads 32-bit samples as floats
                Channels = 1,
                Data = data,
            };
            main = Raylib.LoadSoundFromWave(wave);
        }

        var sounds = new Sound[VoicesPerClip];
        sounds[0] = main;
        for (int i = 1; i < sounds.Length; i++)
        {
            sounds[i] = Raylib.LoadSoundAlias(main);
        }

        o = new OneShot(sounds);
        _oneShots[clip] = o;
        return o;
    }

    /// <summary>
    /// Reuses an idle stream of the clip or makes another, so a clip holds as many streams as it
    /// has had loops sounding at once.
    /// </summary>
    private LoopVoice TakeLoop(AudioClip clip)
    {
        if (!_loops.TryGetValue(clip, out List<LoopVoice>? list))
        {
            list = new List<LoopVoice>();
            _loops[clip] = list;
        }

        foreach (LoopVoice v in list)
        {
            if (v.Id == 0)
            {
                return v;
            }
        }

        // Raylib reads the WAV from this memory while it streams, so it stays pinned for the stream's life.
        byte[] wav = WavEncoder.Encode(clip.Samples, clip.SampleRate);
        // An ordinary fixed block would end with the load call. An array allocated as pinned keeps
        // its address afterwards, and LoopVoice holds the reference that keeps it from being
        // collected.
        byte[] pinned = GC.AllocateArray<byte>(wav.Length, pinned: true);
        wav.CopyTo(pinned, 0);
        Music music;
        fixed (byte* p = pinned)
        fixed (byte* type = ".wav\0"u8)
        {
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, p, pinned.Length);
        }

        music.Looping = true;
        var created = new LoopVoice(music, pinned);
        list.Add(created);
        return created;
    }

    public void Dispose()
    {
        // Makes a second Dispose harmless, as _open is cleared at the end; Play then returns 0.
        if (!_open)
        {
            return;
        }

        foreach (OneShot o in _oneShots.Values)
        {
            for (int i = o.Sounds.Length - 1; i >= 1; i--)
            {
                Raylib.UnloadSoundAlias(o.Sounds[i]);
            }

            Raylib.UnloadSound(o.Sounds[0]);
        }

        foreach (List<LoopVoice> list in _loops.Values)
        {
            foreach (LoopVoice v in list)
            {
                Raylib.UnloadMusicStream(v.Music);
            }
        }

        _oneShots.Clear();
        _loops.Clear();
        _voices.Clear();
        _playingLoops.Clear();
        Raylib.CloseAudioDevice();
        _open = false;
    }

    /// <summary>
    /// Exactly one of Shot and Loop is set, and Slot has a meaning just for a Shot.
    /// </summary>
    private readonly record struct Voice(OneShot? Shot, int Slot, LoopVoice? Loop);

    private sealed class OneShot
    {
        public OneShot(Sound[] sounds)
        {
            Sounds = sounds;
            Owners = new int[sounds.Length];
        }

        public Sound[] Sounds { get; }

        /// <summary>The voice handle each alias plays for now (0: none).</summary>
        public int[] Owners { get; }

        public int Next { get; set; }
    }

    private sealed class LoopVoice
    {
        public LoopVoice(Music music, byte[] memory)
        {
            Music = music;
            Memory = memory;
        }

        public Music Music { get; }

        /// <summary>
        /// Held for its reference alone: the stream reads this memory through a raw pointer that
        /// the garbage collector does not see.
        /// </summary>
        public byte[] Memory { get; }

        public int Id { get; set; }
    }
}
