namespace Engine.Catalog;

/// <summary>A text file of the catalog.</summary>
public sealed class TextAsset(string name, string text)
{
    public string Name { get; } = name;

    public string Text { get; } = text;
}
