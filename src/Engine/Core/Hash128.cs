using System.IO.Hashing;
using System.Text;

namespace Engine;

/// <summary>
/// A 128-bit hash value: four unsigned 32-bit words, most significant first. Its one text form is
/// 32 lowercase hexadecimal digits (the words in order), which <see cref="Parse"/> reads back and
/// nothing else. <see cref="Compute"/> is XXH3-128 (seed 0) of the text's UTF-8 bytes, so the text
/// form of a hash matches what other xxHash3-128 tools print for the same bytes.
/// </summary>
public readonly struct Hash128 : IEquatable<Hash128>
{
    public const int TextLength = 32;

    // Names of up to this many UTF-8 bytes are hashed from the stack.
    const int StackEncodeLimit = 512;

    public static readonly Hash128 Zero;

    public Hash128(uint word0, uint word1, uint word2, uint word3)
    {
        Word0 = word0;
        Word1 = word1;
        Word2 = word2;
        Word3 = word3;
    }

    public uint Word0 { get; }
    public uint Word1 { get; }
    public uint Word2 { get; }
    public uint Word3 { get; }

    public bool IsZero => (Word0 | Word1 | Word2 | Word3) == 0;

    /// <summary>The hash of the text's UTF-8 bytes.</summary>
    public static Hash128 Compute(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int max = Encoding.UTF8.GetMaxByteCount(text.Length);
        if (max <= StackEncodeLimit)
        {
            Span<byte> buffer = stackalloc byte[max];
            int length = Encoding.UTF8.GetBytes(text, buffer);
            return Compute(buffer[..length]);
        }
        return Compute(Encoding.UTF8.GetBytes(text));
    }

    public static Hash128 Compute(ReadOnlySpan<byte> bytes) => FromUInt128(XxHash128.HashToUInt128(bytes));

    /// <summary>Reads exactly 32 lowercase hexadecimal digits; anything else is refused.</summary>
    public static Hash128 Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!TryParse(text, out var hash))
            throw new FormatException($"\"{Shorten(text)}\" is not a 128-bit hash: expected exactly {TextLength} lowercase hexadecimal digits.");
        return hash;
    }

    public static bool TryParse(ReadOnlySpan<char> text, out Hash128 hash)
    {
        hash = default;
        if (text.Length != TextLength)
            return false;
        Span<uint> words = stackalloc uint[4];
        for (int w = 0; w < 4; w++)
        {
            uint word = 0;
            for (int i = w * 8; i < w * 8 + 8; i++)
            {
                int digit = DigitValue(text[i]);
                if (digit < 0)
                    return false;
                word = (word << 4) | (uint)digit;
            }
            words[w] = word;
        }
        hash = new Hash128(words[0], words[1], words[2], words[3]);
        return true;
    }

    /// <summary>Writes the 32-digit text form into <paramref name="destination"/>, which must hold 32 characters.</summary>
    public void Format(Span<char> destination)
    {
        if (destination.Length < TextLength)
            throw new ArgumentException($"The destination must hold {TextLength} characters.", nameof(destination));
        WriteWord(Word0, destination[..8]);
        WriteWord(Word1, destination[8..16]);
        WriteWord(Word2, destination[16..24]);
        WriteWord(Word3, destination[24..32]);
    }

    public override string ToString() => string.Create(TextLength, this, static (span, hash) => hash.Format(span));

    public bool Equals(Hash128 other) =>
        Word0 == other.Word0 && Word1 == other.Word1 && Word2 == other.Word2 && Word3 == other.Word3;

    public override bool Equals(object? obj) => obj is Hash128 other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Word0, Word1, Word2, Word3);

    public static bool operator ==(Hash128 left, Hash128 right) => left.Equals(right);

    public static bool operator !=(Hash128 left, Hash128 right) => !left.Equals(right);

    static Hash128 FromUInt128(UInt128 value)
    {
        ulong high = (ulong)(value >> 64);
        ulong low = (ulong)value;
        return new Hash128((uint)(high >> 32), (uint)high, (uint)(low >> 32), (uint)low);
    }

    static int DigitValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        _ => -1,
    };

    static void WriteWord(uint word, Span<char> destination)
    {
        for (int i = 7; i >= 0; i--)
        {
            destination[i] = "0123456789abcdef"[(int)(word & 0xF)];
            word >>= 4;
        }
    }

    static string Shorten(string text) => text.Length <= 64 ? text : text[..64] + "…";
}
