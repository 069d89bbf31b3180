namespace Farlane.Engine;

/// <summary>Yielded by a routine to wait a number of frames.</summary>
public sealed class WaitForFrames
{
    public WaitForFrames(int frames)
    {
        Frames = frames;
    }

    public int Frames { get; }
}
