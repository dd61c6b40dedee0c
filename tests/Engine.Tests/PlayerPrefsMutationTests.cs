/*
 * Feeds damaged copies of two valid files to PlayerPrefs.Parse. Each must either be refused with
 * InvalidDataException or give preferences that survive Serialize and a second Parse; any other
 * exception fails the test.
 */
using System.Text;
using System.Text.Json;
using CsCheck;
using Engine.Testing;

namespace Engine.Tests;

public sealed class PlayerPrefsMutationTests
{
    // files as the game writes them, and by hand
    private static readonly byte[][] Seeds =
    [
        Encoding.UTF8.GetBytes("""
            {
              "WmFuZG9yLlVzZXJTYXZlRGF0YQ==": "k06CIAfhXUBSpCj0xVzE/vkJpeGorWHxP7Ywm32PKSabVwE9jYKyCfD1xm6\u002BiG0I",
              "volume": 0.25,
              "stage": 12
            }
            """),
        Encoding.UTF8.GetBytes("""{"name":"blob ✓ 🎮","escaped":"\u00fc\ud83c\udfae\n","list":[1,"x",{"y":null}],"flag":true}"""),
    ];

    [Fact]
    public void A_mutated_file_reads_as_preferences_that_write_back_unchanged_or_is_refused_as_unreadable()
    {
        // Counts the files read at index 0 and those refused at index 1. The sampling runs on one
        // thread, so plain increments are enough.
        var outcomes = new int[2];
        FileDamage.Of(Seeds).Sample(bytes =>
        {
            Dictionary<string, JsonElement> read;
            try
            {
                read = PlayerPrefs.Parse(bytes);
            }
            catch (InvalidDataException)
            {
                outcomes[1]++;
                return;
            }
            outcomes[0]++;
            // every text decodes, and the writer keeps every key and value as read
            foreach (var value in read.Values)
                if (value.ValueKind == JsonValueKind.String) _ = value.GetString();
            var again = PlayerPrefs.Parse(PlayerPrefs.Serialize(read));
            Assert.Equal(read.Keys, again.Keys);
            Assert.All(read, e => Assert.True(JsonElement.DeepEquals(e.Value, again[e.Key]), $"\"{e.Key}\" changed on writing"));
        }, iter: 100_000, threads: 1);
        // Guards the test itself: if nearly all files were read, or nearly all refused, one of the
        // two paths would hardly have been tried.
        Assert.True(outcomes[0] > 1000 && outcomes[1] > 1000, $"read {outcomes[0]}, refused {outcomes[1]}");
    }
}
