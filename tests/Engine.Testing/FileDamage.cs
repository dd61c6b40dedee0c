using System.Text;
using CsCheck;

namespace Engine.Testing;

/// <summary>
/// Damaged copies of text files, as a failing disk, a bad build or a curious player makes them:
/// one to four inserted pieces (lone surrogates escaped and encoded, bytes that are not UTF-8, JSON
/// punctuation), overwritten bytes, cut or repeated stretches, and files cut short.
/// </summary>
public static class FileDamage
{
    private static readonly byte[][] Pieces =
    [
        .. new[] { "\\ud800", "\\udc00", "\\ud83c", "\\uDFFF", "\\u0000", "\\", "\"", "{", "}", "[", "]", ",", ":", "null", "1e400", "-0", "{}", "\"\":", "\"stage\": 1," }
            .Select(Encoding.UTF8.GetBytes),
        [0xED, 0xA0, 0x80], [0xED, 0xBF, 0xBF], [0xFF], [0xC0, 0xAF], [0xC3], [0xF0, 0x9F, 0x8E], [0xEF, 0xBB, 0xBF], [0x00],
    ];

    private static readonly Gen<(int Kind, int At, int Length, int Piece, byte Byte)> Mutation =
        Gen.Select(Gen.Int[0, 4], Gen.Int[0, 400], Gen.Int[1, 30], Gen.Int[0, Pieces.Length - 1], Gen.Byte);

    /// <summary>Damaged copies of one of <paramref name="files"/>.</summary>
    public static Gen<byte[]> Of(params byte[][] files) =>
        Gen.Select(Gen.Int[0, files.Length - 1], Mutation.Array[1, 4], (file, mutations) => Apply(files[file], mutations));

    private static byte[] Apply(byte[] file, (int Kind, int At, int Length, int Piece, byte Byte)[] mutations)
    {
        var bytes = file.ToList();
        foreach (var (kind, at, length, piece, value) in mutations)
        {
            var i = at % (bytes.Count + 1);
            switch (kind)
            {
                case 0: bytes.InsertRange(i, Pieces[piece]); break;
                case 1: if (i < bytes.Count) bytes[i] = value; break;
                case 2: bytes.RemoveRange(i, Math.Min(length, bytes.Count - i)); break;
                case 3: bytes.RemoveRange(i, bytes.Count - i); break;
                default: bytes.InsertRange(i, bytes.Skip(i).Take(length).ToList()); break;
            }
        }
        return [.. bytes];
    }
}
