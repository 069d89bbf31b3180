namespace Farlane.Game.Obstacles;

#pragma warning disable CS8981 // the designers' record name
/// <summary>A lane picture: one pattern row, then follow-up rows of obstacles.</summary>
public class pattern
#pragma warning restore CS8981
{
    /// <summary>Cell j set: grid point j of the pattern row receives a pattern object.</summary>
    public List<bool> Data = new();

    /// <summary>Follow-up rows in order; cell j set: grid point j of that row receives an obstacle.</summary>
    public List<boolList> ObstacleData = new();

    /// <summary>Least index of the last follow-up row.</summary>
    public int minZSep = 1;

    /// <summary>Upper bound (not included) of the index of the last follow-up row.</summary>
    public int maxZSep = 5;

    public int Count;
}
