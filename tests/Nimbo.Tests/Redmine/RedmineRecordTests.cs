/*
 * Checks the JSON mapping in both directions through JsonUtility, without a server: one test
 * writes an update request from a Ticket, the others read literal JSON into CustomField and
 * Ticket.
 */
using Engine;
using Nimbo.Redmine;

namespace Nimbo.Tests.Redmine;

/// <summary>The JSON the client writes and how tolerantly it reads the tracker's records.</summary>
public sealed class RedmineRecordTests
{
    [Fact]
    public void Update_body_keeps_the_key_order_and_clears_absent_values_instead_of_inventing_them()
    {
        // The values left unset are the point here: the priority must be written as null, but the
        // assignee, the dates and the estimated hours as empty strings.
        var ticket = new Ticket
        {
            id = 5,
            project = new Status { id = 1 },
            tracker = new Status { id = 2 },
            status = new Status { id = 3 },
            subject = "Subject",
            description = "a\r\nb",
            done_ratio = 40,
        };

        Assert.Equal(
            """{"issue":{"project_id":1,"tracker_id":2,"status_id":3,"priority_id":null,"assigned_to_id":"","subject":"Subject","description":"a\r\nb","start_date":"","due_date":"","done_ratio":40,"estimated_hours":""}}""",
            JsonUtility.ToJson(new RequestUpdateTicket(ticket)));
    }

    /// <summary>
    /// An array is joined with a comma and a space, so an empty one gives empty text, while null
    /// and a missing key both give null.
    /// </summary>
    [Theory]
    [InlineData("""{"id":1,"value":"Android"}""", "Android")]
    [InlineData("""{"id":1,"value":["Android","iOS"]}""", "Android, iOS")]
    [InlineData("""{"id":1,"value":[]}""", "")]
    [InlineData("""{"id":1,"value":null}""", null)]
    [InlineData("""{"id":1,"value":12.5}""", "12.5")]
    [InlineData("""{"id":1}""", null)]
    public void Custom_field_value_reads_from_text_numbers_null_and_arrays(string json, string? expected) =>
        Assert.Equal(expected, JsonUtility.FromJson<CustomField>(json).value);

    [Fact]
    public void Ticket_with_nulls_and_unknown_keys_reads_without_failing()
    {
        var ticket = JsonUtility.FromJson<Ticket>(
            """{"id":9,"subject":"s","assigned_to":null,"estimated_hours":null,"start_date":null,"custom_fields":null,"is_private":false,"closed_on":null}""");

        // Compared by value, so a null in the JSON must leave its field as a new Ticket has it.
        Assert.Equal(new Ticket { id = 9, subject = "s" }, ticket);
    }
}
