/*
 * Queues the contacts that a physics step finds and calls the behaviours concerned once the bodies
 * have moved. FindContacts adds entries through NoteContact, and Step calls DeliverNotices last,
 * so these handlers run outside the loop over the bodies. Entries go out in the order they were
 * found, each sent twice with the roles swapped.
 */
namespace Farlane.Engine;

/// <summary>
/// Contact notices: gathered during the step and handed to the behaviours of both objects after it, and
/// to the owner of the body a collider belongs to when that is another object.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<(Collider Self, Collider Other, bool Trigger, bool Enter)> _notices = new();

    private void NoteContact(Collider self, Collider other, bool trigger, bool enter) =>
        _notices.Add((self, other, trigger, enter));

    private void ClearNotices() => _notices.Clear();

    private void DeliverNotices(Scene scene)
    {
        // Count is read again on every pass, so an entry added by a handler is delivered in this
        // loop too, not lost to the Clear below.
        for (int i = 0; i < _notices.Count; i++)
        {
            (Collider self, Collider other, bool trigger, bool enter) = _notices[i];
            if (trigger)
            {
                Notify(scene, self, other, enter);
                Notify(scene, other, self, enter);
            }
            else
            {
                // No enter flag is passed on: FindContacts notes the end of a contact for triggers
                // only, so a solid entry is a beginning.
                NotifyCollision(scene, self, other);
                NotifyCollision(scene, other, self);
            }
        }

        _notices.Clear();
    }

    private static void Notify(Scene scene, Collider receiver, Collider other, bool enter)
    {
        SceneObject o = receiver.Owner;
        SendTrigger(scene, o, other, enter);
        SceneObject? bodyOwner = receiver.AttachedBody?.Owner;
        // Without the second test, a collider on the body's own object would be told twice.
        if (bodyOwner != null && bodyOwner != o)
        {
            SendTrigger(scene, bodyOwner, other, enter);
        }
    }

    private static void SendTrigger(Scene scene, SceneObject o, Collider other, bool enter)
    {
        // Tested at delivery, because an earlier handler may have destroyed the object.
        if (o.IsDestroyed)
        {
            return;
        }

        IReadOnlyList<Component> comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour bh && bh.IsActiveAndEnabled && bh.Started)
            {
                if (enter)
                {
                    scene.SafeCall(bh, static (b, c) => b.CallTriggerEnter(c), other, "OnTriggerEnter");
                }
                else
                {
                    scene.SafeCall(bh, static (b, c) => b.CallTriggerExit(c), other, "OnTriggerExit");
                }
            }
        }
    }

    private static void NotifyCollision(Scene scene, Collider receiver, Collider other)
    {
        // Midway between the two bounds' centres, not on a surface: centres at x 0 and 4 give 2.
        Vec3 point = (other.Bounds.Center + receiver.Bounds.Center) * 0.5f;
        // This object is shared by later notices about the same collider, so a handler must copy
        // Point to keep it.
        Collision collision = other.Notice;
        collision.Point = point;
        SceneObject o = receiver.Owner;
        SendCollision(scene, o, collision);
        SceneObject? bodyOwner = receiver.AttachedBody?.Owner;
        if (bodyOwner != null && bodyOwner != o)
        {
            SendCollision(scene, bodyOwner, collision);
        }
    }

    private static void SendCollision(Scene scene, SceneObject o, Collision c)
    {
        if (o.IsDestroyed)
        {
            return;
        }

        IReadOnlyList<Component> comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour bh && bh.IsActiveAndEnabled && bh.Started)
            {
                scene.SafeCall(bh, static (b, x) => b.CallCollisionEnter(x), c, "OnCollisionEnter");
            }
        }
    }
}
