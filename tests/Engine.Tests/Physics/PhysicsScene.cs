/*
 * Builds the common objects of the physics tests and records what the physics reports about them.
 * The builders place an object, add its collider and then its Rigidbody with damping turned off,
 * so motion can be checked against simple formulas. A test adds the recorder to an object, steps
 * the engine and reads the recorder's lists afterwards.
 */
using System.Numerics;
using Zorvic.Engine.Physics;

namespace Zorvic.Engine.Tests.Physics;

/// <summary>Small builders for physics tests: a floor, falling boxes and cylinders, hook recorders.</summary>
internal static class PhysicsScene
{
    /// <summary>
    /// top is the height of the upper face; the box is 1 thick, so its centre goes half a unit
    /// lower. Without a Rigidbody the floor is static.
    /// </summary>
    public static BoxCollider Floor(GameEngine e, string tag = "Floor", float top = 0f)
    {
        var floor = e.CreateObject("floor");
        floor.Tag = tag;
        floor.Transform.Position = new Vector3(0, top - 0.5f, 0);
        return floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(40, 1, 40));
    }

    /// <summary>
    /// A given shape callback replaces the default box, so it has to add the collider itself.
    /// </summary>
    public static Rigidbody Body(GameEngine e, string name, Vector3 position, Action<SceneObject>? shape = null, string tag = "Untagged")
    {
        var obj = e.CreateObject(name);
        obj.Tag = tag;
        obj.Transform.Position = position;
        if (shape is null) obj.AddComponent<BoxCollider>();
        else shape(obj);
        return obj.AddComponent<Rigidbody>(b => b.LinearDamping = 0);
    }

    public static Rigidbody Pancake(GameEngine e, string name, Vector3 position, Transform? parent = null, float radius = 0.5f, float height = 0.1f)
    {
        var obj = e.CreateObject(name, parent);
        obj.Tag = "Pancake";
        // This is the world position, set after parenting, so the parent's pose does not shift the
        // pancake.
        obj.Transform.Position = position;
        obj.AddComponent<CylinderCollider>(c => { c.Radius = radius; c.Height = height; });
        return obj.AddComponent<Rigidbody>(b =>
        {
            b.LinearDamping = 0;
            b.AngularDamping = 0;
            b.ContinuousCollision = true;
        });
    }

    /// <summary>
    /// A distance equal to the tolerance passes; a NaN in either vector fails, since the comparison
    /// is then false.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual} (tolerance {tolerance})");
}

/// <summary>Counts every physics hook on its object, per physics step.</summary>
internal sealed class PhysicsRecorder : Component, IContactBegin, ITriggerEnter, ITriggerStay, ITriggerExit
{
    public readonly List<Contact> Contacts = new();
    public readonly List<(long Step, string Other)> Enters = new();
    public readonly List<(long Step, string Other)> Stays = new();
    public readonly List<(long Step, string Other)> Exits = new();

    private long Step => Engine.Time.PhysicsStepCount;

    public bool TrackHeight;
    /// <summary>
    /// Stays NaN unless TrackHeight was set before the first contact.
    /// </summary>
    public float HeightAtFirstContact = float.NaN;

    public void OnContactBegin(Contact contact)
    {
        // Has to run before the contact is added, because an empty list is what marks the first
        // one.
        if (Contacts.Count == 0 && TrackHeight) HeightAtFirstContact = Transform.Position.Y;
        Contacts.Add(contact);
    }
    public void OnTriggerEnter(Collider other) => Enters.Add((Step, other.SceneObject.Name));
    public void OnTriggerStay(Collider other) => Stays.Add((Step, other.SceneObject.Name));
    public void OnTriggerExit(Collider other) => Exits.Add((Step, other.SceneObject.Name));
}
