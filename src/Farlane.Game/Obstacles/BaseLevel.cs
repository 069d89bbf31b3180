namespace Farlane.Game.Obstacles;

/// <summary>One level sequence of the level sequencer.</summary>
public class BaseLevel
{
    public List<level> LevelSequence = new();
    public bool foldout;
}
