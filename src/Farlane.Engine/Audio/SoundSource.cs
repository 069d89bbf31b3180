namespace Farlane.Engine;

/// <summary>
/// A source of sound on an object. With <see cref="PlayOnEnable"/> it plays whenever it becomes active
/// and enabled, and a looping one stops when switched off: a "sound object" that sounds while active.
/// </summary>
public sealed class SoundSource : Component
{
    private int _voice;

    public AudioClip? Clip { get; set; }

    public float Volume { get; set; } = 1f;

    public bool Loop { get; set; }

    public bool PlayOnEnable { get; set; }

    public bool Mute { get; set; }

    public bool IsPlaying => _voice != 0 && Runtime.Sound.Device.IsPlaying(_voice);

    public void Play()
    {
        if (Clip == null || !IsActiveAndEnabled)
        {
            return;
        }

        Stop();
        if (!Mute)
        {
            _voice = Runtime.Sound.Play(Clip, Volume, Loop);
        }
    }

    /// <summary>
    /// Changes the volume of what the source plays now, without starting it again (a looping layer of music fading in
    /// keeps its place in the loop); later plays start at it too.
    /// </summary>
    public void FadeTo(float volume)
    {
        Volume = volume;
        if (_voice != 0 && !Mute)
        {
            Runtime.Sound.SetVolume(_voice, volume);
        }
    }

    /// <summary>Plays a clip once on top of whatever this source plays.</summary>
    public void PlayOneShot(AudioClip clip, float volume = 1f)
    {
        if (IsActiveAndEnabled && !Mute)
        {
            Runtime.Sound.Play(clip, Volume * volume, false);
        }
    }

    public void Stop()
    {
        Runtime.Sound.Stop(_voice);
        _voice = 0;
    }

    protected override void OnBecameEffective()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected override void OnStoppedBeingEffective()
    {
        if (Loop)
        {
            Stop();
        }
    }
}
