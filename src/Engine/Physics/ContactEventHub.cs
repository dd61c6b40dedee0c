/*
 * Relays the contact callbacks the object receives to R3 subjects, one subject per kind of
 * callback. ContactObservables creates a subject when its stream is first asked for; until then
 * the field is null and the callback does nothing. ContactTracker skips components that are not
 * active and enabled, so a disabled hub emits nothing.
 */
using R3;

namespace Engine.Physics;

/// <summary>Hidden component that relays an object's contact callbacks to the contact streams subscribed on it.</summary>
internal sealed class ContactEventHub : Component
{
    public Subject<Collision>? collisionEnter;
    public Subject<Collision>? collisionStay;
    public Subject<Collision>? collisionExit;
    public Subject<Collider>? triggerEnter;
    public Subject<Collider>? triggerStay;
    public Subject<Collider>? triggerExit;

    protected override void OnCollisionEnter(Collision collision) => collisionEnter?.OnNext(collision);

    protected override void OnCollisionStay(Collision collision) => collisionStay?.OnNext(collision);

    protected override void OnCollisionExit(Collision collision) => collisionExit?.OnNext(collision);

    protected override void OnTriggerEnter(Collider other) => triggerEnter?.OnNext(other);

    protected override void OnTriggerStay(Collider other) => triggerStay?.OnNext(other);

    protected override void OnTriggerExit(Collider other) => triggerExit?.OnNext(other);

    protected override void OnDestroy()
    {
        // Disposing an R3 subject also completes it, so remaining subscribers see the stream end.
        collisionEnter?.Dispose();
        collisionStay?.Dispose();
        collisionExit?.Dispose();
        triggerEnter?.Dispose();
        triggerStay?.Dispose();
        triggerExit?.Dispose();
    }
}
