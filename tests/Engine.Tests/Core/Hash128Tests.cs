/*
 * Holds Hash128 to the XXH3 128-bit hash of a text's UTF-8 bytes, and to one exact text form.
 * Known values cover short and long texts, and a further test compares results with the xxhsum
 * program, which has to be installed. The remaining tests cover the order of the four words, the
 * zero value and the strictness of the parser.
 */
using System.Diagnostics;
using System.Text;

namespace Engine.Tests.Core;

public sealed class Hash128Tests
{
    // Values printed by `xxhsum -H2` for the same UTF-8 bytes.
    [Theory]
    [InlineData("", "99aa06d3014798d86001c324468d497f")]
    [InlineData("ui", "9956b03d0ca03446123785c95358d5b2")]
    [InlineData("_{ui}_", "1bc21e942d3d3c6be1ed3821467b15eb")]
    [InlineData("Nimbo/ä漢字 bundle", "b6e114f0bcd6910711030320714ffe0b")]
    public void The_string_hash_is_xxh3_128_of_the_utf8_bytes(string text, string expected)
    {
        var hash = Hash128.Compute(text);
        Assert.Equal(expected, hash.ToString());
        // The string and byte overloads must agree. The rows with non-ASCII text would expose a
        // hash taken over UTF-16 instead.
        Assert.Equal(hash, Hash128.Compute(Encoding.UTF8.GetBytes(text)));
    }

    [Fact]
    public void A_long_text_hashes_like_its_bytes()
    {
        // longer than what is encoded on the stack
        Assert.Equal("7ae37b26e8d28a63b500ad12968c7634", Hash128.Compute(new string('x', 2000)).ToString());
    }

    [Fact]
    public void The_text_form_is_the_four_words_most_significant_first_and_parses_back()
    {
        // The zero word and the leading zero of the first show that each word is padded to eight
        // digits.
        var hash = new Hash128(0x01234567, 0x89abcdef, 0x00000000, 0xfedcba98);
        Assert.Equal("0123456789abcdef00000000fedcba98", hash.ToString());
        Assert.Equal(hash, Hash128.Parse(hash.ToString()));
        Assert.Equal((0x01234567u, 0x89abcdefu, 0u, 0xfedcba98u), (hash.Word0, hash.Word1, hash.Word2, hash.Word3));
        Assert.Equal("00000000000000000000000000000000", Hash128.Zero.ToString());
        Assert.True(default(Hash128).IsZero);
        Assert.False(hash.IsZero);
        Assert.True(Hash128.Zero == default);
        Assert.True(hash != Hash128.Zero);
    }

    /// <summary>
    /// Most rows keep the length at 32, so a length check alone wouldn't refuse them. Signs, spaces
    /// and prefixes are refused although general number parsers often accept them.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("0123456789abcdef00000000fedcba9")]    // 31 digits
    [InlineData("0123456789abcdef00000000fedcba980")]  // 33 digits
    [InlineData("0123456789ABCDEF00000000FEDCBA98")]   // upper case
    [InlineData("0123456789abcdef00000000fedcba9g")]
    [InlineData(" 123456789abcdef00000000fedcba98")]
    [InlineData("0x23456789abcdef00000000fedcba98")]
    [InlineData("+123456789abcdef00000000fedcba98")]
    [InlineData("0123456789abcdef-0000000fedcba98")]
    public void The_parser_refuses_anything_but_32_lowercase_hex_digits(string text)
    {
        Assert.False(Hash128.TryParse(text, out var hash));
        // A failed TryParse leaves the zero hash, which is also a valid value, so callers must go
        // by the returned bool.
        Assert.True(hash.IsZero);
        var e = Assert.Throws<FormatException>(() => Hash128.Parse(text));
        Assert.Contains("32 lowercase hexadecimal digits", e.Message);
    }

    [Fact]
    public void The_hash_agrees_with_an_independent_xxh3_128_tool()
    {
        // 300 bytes is beyond the 240 up to which XXH3 uses its short-input methods, so both kinds
        // are compared.
        string[] texts = ["bundles/shared", "textures/ülk", "_{scene/stage1}_", new string('z', 300)];
        foreach (var text in texts)
            Assert.Equal(RunXxhsum(text), Hash128.Compute(text).ToString());
    }

    /// <summary>
    /// Feeds the text to xxhsum on standard input and returns the hash it prints. If the program
    /// can't be started, the test fails with a message naming the package; it isn't skipped.
    /// </summary>
    static string RunXxhsum(string text)
    {
        var start = new ProcessStartInfo("xxhsum", "-H2")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        Process process;
        try
        {
            process = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("xxhsum is needed for this test (Debian package xxhash).", e);
        }
        using (process)
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            // Written to the base stream so that exactly these bytes arrive, with no text encoding
            // in between.
            process.StandardInput.BaseStream.Write(bytes);
            // Ends the input. Without it xxhsum would wait for more, and ReadToEnd would never
            // return.
            process.StandardInput.Close();
            string output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            Assert.Equal(0, process.ExitCode);
            // The output is the hash, a space and then an input name; only the hash is kept.
            return output.Split(' ', 2)[0];
        }
    }
}
