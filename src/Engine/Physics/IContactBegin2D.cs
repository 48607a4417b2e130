namespace Zorvic.Engine.Physics;

/// <summary>Called after the physics step in which this object's solid 2D collider first touches another.</summary>
public interface IContactBegin2D
{
    void OnContactBegin2D(Contact2D contact);
}
