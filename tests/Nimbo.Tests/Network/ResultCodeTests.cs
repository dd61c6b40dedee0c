/*
 * Checks how a response's result header, and then its body, decide between success and a
 * NetworkException. CheckResultCode judges the header together with the transport's error text.
 * The NetworkResponse constructor adds the body: it decodes it, fills the command's response on
 * success, and puts the server's message into the exception on failure.
 */
using Nimbo.Network;

namespace Nimbo.Tests.Network;

public class ResultCodeTests
{
    /// <summary>
    /// The header is parsed as an int, so spaces around it and a plus sign are allowed, and zero
    /// means success unless there is an error text. 2147483648 is one above the largest int and
    /// counts as unreadable, just like letters, an empty value or a missing header. Other numbers
    /// follow the id rule: 50001 / 10000 = 5, Maintenance.
    /// </summary>
    [Theory]
    [InlineData(" 0 ", null, null, null)]
    [InlineData("+0", null, null, null)]
    [InlineData("0", "Generic/unknown HTTP error", ErrorLevel.Warning, ClientErrorType.LegacyWeb)]
    [InlineData("50001", null, ErrorLevel.Maintenance, ClientErrorType.None)]
    [InlineData("-20001", null, (ErrorLevel)(-2), ClientErrorType.None)]
    [InlineData("letters", null, ErrorLevel.Critical, ClientErrorType.InvalidResponseHeader)]
    [InlineData("2147483648", null, ErrorLevel.Critical, ClientErrorType.InvalidResponseHeader)]
    [InlineData("", null, ErrorLevel.Critical, ClientErrorType.InvalidResponseHeader)]
    [InlineData(null, null, ErrorLevel.Critical, ClientErrorType.InvalidResponseHeader)]
    public void TheResultHeaderGivesSuccessOrItsFailure(string? value, string? errorText, ErrorLevel? level, ClientErrorType? type)
    {
        var headers = new Dictionary<string, string>();
        // The name is in lowercase here and in uppercase in other tests, so the lookup must ignore
        // case.
        if (value != null) headers["vurazo_result"] = value;

        var exception = NetworkResponse.CheckResultCode(errorText, headers);

        Assert.Equal((level, type), (exception?.ErrorLevel, exception?.ClientErrorType));
    }

    [Fact]
    public void AFailedAnswerWithADecodableBodyCarriesItsMessageAndAnUndecodableOneFailsAsItsBodyWithAnEmptyMessage()
    {
        var decoder = NetworkManager.BuildDecoder(new NetworkActivity(Wire.SharedKey));
        var body = Wire.SealBody("""{"timestamp":3,"message":"under maintenance","data":{}}""");

        var maintenance = new NetworkResponse(Wire.Response(body, result: "50001"), null, new GateOpen(), decoder).Exception!;
        // These three bytes carry a matching hash but are not gzip. The decoding failure takes the
        // place of the server's code 50001, so the level is Critical and not Maintenance.
        var undecodable = new NetworkResponse(Wire.Response([1, 2, 3], result: "50001"), null, new GateOpen(), decoder).Exception!;
        var success = new GateOpen();
        var none = new NetworkResponse(Wire.Response(body), null, success, decoder).Exception;

        Assert.Equal((ErrorLevel.Maintenance, 50001, "under maintenance"), (maintenance.ErrorLevel, maintenance.ErrorId, maintenance.Message));
        Assert.Equal((ErrorLevel.Critical, ClientErrorType.FailedDecompress, ""), (undecodable.ErrorLevel, undecodable.ClientErrorType, undecodable.Message));
        Assert.Null(none);
        // The constructor alone has filled the command's response; no further call is needed.
        Assert.Equal(3, success.Response!.Timestamp);
    }
}
