namespace Zorvic.Pancake.Samples.Shooter;

/// <summary>A player kind the shooter keeps but never reads.</summary>
public enum PlayerType
{
    NONE = 0,
    GIRL = 1,
    BOY = 2,
}
