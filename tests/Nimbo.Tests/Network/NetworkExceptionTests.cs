/*
 * Checks how a NetworkException gets its level, client type, id and message from a client error
 * type, from a server id, or from no argument. Building one from a client type also writes to the
 * network log started last, so that test sets up a host and starts a log before it creates the
 * exception. The other tests look at the values alone and need neither.
 */
using Nimbo.Network;

namespace Nimbo.Tests.Network;

public class NetworkExceptionTests
{
    [Theory]
    [InlineData(ClientErrorType.Timeout, ErrorLevel.Warning)]
    [InlineData(ClientErrorType.LegacyWeb, ErrorLevel.Warning)]
    [InlineData(ClientErrorType.FailedEncrypt, ErrorLevel.Critical)]
    [InlineData(ClientErrorType.FailedDecrypt, ErrorLevel.Critical)]
    [InlineData(ClientErrorType.DisagreementResourceVersion, ErrorLevel.Critical)]
    [InlineData(ClientErrorType.Unknown, ErrorLevel.Critical)]
    public void AClientErrorHasItsLevelAndIdAndWritesItsNameIntoTheCurrentLog(ClientErrorType type, ErrorLevel level)
    {
        using var host = new ConfiguredHost(ConfiguredHost.Config());
        NetworkLog.Start("gate/open");

        var exception = new NetworkException(type);

        // The id is the enum value cast to int. The message stays empty, because the type's name
        // goes into the log, wrapped in a red color tag.
        Assert.Equal((level, type, (int)type, ""), (exception.ErrorLevel, exception.ClientErrorType, exception.ErrorId, exception.Message));
        Assert.Equal($"<color=red>{type}</color>", NetworkLog.GetLog("gate/open"));
    }

    /// <summary>
    /// The level is the id divided by 10000, cut toward zero: 19999 gives 1, 100000 gives 10 and
    /// -20001 gives -2, not -3. Ids from -9999 to 9999 would give level 0, so they become level 2
    /// with type Unknown instead.
    /// </summary>
    [Theory]
    [InlineData(50001, 5, ClientErrorType.None)]
    [InlineData(10000, 1, ClientErrorType.None)]
    [InlineData(19999, 1, ClientErrorType.None)]
    [InlineData(20001, 2, ClientErrorType.None)]
    [InlineData(89999, 8, ClientErrorType.None)]
    [InlineData(99999, 9, ClientErrorType.None)]
    [InlineData(100000, 10, ClientErrorType.None)]
    [InlineData(-20001, -2, ClientErrorType.None)]
    [InlineData(9999, 2, ClientErrorType.Unknown)]
    [InlineData(-9999, 2, ClientErrorType.Unknown)]
    [InlineData(1, 2, ClientErrorType.Unknown)]
    public void AServerErrorTakesItsLevelFromTheIdAndTheClientRangeIsCritical(int id, int level, ClientErrorType type)
    {
        var exception = new NetworkException(id);

        Assert.Equal(((ErrorLevel)level, type, id), (exception.ErrorLevel, exception.ClientErrorType, exception.ErrorId));
    }

    [Fact]
    public void ANewExceptionIsUnknownWithAnEmptyMessageAndInitializeKeepsTheMessage()
    {
        var exception = new NetworkException();
        Assert.Equal((ErrorLevel.None, ClientErrorType.Unknown, -1, ""), (exception.ErrorLevel, exception.ClientErrorType, exception.ErrorId, exception.Message));

        exception.SetMessage("under maintenance");
        // Initialize replaces the level, type and id but leaves the message, so a message set
        // beforehand survives.
        exception.Initialize(50001);

        Assert.Equal((ErrorLevel.Maintenance, ClientErrorType.None, 50001, "under maintenance"),
            (exception.ErrorLevel, exception.ClientErrorType, exception.ErrorId, exception.Message));
    }
}
