namespace Farlane.Engine;

/// <summary>What plays sound: the desktop's audio device, or a recorder in headless runs.</summary>
public interface ISoundDevice
{
    /// <summary>False when there is no working device; the game then runs silent.</summary>
    bool Available { get; }

    /// <summary>Starts a voice and returns its handle (0 when nothing plays).</summary>
    int Play(AudioClip clip, float volume, bool loop);

    void Stop(int voice);

    bool IsPlaying(int voice);

    void SetVolume(int voice, float volume);

    /// <summary>Called once per frame (streams and ended voices).</summary>
    void Update();
}
