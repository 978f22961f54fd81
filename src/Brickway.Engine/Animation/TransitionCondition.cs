namespace Brickway.Engine.Animation;

/// <summary>One test of a transition: a trigger is set, or a bool has a value.</summary>
internal readonly record struct TransitionCondition(int Parameter, AnimatorParameterKind Kind, bool Value);
