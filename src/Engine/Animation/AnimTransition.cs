namespace Zorvic.Engine.Animation;

/// <summary>
/// Moves from <see cref="From"/> (null: from any state) to <see cref="To"/> when every condition holds
/// and, with <see cref="ExitTime"/>, once the state's normalized time reached it. Transitions are instant.
/// </summary>
public sealed record AnimTransition(string? From, string To, AnimCondition[] Conditions, float? ExitTime = null);
