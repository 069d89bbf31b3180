namespace Farlane.Game.World;

/// <summary>A group of track templates laid together for a visit of a drawn number of pieces, open within a run-distance window.</summary>
[Serializable]
public class World
{
    public List<Tracks> tracks = new();
    public int minTracklength;
    public int maxTracklength;
    public float cacheProbability;
    public float probability = 1f;
    public float minAppearLimit;
    public float maxAppearLimit = -1f;

    /// <summary>
    /// Run distance after which the worlds come round again (0: never): the window is then read on the distance
    /// into the current round, so a world closed for the rest of one round opens again in the next.
    /// </summary>
    public float roundLength;
    public List<bool> showTrack = new();
    public int list1;
    public int list2;
}
