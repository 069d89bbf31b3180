namespace Farlane.Game.Obstacles;

/// <summary>One level: the weighted pattern sets in force while it is the level maker's level.</summary>
public class Levels
{
    public string? Name;
    public List<PatternSet> Patternset = new();
    public bool foldout;
    public int obsData = 5;
    public int factor = 3;
    public int downfactor = 3;
    public float probability = 0.5f;
    public float downProbab = 0.5f;
    public float innerProbab = 0.5f;
}
