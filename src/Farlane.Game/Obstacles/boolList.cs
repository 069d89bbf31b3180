namespace Farlane.Game.Obstacles;

/// <summary>The cells of one follow-up row of a pattern.</summary>
public class boolList
{
    public List<bool> Data = new();
}
