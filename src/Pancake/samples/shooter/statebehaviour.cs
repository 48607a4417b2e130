namespace Zorvic.Pancake.Samples.Shooter;

/// <summary>What a gunner is doing, as its animator rows set it.</summary>
#pragma warning disable CS8981 // the enum keeps its established lower-case name
public enum statebehaviour
#pragma warning restore CS8981
{
    IDLE = 0,
    JUMP = 1,
    RUN = 2,
    PUNCH = 3,
    SHOOT = 4,
    DAMAGE = 5,
    DEAD = 6,
}
