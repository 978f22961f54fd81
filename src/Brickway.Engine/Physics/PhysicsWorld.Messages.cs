using System.Numerics;
using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.Physics;

/// <summary>
/// Contact and trigger bookkeeping. A pair is reported when it starts and when it ends, once each; a pair whose
/// collider was disabled or destroyed meanwhile is dropped without a message. Contacts need a loose body on one
/// side; triggers notice bodies and controllers.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<Collider> pairCandidates = new();
    private readonly List<PairEvent> events = new();
    private readonly HandlerPool<IContactHandler> contactHandlers = new();
    private readonly HandlerPool<ITriggerHandler> triggerHandlers = new();
    private readonly HandlerPool<IControllerHitHandler> hitHandlers = new();
    private PairTable contacts = new();
    private PairTable previousContacts = new();
    private PairTable triggers = new();
    private PairTable previousTriggers = new();

    // The handler calls, made once; a message is handed over without a closure.
    private static readonly Action<ITriggerHandler, Collider> TriggerEnterCall = static (h, other) => h.OnTriggerEnter(other);
    private static readonly Action<ITriggerHandler, Collider> TriggerExitCall = static (h, other) => h.OnTriggerExit(other);
    private static readonly Action<IContactHandler, Contact> ContactBeginCall = static (h, contact) => h.OnContactBegin(contact);
    private static readonly Action<IContactHandler, Contact> ContactEndCall = static (h, contact) => h.OnContactEnd(contact);
    private static readonly Action<IControllerHitHandler, ControllerHit> HitCall = static (h, hit) => h.OnControllerColliderHit(hit);

    private enum PairEventKind
    {
        ContactBegin,
        ContactEnd,
        TriggerEnter,
        TriggerExit,
    }

    private void DetectPairs()
    {
        (previousContacts, contacts) = (contacts, previousContacts);
        (previousTriggers, triggers) = (triggers, previousTriggers);
        contacts.Clear();
        triggers.Clear();
        for (int i = 0; i < movers.Count; i++)
        {
            Collider m = movers[i];
            // A solid mover that hears no contacts meets nothing to any effect but triggers and those that hear them.
            ref readonly WorldShape ms = ref m.Shape;
            pairCandidates.Clear();
            BroadPhase.Query(ms.Bounds.Expanded(ContactOffset), pairCandidates, notableOnly: !m.IsTrigger && !HearsContacts(m));
            for (int k = 0; k < pairCandidates.Count; k++)
            {
                Collider c = pairCandidates[k];
                if (c == m || c.Node == m.Node || (c.IsMover && c.Id < m.Id) || !LayersCollide(m.Node.Layer, c.Node.Layer))
                {
                    continue;
                }

                if (m.AttachedBody is not null && m.AttachedBody == c.AttachedBody)
                {
                    continue;
                }

                bool trigger = m.IsTrigger || c.IsTrigger;
                if (!trigger && !SolidPairReports(m, c))
                {
                    continue;
                }

                float separation = Geometry.Separation(ms, c.Shape, out Vector3 normal);
                if (trigger ? separation >= 0f : separation > ContactOffset)
                {
                    continue;
                }

                Collider a = m.Id < c.Id ? m : c;
                Collider b = a == m ? c : m;
                Vector3 normalAB = a == m ? normal : -normal;
                Vector3 point = b.ClosestPoint(a.Shape.Center);
                PairRecord record = new(a, b, point, normalAB, VelocityOf(a) - VelocityOf(b));
                long key = ((long)a.Id << 32) | (uint)b.Id;
                (trigger ? triggers : contacts).Set(key, record);
            }
        }

        events.Clear();
        CollectEnded(previousTriggers, triggers, PairEventKind.TriggerExit);
        CollectEnded(previousContacts, contacts, PairEventKind.ContactEnd);
        CollectStarted(triggers, previousTriggers, PairEventKind.TriggerEnter);
        CollectStarted(contacts, previousContacts, PairEventKind.ContactBegin);
    }

    /// <summary>
    /// Solid pairs report contacts when a moving body is involved, no controller has switched collisions off, and a
    /// side that hears contacts (not a controller) has a handler for them. A pair nobody hears is not tracked: bricks
    /// lying on a floor would otherwise be measured against it every step for nothing.
    /// </summary>
    private static bool SolidPairReports(Collider m, Collider c)
    {
        if (!HearsContacts(m) && !HearsContacts(c))
        {
            return false;
        }

        if ((m is CharacterController mc && !mc.DetectCollisions) || (c is CharacterController cc && !cc.DetectCollisions))
        {
            return false;
        }

        return (m.AttachedBody?.IsDynamic ?? false) || (c.AttachedBody?.IsDynamic ?? false);
    }

    internal static bool HearsContacts(Collider c) => c.Node.ContactHandlerCount > 0 && c is not CharacterController;

    /// <summary>The node gained or lost a contact handler: its colliders may start or stop hearing contacts.</summary>
    internal void ContactHandlersChanged(SceneNode node)
    {
        IReadOnlyList<Component> components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider c)
            {
                BroadPhase.NotabilityChanged(c);
            }
        }
    }

    private static Vector3 VelocityOf(Collider c) =>
        c.AttachedBody is not null ? c.AttachedBody.StepStartVelocity : c is CharacterController controller ? controller.Velocity : Vector3.Zero;

    /// <summary>The pairs of the last step are forgotten: whatever touches now is heard as a new touch next step.</summary>
    private void ForgetContacts()
    {
        contacts.Clear();
        previousContacts.Clear();
        triggers.Clear();
        previousTriggers.Clear();
    }

    private void CollectStarted(PairTable now, PairTable before, PairEventKind kind)
    {
        ReadOnlySpan<long> keys = now.Keys;
        ReadOnlySpan<PairRecord> records = now.Records;
        for (int i = 0; i < keys.Length; i++)
        {
            if (!before.Contains(keys[i]))
            {
                events.Add(new PairEvent(kind, records[i]));
            }
        }
    }

    private void CollectEnded(PairTable before, PairTable now, PairEventKind kind)
    {
        ReadOnlySpan<long> keys = before.Keys;
        ReadOnlySpan<PairRecord> records = before.Records;
        for (int i = 0; i < keys.Length; i++)
        {
            ref readonly PairRecord record = ref records[i];
            if (!now.Contains(keys[i]) && record.A.Registered && record.B.Registered)
            {
                events.Add(new PairEvent(kind, record));
            }
        }
    }

    private void DispatchPairEvents()
    {
        for (int i = 0; i < events.Count; i++)
        {
            PairEvent e = events[i];
            PairRecord r = e.Record;
            switch (e.Kind)
            {
                case PairEventKind.TriggerEnter:
                case PairEventKind.TriggerExit:
                    bool enter = e.Kind == PairEventKind.TriggerEnter;
                    SendTrigger(r.A, r.B, enter);
                    SendTrigger(r.B, r.A, enter);
                    break;
                default:
                    // A controller hears of what it touches through its own hits, never through contacts.
                    bool begin = e.Kind == PairEventKind.ContactBegin;
                    if (r.A is not CharacterController)
                    {
                        SendContact(new Contact(r.A, r.B, r.Point, r.Normal, r.RelativeVelocity), begin);
                    }

                    if (r.B is not CharacterController)
                    {
                        SendContact(new Contact(r.B, r.A, r.Point, -r.Normal, -r.RelativeVelocity), begin);
                    }

                    break;
            }
        }

        events.Clear();
    }

    private void SendTrigger(Collider self, Collider other, bool enter)
    {
        if (Component.Alive(self))
        {
            Send(self.Node, triggerHandlers, other, enter ? TriggerEnterCall : TriggerExitCall, enter ? "OnTriggerEnter" : "OnTriggerExit");
        }
    }

    private void SendContact(Contact contact, bool begin)
    {
        if (Component.Alive(contact.ThisCollider))
        {
            Send(contact.ThisCollider.Node, contactHandlers, contact, begin ? ContactBeginCall : ContactEndCall, begin ? "OnContactBegin" : "OnContactEnd");
        }
    }

    /// <summary>Tells the controller's node about one hit of its move.</summary>
    internal void SendControllerHit(in ControllerHit hit) =>
        Send(hit.Controller.Node, hitHandlers, hit, HitCall, "OnControllerColliderHit");

    /// <summary>
    /// Hands <paramref name="message"/> to every enabled handler of type <typeparamref name="THandler"/> on the node; a
    /// handler that throws is disabled (unless the runtime rethrows) and the others still hear it.
    /// </summary>
    private void Send<THandler, TMessage>(SceneNode node, HandlerPool<THandler> pool, TMessage message, Action<THandler, TMessage> call, string name)
        where THandler : class
    {
        if (!SceneNode.Alive(node))
        {
            return;
        }

        List<THandler> list = pool.Rent();
        node.GetComponents(list);
        for (int i = 0; i < list.Count; i++)
        {
            var component = (Component)(object)list[i];
            if (!component.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                call(list[i], message);
            }
            catch (Exception ex) when (!runtime.RethrowHandlerExceptions)
            {
                HandlerFailed(component, name, ex);
            }
        }

        pool.Return(list);
    }

    private void HandlerFailed(Component component, string handler, Exception ex)
    {
        runtime.Log.Error($"{component.GetType().FullName}.{handler} on '{component.Node.Name}' failed and the component was disabled: {ex}");
        component.Enabled = false;
    }

    private readonly record struct PairEvent(PairEventKind Kind, PairRecord Record);
}
