/*
 * Offers contact callbacks as R3 streams, fed by one ContactEventHub shared by the components of
 * an object. Each method finds or adds the hub, creates the subject it needs on first use, and
 * returns it limited to the lifetime of the calling component.
 */
using R3;

namespace Engine.Physics;

/// <summary>
/// Contact callbacks of a component's object as streams: each emits what the matching
/// <c>OnCollision…</c>/<c>OnTrigger…</c> method would receive, and ends when the component is destroyed.
/// </summary>
public static class ContactObservables
{
    /// <summary>
    /// The destroyed check comes before Hub, so asking too late yields an already completed stream
    /// and adds no component.
    /// </summary>
    public static Observable<Collision> OnCollisionEnterAsObservable(this Component component) =>
        component.IsDestroyed ? Observable.Empty<Collision>() : Stream(component, Hub(component).collisionEnter ??= new Subject<Collision>());

    public static Observable<Collision> OnCollisionStayAsObservable(this Component component) =>
        component.IsDestroyed ? Observable.Empty<Collision>() : Stream(component, Hub(component).collisionStay ??= new Subject<Collision>());

    public static Observable<Collision> OnCollisionExitAsObservable(this Component component) =>
        component.IsDestroyed ? Observable.Empty<Collision>() : Stream(component, Hub(component).collisionExit ??= new Subject<Collision>());

    public static Observable<Collider> OnTriggerEnterAsObservable(this Component component) =>
        component.IsDestroyed ? Observable.Empty<Collider>() : Stream(component, Hub(component).triggerEnter ??= new Subject<Collider>());

    public static Observable<Collider> OnTriggerStayAsObservable(this Component component) =>
        component.IsDestroyed ? Observable.Empty<Collider>() : Stream(component, Hub(component).triggerStay ??= new Subject<Collider>());

    public static Observable<Collider> OnTriggerExitAsObservable(this Component component) =>
        component.IsDestroyed ? Observable.Empty<Collider>() : Stream(component, Hub(component).triggerExit ??= new Subject<Collider>());

    /// <summary>
    /// Runs when the stream is requested, not when it is subscribed to, so the request alone can
    /// add a hub.
    /// </summary>
    private static ContactEventHub Hub(Component component) =>
        component.SceneObject.GetComponent<ContactEventHub>() ?? component.SceneObject.AddComponent<ContactEventHub>();

    /// <summary>
    /// Ends only this component's view of the shared subject: if A and B sit on one object,
    /// destroying A completes its streams while B's continue.
    /// </summary>
    private static Observable<T> Stream<T>(Component component, Subject<T> source) =>
        source.TakeUntil(component.OnDestroyAsObservable());
}
