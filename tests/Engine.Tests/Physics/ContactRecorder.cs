/*
 * Turns the six contact callbacks into lists that a test can query after stepping. All six append
 * a kind, the other collider's name and the current frame to one list; the collision callbacks go
 * through a helper that also keeps the Collision itself in a second list. The two lists share
 * indexes only while no trigger event has come in.
 */
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Writes down every contact callback its object receives, with the frame it came in.</summary>
internal sealed class ContactRecorder : Component
{
    public readonly List<(string Kind, string Other, int Frame)> Events = [];
    public readonly List<Collision> Collisions = [];

    /// <summary>Runs inside OnCollisionEnter, after the event is written down.</summary>
    public Action<Collision>? OnEnter;

    public int Count(string kind) => Events.Count(e => e.Kind == kind);

    protected override void OnCollisionEnter(Collision collision)
    {
        // Recorded before the hook runs, so the event is kept even if the hook throws or destroys
        // this object.
        Add("collision enter", collision);
        OnEnter?.Invoke(collision);
    }

    protected override void OnCollisionStay(Collision collision) => Add("collision stay", collision);

    protected override void OnCollisionExit(Collision collision) => Add("collision exit", collision);

    protected override void OnTriggerEnter(Collider other) => Events.Add(("trigger enter", other.Name, Time.FrameCount));

    protected override void OnTriggerStay(Collider other) => Events.Add(("trigger stay", other.Name, Time.FrameCount));

    protected override void OnTriggerExit(Collider other) => Events.Add(("trigger exit", other.Name, Time.FrameCount));

    private void Add(string kind, Collision collision)
    {
        Events.Add((kind, collision.Collider.Name, Time.FrameCount));
        Collisions.Add(collision);
    }
}
