namespace Farlane.Game.Obstacles;

/// <summary>The cells of one follow-up row of a pattern.</summary>
public class boolList
{
    public List<bool> Data = new();

    /// <summary>
    /// The obstacle kind each set cell must get, by its index in the follow-up seeder's kinds; −1, a cell past
    /// the list's end, or an empty list leaves the seeder its weighted choice. A row that asks each lane for a
    /// different answer (jump here, slide there, go round the third) names its kinds, since a choice by weight
    /// could make all three lanes blockers.
    /// </summary>
    public List<int> Kinds = new();

    /// <summary>The kind cell <paramref name="j"/> must get, or −1 for the seeder's choice.</summary>
    public int KindOf(int j) => j < Kinds.Count ? Kinds[j] : -1;
}
