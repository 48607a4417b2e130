using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;

namespace Zorvic.Engine.Physics;

/// <summary>
/// A 2D shape in the world's XY plane. Belongs to the nearest <see cref="Rigidbody2D"/> on its object
/// or an ancestor, else it is static. A trigger (sensor) pushes nothing and raises
/// <see cref="ITriggerEnter2D"/> / <see cref="ITriggerExit2D"/>; solid ones raise <see cref="IContactBegin2D"/>.
/// The shape follows the object's world scale (x and y).
/// </summary>
public abstract class Collider2D : Component, IEnabled, IDisabled
{
    private bool isTrigger;
    private Vector2 offset;

    protected Collider2D()
    {
        OnCollisionHandler = OnCollision;
        OnSeparationHandler = OnSeparation;
    }

    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger != value) { isTrigger = value; ShapeDirty = true; } }
    }

    /// <summary>Offset of the shape's centre in the object's local (scaled) space.</summary>
    public Vector2 Offset
    {
        get => offset;
        set { if (offset != value) { offset = value; ShapeDirty = true; } }
    }

    public Rigidbody2D? AttachedBody { get; internal set; }

    public bool IsInWorld => World is not null;

    internal Physics2DWorld? World { get; set; }
    internal long Id { get; set; }
    internal Fixture? Fixture { get; set; }
    internal Body? Holder { get; set; }
    internal bool OwnsHolder { get; set; }
    internal bool ShapeDirty { get; set; } = true;
    internal int SyncedVersion { get; set; } = -1;
    internal Vector2 BuiltScale { get; set; }
    internal Vector2 BuiltOffset { get; set; }
    internal float BuiltAngle { get; set; }
    internal OnCollisionEventHandler OnCollisionHandler { get; }
    internal OnSeparationEventHandler OnSeparationHandler { get; }

    /// <summary>The shape in the holder's frame: scaled by <paramref name="scale"/>, centred at <paramref name="center"/>, turned by <paramref name="angle"/>.</summary>
    internal abstract Shape CreateShape(Vector2 scale, Vector2 center, float angle, float density);

    protected void MarkShapeDirty() => ShapeDirty = true;

    private bool OnCollision(Fixture sender, Fixture other, AContact contact)
    {
        World?.QueueBegin(this, other, contact);
        return true;
    }

    private void OnSeparation(Fixture sender, Fixture other, AContact contact) => World?.QueueEnd(this, other);

    void IEnabled.OnEnabled() => Engine.Physics.World2D.AddCollider(this);

    void IDisabled.OnDisabled() => World?.RemoveCollider(this);
}
