
/*
 * Registers one callback twice as a state reset, then starts two game hosts in turn and checks
 * that each start runs it just once.
 */
namespace Engine.Tests;

public class StateResetTests
{
    private static int resets;

    private static void CountReset() => resets++;

    [Fact]
    public void EveryNewHostRunsEachRegisteredResetOnce()
    {
        GameHost.RegisterStateReset(CountReset);
        GameHost.RegisterStateReset(CountReset);
        // Zeroed after both registrations, so the count equals the number of hosts started: 1,
        // then 2, not 2 and 4.
        resets = 0;
        var folder = Directory.CreateTempSubdirectory("engine-tests-").FullName;
        try
        {
            for (var run = 1; run <= 2; run++)
            {
                using var host = new GameHost(new GameHostOptions { DataDirectory = folder, EchoLog = false });
                Assert.Equal(run, resets);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
