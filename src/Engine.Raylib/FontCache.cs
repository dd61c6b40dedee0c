using System.Diagnostics;
using System.Text;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// The UI font: a TrueType font found on the system (through fontconfig where available), loaded at
/// a base size with the glyphs the game asks for; Raylib's built-in font when none is found.
/// Glyph sets grow on demand: asking for text with new characters rebuilds the atlas once, from
/// the font file read once into native memory (it is several megabytes: reading it again would be
/// the frame's biggest cost). The file is read, and the atlas of the characters known at creation
/// drawn, in the background from the cache's creation, so the frame that first draws text only
/// uploads it.
/// </summary>
public sealed class FontCache : IDisposable
{
    public const int BaseSize = 64;
    private const int GlyphPadding = 4;
    private readonly SortedSet<int> codepoints = new(Enumerable.Range(32, 95));
    private readonly Dictionary<int, int> glyphIndices = [];
    private int fallbackGlyph;
    private readonly string? path;
    private FontFile? file;
    private byte[]? fileType;
    private int[] codepointBuffer = [];
    private Font font;
    private bool loaded;
    private bool disposed;

    private readonly Task<FontFile>? reading;
    private Task<Atlas?>? drawing;
    private Task<string>? known;

    /// <param name="fontPath">The font file; the system's UI font when null.</param>
    /// <param name="characters">Text whose characters get glyphs from the start (the game's texts, say), besides the printable ASCII ones.</param>
    public FontCache(string? fontPath = null, string? characters = null)
        : this(fontPath, Task.FromResult(characters ?? ""))
    {
    }

    /// <param name="fontPath">The font file; the system's UI font when null.</param>
    /// <param name="characters">
    /// Text whose characters get glyphs from the start, once it is known: the window opens before the
    /// game has read its texts. The first text drawn waits for it, so it must complete before then.
    /// </param>
    public FontCache(string? fontPath, Task<string> characters)
    {
        ArgumentNullException.ThrowIfNull(characters);
        path = fontPath ?? FindSystemFont();
        if (path == null) return;
        known = characters;
        reading = Task.Run(() => FontFile.Read(path));
        var ascii = codepoints.ToArray();
        drawing = Task.WhenAll(reading, characters).ContinueWith(
            _ => Atlas.Draw(reading.Result, [.. WithRunes(new SortedSet<int>(ascii), characters.Result)]), TaskContinuationOptions.OnlyOnRanToCompletion);
    }

    /// <summary>The font with glyphs for every character of <paramref name="text"/> that the font has.</summary>
    public Font Get(string text)
    {
        var before = codepoints.Count;
        WithRunes(codepoints, text);
        if (!loaded || codepoints.Count != before) Load();
        return font;
    }

    private static SortedSet<int> WithRunes(SortedSet<int> set, string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 32) set.Add(rune.Value);
        return set;
    }

    /// <summary>The font as loaded now (loading it on first use).</summary>
    public Font Font
    {
        get
        {
            if (!loaded) Load();
            return font;
        }
    }

    /// <summary>Index into the font's glyphs and rectangles for <paramref name="codepoint"/>; the '?' glyph for one the font lacks.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (!loaded) Load();
        return glyphIndices.TryGetValue(codepoint, out var index) ? index : fallbackGlyph;
    }

    private unsafe void Load()
    {
        if (loaded && path != null) Raylib_cs.Raylib.UnloadFont(font);
        loaded = true;
        if (path == null)
        {
            font = Raylib_cs.Raylib.GetFontDefault();
            IndexGlyphs();
            return;
        }
        // a failed read fails this load as a read here would
        file ??= reading!.GetAwaiter().GetResult();
        if (known != null)
        {
            WithRunes(codepoints, known.GetAwaiter().GetResult());
            known = null;
        }
        if (TakeDrawnAtlas() is { } drawn) font = drawn.Upload();
        else
        {
            fileType ??= Encoding.ASCII.GetBytes(Path.GetExtension(path).ToLowerInvariant() + "\0");
            if (codepointBuffer.Length < codepoints.Count) codepointBuffer = new int[codepoints.Count * 2];
            codepoints.CopyTo(codepointBuffer);
            fixed (int* cp = codepointBuffer)
            fixed (byte* type = fileType)
                font = Raylib_cs.Raylib.LoadFontFromMemory((sbyte*)type, file.Data, file.Length, BaseSize, cp, codepoints.Count);
        }
        if (!Raylib_cs.Raylib.IsFontValid(font)) font = Raylib_cs.Raylib.GetFontDefault();
        else Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        IndexGlyphs();
    }

    /// <summary>The atlas drawn in the background, when it has the glyphs asked for now; null (and freed) otherwise.</summary>
    private Atlas? TakeDrawnAtlas()
    {
        if (drawing == null) return null;
        var drawn = drawing.GetAwaiter().GetResult();
        drawing = null;
        // the set only grows, so the same count is the same set
        if (drawn != null && drawn.GlyphCount == codepoints.Count) return drawn;
        drawn?.Free();
        return null;
    }

    // Raylib looks glyphs up by a linear search; text drawn every frame wants a table
    private unsafe void IndexGlyphs()
    {
        glyphIndices.Clear();
        fallbackGlyph = 0;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var value = font.Glyphs[i].Value;
            glyphIndices.TryAdd(value, i);
            if (value == '?') fallbackGlyph = i;
        }
    }

    /// <summary>A sans-serif font with Japanese glyphs if fontconfig knows one, else any sans-serif, else null.</summary>
    public static string? FindSystemFont()
    {
        // a proportional face with both Latin and Japanese glyphs reads best; fontconfig's own pick for
        // Japanese is often the fixed-width sibling
        const string proportionalJapanese = "/usr/share/fonts/opentype/ipafont-gothic/ipagp.ttf";
        if (File.Exists(proportionalJapanese)) return proportionalJapanese;
        foreach (var pattern in new[] { "sans-serif:lang=ja", "sans-serif" })
        {
            var found = FcMatch(pattern);
            if (found != null && File.Exists(found) && found.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase)) return found;
        }
        const string latin = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        return File.Exists(latin) ? latin : null;
    }

    private static string? FcMatch(string pattern)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (process == null) return null;
            var output = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit(2000);
            return output.Length > 0 ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // no fontconfig on this machine
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (loaded && path != null) Raylib_cs.Raylib.UnloadFont(font);
        loaded = false;
        if (reading == null) return;
        var unused = drawing;
        drawing = null;
        // the background may still be drawing from the file: what it holds goes once it is done
        ((Task?)unused ?? reading).ContinueWith(_ =>
        {
            if (unused is { IsCompletedSuccessfully: true }) unused.Result?.Free();
            if (reading.IsCompletedSuccessfully) reading.Result.Dispose();
        }, TaskScheduler.Default);
    }

    /// <summary>
    /// A font's glyphs and atlas image, drawn on the CPU (which any thread may do); only turning the
    /// image into a texture needs the window's thread.
    /// </summary>
    private sealed unsafe class Atlas(GlyphInfo* glyphs, Rectangle* recs, Image image, int glyphCount)
    {
        public int GlyphCount => glyphCount;

        /// <summary>The glyphs of <paramref name="codepoints"/> from a TrueType file's bytes; null when the file holds no usable font.</summary>
        public static Atlas? Draw(FontFile file, int[] codepoints)
        {
            fixed (int* cp = codepoints)
            {
                var glyphs = Raylib_cs.Raylib.LoadFontData(file.Data, file.Length, BaseSize, cp, codepoints.Length, FontType.Default);
                if (glyphs == null) return null;
                Rectangle* recs = null;
                var image = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, GlyphPadding, 0);
                return new Atlas(glyphs, recs, image, codepoints.Length);
            }
        }

        /// <summary>The font, its atlas uploaded; the font owns the glyphs from here on.</summary>
        public Font Upload()
        {
            var font = new Font
            {
                BaseSize = BaseSize,
                GlyphCount = glyphCount,
                GlyphPadding = GlyphPadding,
                Texture = Raylib_cs.Raylib.LoadTextureFromImage(image),
                Recs = recs,
                Glyphs = glyphs,
            };
            Raylib_cs.Raylib.UnloadImage(image);
            return font;
        }

        public void Free()
        {
            Raylib_cs.Raylib.UnloadFontData(glyphs, glyphCount);
            Raylib_cs.Raylib.MemFree(recs);
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
