namespace Farlane.Game.Obstacles;

/// <summary>Patterns played in list order; the set itself is chosen by weight.</summary>
public class PatternSet
{
    public float probability = 1f;
    public List<pattern> Patterns = new();
    public bool foldout;
}
