namespace Farlane.Game.Obstacles;

#pragma warning disable CS8981 // the designers' record name
/// <summary>One entry of a level sequence.</summary>
public class level
#pragma warning restore CS8981
{
    public string? Name;

    /// <summary>Run distance beyond which the sequence moves on from this entry.</summary>
    public float nextChangeDistance = 50f;

    /// <summary>Index into the level maker's levels that this entry puts in force.</summary>
    public int LevelId;

    public bool foldout;
}
