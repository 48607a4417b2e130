/*
 * Replays the step's queued events in the order they were found, telling both colliders of each
 * pair about the other. Contacts and triggers take separate paths, but on both a side's own scene
 * object hears first, then the object of its attached body.
 */
namespace Zorvic.Engine.Physics;

// The step's events sent to the hooks, after the whole step.
public sealed partial class PhysicsWorld
{
    private void Dispatch()
    {
        // Hooks may add colliders or raise more physics; walk by index over what this step found.
        var count = events.Count;
        for (var i = 0; i < count; i++)
        {
            var e = events[i];
            // A collider that left the world (hidden by an earlier hook) no longer reports.
            if (e.Kind != PhysicsEventKind.TriggerExit && (e.A.World != this || e.B.World != this || e.A.WorldState.Id != e.AId || e.B.WorldState.Id != e.BId))
                continue;
            // An exit gets here unchecked, so it is still delivered when an earlier hook took one
            // of the two out of the world.
            switch (e.Kind)
            {
                case PhysicsEventKind.ContactBegin:
                    SendContact(e.A, new Contact(e.B, e.Point, e.Normal));
                    // The stored normal is the push on A, so B gets it reversed: (0, 1, 0) for A
                    // becomes (0, -1, 0) for B.
                    SendContact(e.B, new Contact(e.A, e.Point, -e.Normal));
                    break;
                case PhysicsEventKind.TriggerEnter:
                case PhysicsEventKind.TriggerStay:
                case PhysicsEventKind.TriggerExit:
                    SendTrigger(e.Kind, e.A, e.B);
                    SendTrigger(e.Kind, e.B, e.A);
                    break;
            }
        }
        // Only the events walked above go; with 5 walked and 2 appended meanwhile, those 2 move to
        // the front for the next call.
        events.RemoveRange(0, count);
    }

    private void SendContact(Collider self, Contact contact)
    {
        SendContactTo(self.SceneObject, contact);
        // The object comparison keeps a collider on the same object as its body from calling the
        // hooks twice.
        if (self.AttachedBody is { } body && body.SceneObject != self.SceneObject) SendContactTo(body.SceneObject, contact);
    }

    private void SendContactTo(SceneObject obj, Contact contact) =>
        ObjectHooks.Send<IContactBegin, Contact>(obj, contact, static (h, c) => h.OnContactBegin(c), engine.Log, "Contact hook");

    private void SendTrigger(PhysicsEventKind kind, Collider self, Collider other)
    {
        SendTriggerTo(kind, self.SceneObject, other);
        if (self.AttachedBody is { } body && body.SceneObject != self.SceneObject) SendTriggerTo(kind, body.SceneObject, other);
    }

    private void SendTriggerTo(PhysicsEventKind kind, SceneObject obj, Collider other)
    {
        switch (kind)
        {
            case PhysicsEventKind.TriggerEnter:
                ObjectHooks.Send<ITriggerEnter, Collider>(obj, other, static (h, o) => h.OnTriggerEnter(o), engine.Log, TriggerHook);
                break;
            // FindTriggers queues a stay right after the enter, so a new overlap raises both in
            // one step.
            case PhysicsEventKind.TriggerStay:
                ObjectHooks.Send<ITriggerStay, Collider>(obj, other, static (h, o) => h.OnTriggerStay(o), engine.Log, TriggerHook);
                break;
            case PhysicsEventKind.TriggerExit:
                ObjectHooks.Send<ITriggerExit, Collider>(obj, other, static (h, o) => h.OnTriggerExit(o), engine.Log, TriggerHook);
                break;
        }
    }

    private const string TriggerHook = "Trigger hook";
}
