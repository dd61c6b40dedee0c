using Engine;
using R3;

namespace Zandor;

/// <summary>Sits on the character's animated model and relays the walking animation's step event.</summary>
public sealed class PlayerAnimationController : Component
{
    private readonly Subject<Unit> walkSubject = new();

    /// <summary>One signal at each step of the walk.</summary>
    public Observable<Unit> WalkAsObservable => walkSubject;

    /// <summary>Called by name from the walking animation's step event.</summary>
    public void Walk() => walkSubject.OnNext(Unit.Default);

    protected override void OnDestroy() => walkSubject.Dispose();
}
