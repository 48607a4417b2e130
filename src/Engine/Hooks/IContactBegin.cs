using Zorvic.Engine.Physics;

namespace Zorvic.Engine;

/// <summary>Called when this object's solid collider first touches another solid collider.</summary>
public interface IContactBegin
{
    void OnContactBegin(Contact contact);
}
