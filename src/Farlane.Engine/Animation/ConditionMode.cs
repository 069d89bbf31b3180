namespace Farlane.Engine;

public enum ConditionMode
{
    /// <summary>The bool parameter is true (or the trigger is set; it is used up).</summary>
    If,
    IfNot,
    Greater,
    Less,
}
