using System.Reflection;
using Xunit.Sdk;

namespace Engine.Testing;

/// <summary>
/// Fails a test when an exception ended a frame callback or reached the reactive library's
/// handler while it ran: the game would log it and go on, which would let a failed assertion
/// inside a subscription pass. Every test project carries it as an assembly attribute (see
/// tests/Directory.Build.targets). A test that means to provoke such an exception takes it with
/// <see cref="CallbackExceptions.Take"/> and asserts on it.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class FailOnCallbackExceptionsAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest)
    {
        CallbackExceptions.StartRecording();
        CallbackExceptions.Take(); // late arrivals from worker threads of an earlier test are not this test's
    }

    public override void After(MethodInfo methodUnderTest)
    {
        var swallowed = CallbackExceptions.Take();
        if (swallowed.Count > 0)
            throw new AggregateException(
                $"{swallowed.Count} exception(s) ended a frame callback or reached the reactive library's handler during the test",
                swallowed);
    }
}
