using System.Text.Json.Serialization;

namespace Nimbo.Text;

/// <summary>One entry of a text table's index: a text's name and its position in the table.</summary>
public readonly record struct TextData
{
    public readonly string name;
    public readonly int index;

    [JsonConstructor]
    public TextData(string name, int index)
    {
        this.name = name;
        this.index = index;
    }
}
