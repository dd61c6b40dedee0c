using System.Buffers;
using System.Text.Unicode;

namespace TextTables;

/// <summary>
/// Reads a sheet's text as strict UTF-8 (a leading byte order mark is fine). Spreadsheets saved as
/// CSV on some systems come out in a legacy code page; decoding those with replacement characters
/// would turn every accented or Japanese text into garbage tables, so they are refused instead.
/// </summary>
internal static class SheetFile
{
    /// <summary>Far above any sheet of texts or game data; a bigger file is not a sheet.</summary>
    public const int MaxBytes = 32 * 1024 * 1024;

    private static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    /// <exception cref="InvalidDataException">The file is too big, or not UTF-8, naming the line of the first bad byte.</exception>
    public static string ReadText(string path)
    {
        byte[] bytes;
        using (var stream = File.OpenRead(path))
        {
            if (stream.Length > MaxBytes) throw new InvalidDataException($"larger than {MaxBytes / (1024 * 1024)} MB: not a sheet.");
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        var text = bytes.AsSpan();
        if (text.StartsWith(ByteOrderMark)) text = text[ByteOrderMark.Length..];
        var chars = new char[text.Length];
        var status = Utf8.ToUtf16(text, chars, out var read, out var written, replaceInvalidSequences: false);
        if (status != OperationStatus.Done)
            throw new InvalidDataException($"Line {text[..read].Count((byte)'\n') + 1}: not UTF-8: save the sheet as UTF-8.");
        return new string(chars, 0, written);
    }
}
