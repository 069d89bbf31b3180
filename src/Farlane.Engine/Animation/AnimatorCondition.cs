/*
 * Tests one animator parameter; Threshold counts only for Greater and Less.
 */
namespace Farlane.Engine;

public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);
