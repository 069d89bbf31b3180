namespace Farlane.Game.Obstacles;

/// <summary>A separation rule of an obstacle kind against earlier copies of one particular kind.</summary>
public class Specific_Seperation
{
    /// <summary>Kind number of the earlier copy the rule covers.</summary>
    public int index;

    /// <summary>Least distance from a copy of that kind.</summary>
    public float sepDist = 10f;
}
