/*
 * Holds the rules that both stores must keep, as a table from a behaviour's name to a function
 * that takes an `IApiStore`. `OnSqlite` and `OnPostgres` each look up a name and run its function
 * on a newly opened store, so one entry tests both. Times are passed in as offsets from `T0`, so
 * expiry and idleness need no waiting. The helpers build secrets, keys and answers from a number
 * or name, which lets an assertion read from the answer's text which user and request it came
 * from. Two further tests open six stores at once on one new folder or database.
 */
using System.Text;
using ApiServer.Store;

namespace ApiServer.Tests;

/// <summary>One table of store behaviours, run against SQLite and against PostgreSQL.</summary>
[Collection(PostgresCluster.Collection)]
public class StoreBehaviourTests(PostgresCluster cluster)
{
    private static readonly DateTimeOffset T0 = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);
    private static readonly TimeSpan Idle = TimeSpan.FromMinutes(30);

    /// <summary>
    /// The name is both the test case and the lookup key. A repeated name would silently replace
    /// the earlier entry, because the initializer assigns by index. The functions reuse names such
    /// as "device" and "user-1", so each needs an empty store.
    /// </summary>
    private static readonly Dictionary<string, Func<IApiStore, Task>> Behaviours = new()
    {
        ["a new device makes a user; its next entry is that user with the new password hash"] = async store =>
        {
            var first = await store.Enter("device", "user-1", Secret(1), Reply("k1"));
            // The device is known by now, so the proposed "user-2" is ignored: the answer names
            // user-1, whose secret becomes `Secret(2)`.
            var again = await store.Enter("device", "user-2", Secret(2), Reply("k2"));

            Assert.Equal(("user-1 k1", "user-1 k2"), (Text(first), Text(again)));
            Assert.Equal(Secret(2).Hash, (await store.SecretOf("user-1"))!.Hash);
            Assert.Null(await store.SecretOf("user-2"));
        },
        ["a request kept under a key gets the kept answer and changes nothing"] = async store =>
        {
            var first = await store.Enter("device", "user-1", Secret(1), Reply("k"));
            var replayed = await store.Enter("device", "user-2", Secret(2), Reply("k", answer: "other"));
            // The key alone decides: even another device gets the kept answer, and user-3 is not
            // made.
            var otherDevice = await store.Enter("device-2", "user-3", Secret(3), Reply("k", answer: "other"));

            Assert.Equal(first, replayed);
            Assert.Equal(first, otherDevice);
            Assert.Equal(Secret(1).Hash, (await store.SecretOf("user-1"))!.Hash);
            Assert.Null(await store.SecretOf("user-3"));
            Assert.Equal("user-1 k", Text((await store.ReplyTo(Key("k"), T0.AddMinutes(4)))!));
        },
        ["a kept answer expires; the key then takes a new one"] = async store =>
        {
            await store.Enter("device", "user-1", Secret(1), Reply("k"));
            // The answer was kept until `T0` plus 5 minutes, and at exactly that moment it already
            // counts as expired.
            var expired = await store.ReplyTo(Key("k"), T0.AddMinutes(5));
            var later = await store.Enter("device", "user-2", Secret(2), Reply("k", T0.AddMinutes(6), "later"));

            Assert.Null(expired);
            Assert.Equal("user-1 later", Text(later));
            Assert.Equal(Secret(2).Hash, (await store.SecretOf("user-1"))!.Hash);
        },
        ["a user keeps the most recently used sessions only"] = async store =>
        {
            await store.Enter("device", "user-1", Secret(1), Reply("entry"));
            for (var i = 1; i <= 3; i++) await Open(store, "s" + i, T0.AddMinutes(i));
            // Reading the key counts as a use. It moves s1 from minute 1 to minute 10, so s2, last
            // used at minute 2, is the oldest when s4 goes over the limit of 3.
            await store.SharedKeyOf("s1", T0.AddMinutes(10), T0);
            await Open(store, "s4", T0.AddMinutes(11));

            Assert.Equal(3, await store.SessionCount("user-1"));
            Assert.Null(await store.SharedKeyOf("s2", T0.AddMinutes(12), T0));
            foreach (var kept in new[] { "s1", "s3", "s4" }) Assert.Equal("key of " + kept, await store.SharedKeyOf(kept, T0.AddMinutes(12), T0));
        },
        ["a session idle longer than the limit is gone; each use keeps it"] = async store =>
        {
            await store.Enter("device", "user-1", Secret(1), Reply("entry"));
            await Open(store, "s", T0);
            var used = new List<string?>();
            // The third argument is the oldest last use still accepted. At 29 the session opened
            // at 0 passes and is marked used at 29; at 58 the bound is 28, so it passes again; at
            // 89 the bound is 59, later than the last use at 58, so it is gone.
            foreach (var minutes in new[] { 29, 58, 89 })
            {
                var now = T0.AddMinutes(minutes);
                used.Add(await store.SharedKeyOf("s", now, now - Idle));
            }

            Assert.Equal(["key of s", "key of s", null], used);
        },
        ["a sweep removes expired answers and idle sessions only"] = async store =>
        {
            await store.Enter("device", "user-1", Secret(1), Reply("old"));
            await store.Enter("device", "user-1", Secret(1), Reply("new", T0.AddMinutes(24)));
            await Open(store, "idle", T0);
            await Open(store, "used", T0.AddMinutes(20));
            // At minute 25 "old" (expired at 5) goes and "new" (until 29) stays. The idle bound of
            // 15 removes the session used at 0 and keeps the one used at 20.
            await store.Sweep(T0.AddMinutes(25), T0.AddMinutes(15));

            // Asked as of `T0`, when the answer was still valid, so null shows that it was removed
            // and not merely judged expired.
            Assert.Null(await store.ReplyTo(Key("old"), T0));
            Assert.NotNull(await store.ReplyTo(Key("new"), T0.AddMinutes(25)));
            Assert.Equal(1, await store.SessionCount("user-1"));
            Assert.NotNull(await store.SharedKeyOf("used", T0.AddMinutes(20), T0));
        },
        ["a sweep removes every expired answer, however many a busy minute kept"] = async store =>
        {
            var keys = Enumerable.Range(0, 1100).Select(i => "k" + i).ToArray();
            // 1100 / 8 gives groups of 137, each awaited before the next, so at most 137 entries
            // run at once.
            foreach (var group in keys.Chunk(keys.Length / 8))
                await Task.WhenAll(group.Select(key => Task.Run(() => store.Enter("device-" + key, "user-" + key, Secret(1), Reply(key)))));
            await store.Sweep(T0.AddMinutes(5), T0);

            var left = await Task.WhenAll(keys.Select(key => store.ReplyTo(Key(key), T0)));
            Assert.All(left, Assert.Null);
        },
        ["concurrent entries of one new device make one user"] = async store =>
        {
            var answers = await Task.WhenAll(Enumerable.Range(0, 16).Select(i =>
                Task.Run(() => store.Enter("device", "user-" + i, Secret(i), Reply("k" + i)))));

            // The first word of an answer is the user id, and all sixteen must name the same one.
            // Every request has its own key, so none is a replay.
            Assert.Single(answers.Select(answer => Text(answer).Split(' ')[0]).Distinct());
        },
        ["concurrent identical requests get one answer"] = async store =>
        {
            var answers = await Task.WhenAll(Enumerable.Range(0, 16).Select(i =>
                Task.Run(() => store.Enter("device-" + i, "user-" + i, Secret(i), Reply("same", answer: "try " + i)))));

            Assert.Single(answers.Select(Text).Distinct());
            // Besides the shared answer, just one of the sixteen proposed users may exist: the
            // losing requests must leave nothing behind.
            Assert.Single(await Task.WhenAll(Enumerable.Range(0, 16).Select(i => store.SecretOf("user-" + i))), secret => secret != null);
        },
        ["unknown users, sessions and answers are none"] = async store =>
        {
            Assert.Null(await store.SecretOf("nobody"));
            Assert.Null(await store.SharedKeyOf("nothing", T0, T0));
            Assert.Null(await store.ReplyTo(Key("none"), T0));
            Assert.Equal(0, await store.SessionCount("nobody"));
            await store.Ping(CancellationToken.None);
        },
    };

    public static TheoryData<string> Cases() => [.. Behaviours.Keys];

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task OnSqlite(string behaviour)
    {
        var folder = Directory.CreateTempSubdirectory("api-store-").FullName;
        try
        {
            // Disposed at the end of the try block, before the finally block deletes the folder
            // under it.
            using var store = SqliteApiStore.Open(folder);
            await Behaviours[behaviour](store);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [PostgresTheory]
    [MemberData(nameof(Cases))]
    public async Task OnPostgres(string behaviour)
    {
        using var store = await PostgresApiStore.Open(cluster.NewDatabase());
        await Behaviours[behaviour](store);
    }

    [Fact]
    public async Task SeveralSqliteServersStartingAtOnceOnANewFolderAllStartAndShareIt()
    {
        var folder = Directory.CreateTempSubdirectory("api-store-").FullName;
        try
        {
            var stores = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => Task.Run(() => SqliteApiStore.Open(folder))));
            await stores[0].Enter("device", "user-1", Secret(1), Reply("k"));

            // `Assert.All` takes a synchronous action here, hence `.Result`. Each store must see
            // the user written through the first.
            Assert.All(stores, store => Assert.NotNull(store.SecretOf("user-1").Result));
            foreach (var store in stores) store.Dispose();
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [PostgresFact]
    public async Task SeveralPostgresServersStartingAtOnceOnANewDatabaseAllStartAndShareIt()
    {
        var database = cluster.NewDatabase();

        var stores = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => Task.Run(() => PostgresApiStore.Open(database))));
        await stores[0].Enter("device", "user-1", Secret(1), Reply("k"));
        // One more opening, after the six, must accept a database that is already set up and
        // filled.
        using var again = await PostgresApiStore.Open(database);

        Assert.All(stores, store => Assert.NotNull(store.SecretOf("user-1").Result));
        Assert.NotNull(await again.SecretOf("user-1"));
        foreach (var store in stores) store.Dispose();
    }

    /// <summary>
    /// Every part depends on `n`, so two secrets with different small numbers differ in their
    /// hashes.
    /// </summary>
    private static UserSecret Secret(int n) => new([(byte)n], [(byte)n, 1, 2], 1000 + n);

    private static byte[] Key(string name) => Encoding.UTF8.GetBytes("key " + name);

    /// <summary>A reply under <paramref name="key"/> whose answer names the user and <paramref name="answer"/> (the key when not given).</summary>
    private static Reply Reply(string key, DateTimeOffset? now = null, string? answer = null)
    {
        var at = now ?? T0;
        // The function receives the user id the store settled on, which may not be the one the
        // caller proposed.
        return new Reply(Key(key), at, at.AddMinutes(5), userId => Encoding.UTF8.GetBytes(userId + " " + (answer ?? key)));
    }

    private static string Text(byte[] answer) => Encoding.UTF8.GetString(answer);

    /// <summary>
    /// Opens for user-1, whom the behaviours enter first, with a limit of 3 sessions. Each session
    /// has its own reply key, so no opening is taken for a repeat.
    /// </summary>
    private static Task<byte[]> Open(IApiStore store, string sessionId, DateTimeOffset at) =>
        store.OpenSession("user-1", new NewSession(sessionId, "key of " + sessionId, at), 3, Reply("open " + sessionId, at));
}
