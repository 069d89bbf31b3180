namespace Farlane.Engine;

/// <summary>A scene load in progress. The runtime carries it out at the end of a frame.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(int index, string name, int framesToLoad)
    {
        Index = index;
        Name = name;
        FramesLeft = framesToLoad;
    }

    public int Index { get; }

    public string Name { get; }

    public bool IsDone { get; internal set; }

    internal int FramesLeft { get; set; }

    /// <summary>0..1; reaches 1 when the new scene is in place.</summary>
    public float Progress { get; internal set; }
}
