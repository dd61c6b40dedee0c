using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zandor;

/// <summary>
/// Reads stage files: JSON with a name and an ordered list of track pieces, each a kind with an
/// optional length and the items over it, e.g.
/// <code>{ "name": "First Steps", "pieces": [ { "kind": "floor", "length": 8 }, { "kind": "wall" },
///   { "kind": "floor", "length": 6, "items": [ { "material": "slime", "at": 3 } ] }, { "kind": "goal" } ] }</code>
/// Everything is checked; a fault fails with a <see cref="StageDataException"/> naming the file.
/// </summary>
public static class StageReader
{
    /// <summary>Half the track's width: items must stay this far inside it, less a margin.</summary>
    public const float TrackHalfWidth = 1.5f;

    /// <summary>The first piece is a floor at least this long, so the character starts on solid ground with room to get ready.</summary>
    public const float MinimumStartLength = 3f;

    private const float ItemMargin = 0.3f;

    // far above any authored stage (a few dozen pieces, under 150 long), low enough that a stage
    // file can never take long to read or build
    /// <summary>The largest stage file read, in bytes; a larger one is refused before it is parsed.</summary>
    public const int MaxFileBytes = 256 * 1024;

    public const int MaxPieces = 400;

    /// <summary>The most items a stage may hold over all its pieces.</summary>
    public const int MaxItems = 400;

    public const float MaxTrackLength = 2000f;

    private static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Default length and the allowed range of each kind; a floor must give its length.</summary>
    private static readonly Dictionary<TrackPieceKind, (float? Default, float Min, float Max)> lengths = new()
    {
        [TrackPieceKind.Floor] = (null, 0.5f, 100f),
        [TrackPieceKind.Wall] = (0.6f, 0.3f, 2f),
        [TrackPieceKind.Glass] = (3f, 1f, 12f),
        [TrackPieceKind.Grill] = (1.5f, 0.5f, 12f),
        [TrackPieceKind.Water] = (3f, 0.5f, 12f),
        [TrackPieceKind.Door] = (0.4f, 0.2f, 1f),
        [TrackPieceKind.Goal] = (4f, 2f, 10f),
    };

    /// <summary>Reads and checks <paramref name="fileName"/> in <paramref name="folder"/>.</summary>
    public static StageLayout ReadFile(string folder, string fileName)
    {
        var path = Path.Combine(folder, fileName);
        string json;
        try
        {
            var size = new FileInfo(path).Length;
            if (size > MaxFileBytes) throw new StageDataException(fileName, $"the file is {size} bytes long; a stage file may be at most {MaxFileBytes}.");
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new StageDataException(fileName, $"the file does not exist (looked for {path}).", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StageDataException(fileName, $"the file cannot be read: {e.Message}", e);
        }
        return Parse(fileName, json);
    }

    /// <summary>Checks the stage text <paramref name="json"/>; <paramref name="fileName"/> names it in errors.</summary>
    public static StageLayout Parse(string fileName, string json)
    {
        if (json.Length > MaxFileBytes) throw new StageDataException(fileName, $"the text is {json.Length} characters long; a stage may be at most {MaxFileBytes}.");
        StageFileData? data;
        try { data = JsonSerializer.Deserialize<StageFileData>(json, options); }
        catch (JsonException e) { throw new StageDataException(fileName, $"it is not a valid stage: {e.Message}", e); }
        if (data == null) throw new StageDataException(fileName, "it holds null instead of a stage.");
        if (string.IsNullOrWhiteSpace(data.name)) throw new StageDataException(fileName, "the stage has no \"name\".");
        if (data.pieces is not { Length: > 0 }) throw new StageDataException(fileName, "the stage has no \"pieces\".");
        if (data.pieces.Length > MaxPieces) throw new StageDataException(fileName, $"the stage has {data.pieces.Length} pieces; at most {MaxPieces} are allowed.");
        var itemCount = data.pieces.Sum(p => p?.items?.Length ?? 0);
        if (itemCount > MaxItems) throw new StageDataException(fileName, $"the stage has {itemCount} items; at most {MaxItems} are allowed.");

        var pieces = new List<TrackPiece>(data.pieces.Length);
        var z = 0f;
        for (var i = 0; i < data.pieces.Length; i++)
        {
            var piece = ReadPiece(fileName, i, data.pieces[i], z);
            pieces.Add(piece);
            z = piece.EndZ;
            if (z > MaxTrackLength) throw new StageDataException(fileName, $"the track is longer than {Number(MaxTrackLength)} by piece {i + 1}.");
        }
        var first = pieces[0];
        if (first.Kind != TrackPieceKind.Floor || first.Length < MinimumStartLength)
            throw new StageDataException(fileName, $"piece 1 must be a floor of at least {Number(MinimumStartLength)} for the start.");
        var goals = pieces.Count(p => p.Kind == TrackPieceKind.Goal);
        if (goals != 1 || pieces[^1].Kind != TrackPieceKind.Goal)
            throw new StageDataException(fileName, $"the last piece must be the one \"goal\" (found {goals} goal pieces, last piece \"{Name(pieces[^1].Kind)}\").");
        return new StageLayout(fileName, data.name, pieces);
    }

    private static TrackPiece ReadPiece(string fileName, int index, PieceData? data, float startZ)
    {
        var where = $"piece {index + 1}";
        if (data == null) throw new StageDataException(fileName, $"{where} is null.");
        if (string.IsNullOrWhiteSpace(data.kind)) throw new StageDataException(fileName, $"{where} has no \"kind\".");
        if (!TryParseKind(data.kind, out var kind))
            throw new StageDataException(fileName, $"{where} has the unknown kind \"{data.kind}\" (known: {string.Join(", ", Enum.GetValues<TrackPieceKind>().Select(Name))}).");
        where += $" ({Name(kind)})";
        var (fallback, min, max) = lengths[kind];
        var length = data.length ?? fallback ?? throw new StageDataException(fileName, $"{where} needs a \"length\".");
        if (!float.IsFinite(length) || length < min || length > max)
            throw new StageDataException(fileName, $"{where} has length {Number(length)}, outside {Number(min)} to {Number(max)}.");

        var items = new List<StageItem>();
        for (var j = 0; j < (data.items?.Length ?? 0); j++)
        {
            var item = data.items![j];
            var itemWhere = $"{where}, item {j + 1}";
            if (item == null) throw new StageDataException(fileName, $"{itemWhere} is null.");
            if (!TryParseMaterial(item.material, out var material))
                throw new StageDataException(fileName, $"{itemWhere} has the material \"{item.material}\"; it must be \"slime\" or \"metal\".");
            if (item.at is not { } at) throw new StageDataException(fileName, $"{itemWhere} needs an \"at\" (its distance from the piece's start).");
            if (!float.IsFinite(at) || at < 0 || at > length)
                throw new StageDataException(fileName, $"{itemWhere} is at {Number(at)}, outside the piece's 0 to {Number(length)}.");
            var reach = TrackHalfWidth - ItemMargin;
            if (!float.IsFinite(item.x) || MathF.Abs(item.x) > reach)
                throw new StageDataException(fileName, $"{itemWhere} has x {Number(item.x)}, outside -{Number(reach)} to {Number(reach)}.");
            items.Add(new StageItem(material, startZ + at, item.x));
        }
        return new TrackPiece(kind, startZ, length, items);
    }

    /// <summary>The name of a kind in stage files.</summary>
    public static string Name(TrackPieceKind kind) => kind.ToString().ToLowerInvariant();

    private static bool TryParseKind(string text, out TrackPieceKind kind)
    {
        foreach (var k in Enum.GetValues<TrackPieceKind>())
            if (Name(k) == text)
            {
                kind = k;
                return true;
            }
        kind = default;
        return false;
    }

    private static bool TryParseMaterial(string? text, out MaterialType material)
    {
        switch (text)
        {
            case "slime": material = MaterialType.Slime; return true;
            case "metal": material = MaterialType.Metal; return true;
            default: material = default; return false;
        }
    }

    private static string Number(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    // the file's shape; the fields are filled by the JSON reader
#pragma warning disable CS0649
    private sealed class StageFileData
    {
        public string? name;
        public PieceData?[]? pieces;
    }

    private sealed class PieceData
    {
        public string? kind;
        public float? length;
        public ItemData?[]? items;
    }

    private sealed class ItemData
    {
        public string? material;
        public float? at;
        public float x;
    }
#pragma warning restore CS0649
}
