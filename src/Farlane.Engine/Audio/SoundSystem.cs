/*
 * Passes sound calls on to the current device, scaling volumes on the way. Voice 0 means nothing
 * plays, so SetVolume and Stop ignore it.
 */
namespace Farlane.Engine;

/// <summary>The game's sound service: the device, a master volume and a mute switch.</summary>
public sealed class SoundSystem
{
    private readonly Log _log;
    private ISoundDevice _device = new RecordingSoundDevice();
    /// <summary>
    /// Keeps the warning to one per sound system, however many unavailable devices are set.
    /// </summary>
    private bool _saidSilent;

    internal SoundSystem(Log log)
    {
        _log = log;
    }

    public ISoundDevice Device
    {
        get => _device;
        set
        {
            _device = value;
            if (!value.Available && !_saidSilent)
            {
                _saidSilent = true;
                _log.Warning("no sound device could be opened; the game runs silent");
            }
        }
    }

    /// <summary>
    /// Read only when a volume is sent, so a change reaches a playing voice at its next SetVolume.
    /// </summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Clips by name, made once when the content is set up.</summary>
    public Dictionary<string, AudioClip> Clips { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// The volume is clamped before the master scales it: 1.5 at master 0.5 plays at 0.5.
    /// </summary>
    internal int Play(AudioClip clip, float volume, bool loop) =>
        _device.Available ? _device.Play(clip, Mathx.Clamp01(volume) * MasterVolume, loop) : 0;

    internal void SetVolume(int voice, float volume)
    {
        if (voice != 0)
        {
            _device.SetVolume(voice, Mathx.Clamp01(volume) * MasterVolume);
        }
    }

    internal void Stop(int voice)
    {
        if (voice != 0)
        {
            _device.Stop(voice);
        }
    }
}
