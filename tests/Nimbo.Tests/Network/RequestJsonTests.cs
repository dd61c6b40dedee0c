/*
 * Checks what assigning RequestJson does to a command's existing request. The text is merged into
 * the objects already there: members it names are overwritten and the others stay. A text that
 * cannot be read throws and leaves the request as it was. Reading the property afterwards gives
 * the merged request as JSON.
 */
using System.Text.Json;
using Nimbo.Network;

namespace Nimbo.Tests.Network;

public class RequestJsonTests
{
    [Fact]
    public void WritingOverwritesTheMembersTheTextHoldsInTheSameObjectsAndKeepsTheOthers()
    {
        using var host = new ConfiguredHost(ConfiguredHost.Config());
        var login = new UserLogin();
        // Both objects are held before the first write so that the checks below can tell merging
        // from replacement: code that kept such a reference must see the new values.
        var body = login.Request;
        var user = (UserLogin.UserData)login.Request.User!;
        login.RequestJson = """{"user":{"uid":"first","pwd":"secret"}}""";

        login.RequestJson = """{"user":{"uid":"second"}}""";

        Assert.Same(body, login.Request);
        Assert.Same(user, login.Request.User);
        Assert.Equal(("second", "secret"), (user.Uid, user.Pwd));
        // Neither text had an api part, so none is created.
        Assert.Null(login.Request.Api);
    }

    [Fact]
    public void ATextWithoutTheUserPartKeepsItSoItIsNotSentAsNull()
    {
        using var host = new ConfiguredHost(ConfiguredHost.Config());
        var gate = new GateOpen();

        gate.RequestJson = """{"api":{"atime":"20240131t235959+09:00123"}}""";

        Assert.EndsWith(""","user":{}}""", gate.RequestJson, StringComparison.Ordinal);
    }

    /// <summary>
    /// In the first two cases uid is valid and comes before the error, so a reader that applied
    /// members as it went would leave "changed" behind. The other two are valid JSON but not
    /// objects.
    /// </summary>
    [Theory]
    [InlineData("""{"user":{"uid":"changed","pwd":5}}""")]
    [InlineData("""{"user":{"uid":"changed"},""")]
    [InlineData("null")]
    [InlineData("[]")]
    public void ATextThatCannotBeReadIsRefusedAndChangesNothing(string text)
    {
        using var host = new ConfiguredHost(ConfiguredHost.Config());
        var login = new UserLogin();
        login.RequestJson = """{"user":{"uid":"kept","pwd":"kept too"}}""";

        Assert.ThrowsAny<JsonException>(() => login.RequestJson = text);

        var user = (UserLogin.UserData)login.Request.User!;
        Assert.Equal(("kept", "kept too"), (user.Uid, user.Pwd));
    }
}
