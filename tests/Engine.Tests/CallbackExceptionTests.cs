/*
 * Checks that exceptions swallowed by callbacks are still collected and reported at the end of a
 * test. Provoke makes one of six kinds of callback throw, the host runs frames so that delayed
 * ones happen, and the attribute's After must then rethrow what was gathered. The second test
 * shows the way out: taking the expected exceptions before the test ends.
 */
using Engine.Testing;
using Engine.Tests.Support;
using R3;

namespace Engine.Tests;

/// <summary>
/// An exception the game would log and survive must still fail the test it happened in: the
/// attribute every test project carries rethrows it when the test ends.
/// </summary>
public sealed class CallbackExceptionTests : EngineTest
{
    /// <summary>
    /// Each name selects a case in Provoke and also appears in the exception message, which ties
    /// the failure to its source.
    /// </summary>
    public static TheoryData<string> Throwers => ["subscription", "operator", "frame stream", "update", "timer", "continuation"];

    [Theory]
    [MemberData(nameof(Throwers))]
    public void An_exception_swallowed_during_a_test_fails_it_when_the_test_ends(string thrower)
    {
        // The attribute is driven by hand, so that its failure can be caught and examined inside
        // this test.
        var failing = new FailOnCallbackExceptionsAttribute();
        var method = typeof(CallbackExceptionTests).GetMethod(nameof(An_exception_swallowed_during_a_test_fails_it_when_the_test_ends))!;
        failing.Before(method);

        Provoke(thrower);
        // Enough frames for the one-second timer to fire; the other throwers need fewer.
        Host.RunFrames(90);

        var failure = Assert.Throws<AggregateException>(() => failing.After(method));
        // Exactly one exception is expected, so each thrower must throw once even though many
        // frames run.
        var swallowed = Assert.Single(failure.InnerExceptions);
        Assert.Equal($"thrown by {thrower}", swallowed.Message);
        Assert.Contains(Errors, e => e.Contains($"thrown by {thrower}")); // the game's own handling still logs it
        failing.Before(method);
        failing.After(method); // taken once: the next test starts clean
    }

    [Fact]
    public void A_test_that_provokes_a_swallowed_exception_can_take_it_and_pass()
    {
        var clicks = new Subject<int>();
        clicks.Subscribe(_ => throw new InvalidOperationException("expected"));
        // The subscriber's exception does not reach this call; it is only recorded.
        clicks.OnNext(1);
        Assert.Equal("expected", Assert.Single(CallbackExceptions.Take()).Message);
        // Taking empties the record, so nothing remains to fail this test at its end.
        Assert.Empty(CallbackExceptions.Take());
    }

    private void Provoke(string thrower)
    {
        var message = $"thrown by {thrower}";
        var owner = new SceneObject("owner").AddComponent<Recorder>();
        switch (thrower)
        {
            case "subscription":
                var taps = new Subject<int>();
                taps.Subscribe(_ => throw new InvalidOperationException(message)).AddTo(owner);
                taps.OnNext(1);
                break;
            case "operator":
                // Throws inside the operator, before any value reaches the subscriber. Take(1)
                // limits it to one frame.
                Observable.EveryUpdate().Take(1).Select<Unit, int>(_ => throw new InvalidOperationException(message)).Subscribe().AddTo(owner);
                break;
            case "frame stream":
                Observable.EveryUpdate().Take(1).Subscribe(_ => throw new InvalidOperationException(message)).AddTo(owner);
                break;
            case "update":
                // The callback removes itself before throwing. Otherwise it would throw again on
                // each later frame and break the single-exception check.
                owner.OnUpdate = r => { r.OnUpdate = null; throw new InvalidOperationException(message); };
                break;
            case "timer":
                Observable.Timer(TimeSpan.FromSeconds(1)).Subscribe(_ => throw new InvalidOperationException(message)).AddTo(owner);
                break;
            default:
                // Serves "continuation": the callback is queued on the loop's context and throws
                // when the host runs it. An unknown name would land here too.
                Host.Loop.Context.Post(_ => throw new InvalidOperationException(message), null);
                break;
        }
    }
}
