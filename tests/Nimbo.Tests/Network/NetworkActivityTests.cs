/*
 * Tests the shared session state, which announces itself to subscribers after a change. Update and
 * Initialize each send one announcement carrying the activity itself, so handlers read the values
 * from it.
 */
using Nimbo.Network;
using R3;

namespace Nimbo.Tests.Network;

public class NetworkActivityTests
{
    /// <summary>
    /// Null and empty are treated alike: either one keeps the value already held, so a response
    /// that lacks a key or session does not erase it.
    /// </summary>
    [Theory]
    [InlineData("", "", "initial", null)]
    [InlineData(null, null, "initial", null)]
    [InlineData("next", "", "next", null)]
    [InlineData("", "sid-1", "initial", "sid-1")]
    [InlineData("next", "sid-1", "next", "sid-1")]
    public void UpdateAlwaysTakesTheTimeAndTheOthersOnlyWhenNotEmptyAndAlwaysAnnounces(string? key, string? sessionId, string expectedKey, string? expectedSession)
    {
        var activity = new NetworkActivity("initial");
        var seen = new List<(string, string?, long)>();
        using var subscription = activity.Subscribe(a => seen.Add((a.SharedKey, a.SessionId, a.TimeStamp)));

        activity.Update(key, sessionId, 77);

        // A single entry with the new values shows that they are all set before the one
        // announcement goes out.
        Assert.Equal([(expectedKey, expectedSession, 77L)], seen);
    }

    [Fact]
    public void ConstructionAnnouncesNothingAndInitializeClearsTheSessionAndAnnouncesInOrder()
    {
        var activity = new NetworkActivity("initial");
        var order = new List<string>();
        using var first = activity.Subscribe(_ => order.Add("first"));
        using var second = activity.Subscribe(a => order.Add($"second {a.SharedKey} {a.SessionId ?? "none"} {a.TimeStamp}"));
        // Subscribing does not replay the current state, so a late subscriber hears nothing until
        // the next change.
        Assert.Empty(order);

        activity.Update("next", "sid", 5);
        activity.Initialize("initial");

        Assert.Equal(["first", "second next sid 5", "first", "second initial none 0"], order);
    }
}
