namespace Zorvic.Pancake.Samples.Arena;

/// <summary>Stands in for the keys on the own avatar (autoplay): how much to walk and turn this
/// frame (−1 to 1 each) and whether to jump or attack.</summary>
public interface IAvatarDriver
{
    void Drive(PlayerManager avatar, out float walk, out float turn, out bool jump, out bool attack);
}
