/*
 * Pairs a parameter name with the test a transition applies to it.
 */
namespace Zorvic.Engine.Animation;

public readonly record struct AnimCondition(string Parameter, ConditionKind Kind);
