namespace Nimbo.Tests;

/// <summary>A save record with only a text, for checking what is stored.</summary>
public sealed class TextRecord : JsonSaveData<TextRecord>
{
    public string S { get; set; } = "";
}
