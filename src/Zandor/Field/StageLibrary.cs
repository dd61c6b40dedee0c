using System.Text.Json;
using Engine;

namespace Zandor;

/// <summary>
/// The authored stages: content/Stages/stages.json lists the stage files in play order; each is read,
/// checked and turned into a field template at start, registered with the resources under
/// "Stages/" and its file name (e.g. "Stages/stage01"), and kept in order for the field manager.
/// </summary>
public static class StageLibrary
{
    public const string ListFileName = "stages.json";

    private static List<StageLayout>? layouts;
    private static List<Template>? fields;

    static StageLibrary() => GameHost.RegisterStateReset(static () => (layouts, fields) = (null, null));

    /// <summary>The stages folder of the running content.</summary>
    public static string Folder => Path.Combine(Application.ContentPath, "Stages");

    /// <summary>The field templates in play order; <see cref="Load"/> must have run.</summary>
    public static IReadOnlyList<Template> Fields => fields ?? throw NotLoaded();

    /// <summary>The stages as read from their files, in play order.</summary>
    public static IReadOnlyList<StageLayout> Layouts => layouts ?? throw NotLoaded();

    public static bool IsLoaded => fields != null;

    /// <summary>Reads every listed stage from <paramref name="folder"/> (the content's stages folder by default) and builds its template.</summary>
    public static IReadOnlyList<Template> Load(string? folder = null)
    {
        var read = ReadLayouts(folder ?? Folder);
        var palette = new StagePalette();
        var built = new List<Template>(read.Count);
        foreach (var layout in read)
        {
            var template = StageBuilder.CreateTemplate(TemplateName(layout.FileName), layout, palette);
            Resources.RegisterTemplate(template);
            built.Add(template);
        }
        layouts = read;
        fields = built;
        return built;
    }

    /// <summary>Reads and checks every stage listed in <paramref name="folder"/>, in play order, without building them.</summary>
    public static List<StageLayout> ReadLayouts(string folder) => [.. ReadList(folder).Select(file => StageReader.ReadFile(folder, file))];

    /// <summary>The resource name of a stage file's template.</summary>
    public static string TemplateName(string fileName) => "Stages/" + Path.GetFileNameWithoutExtension(fileName);

    private static List<string> ReadList(string folder)
    {
        var path = Path.Combine(folder, ListFileName);
        StageListData? list;
        try { list = JsonSerializer.Deserialize<StageListData>(File.ReadAllText(path), new JsonSerializerOptions { IncludeFields = true }); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new StageDataException(ListFileName, $"the list of stages does not exist (looked for {path}).", e);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            throw new StageDataException(ListFileName, $"the list of stages cannot be read: {e.Message}", e);
        }
        if (list?.stages is not { Length: > 0 } names) throw new StageDataException(ListFileName, "it lists no \"stages\"; at least one is needed.");
        foreach (var name in names)
        {
            if (string.IsNullOrWhiteSpace(name) || name != Path.GetFileName(name) || !name.EndsWith(".json", StringComparison.Ordinal))
                throw new StageDataException(ListFileName, $"\"{name}\" is not the name of a .json file in the stages folder.");
        }
        var twice = names.GroupBy(n => n).FirstOrDefault(g => g.Count() > 1);
        if (twice != null) throw new StageDataException(ListFileName, $"\"{twice.Key}\" is listed more than once.");
        return [.. names];
    }

    private static InvalidOperationException NotLoaded() =>
        new("The stages are not loaded: StageLibrary.Load() runs at start, when the game's scenes are registered.");

#pragma warning disable CS0649 // filled by the JSON reader
    private sealed class StageListData
    {
        public string[]? stages;
    }
#pragma warning restore CS0649
}
