using Zorvic.Engine;

namespace Zorvic.Pancake.Services;

/// <summary>Marks the object that holds the achievement panels; it has no behaviour of its own.</summary>
public sealed class AchievementManager : Component
{
}
