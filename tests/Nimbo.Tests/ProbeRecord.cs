namespace Nimbo.Tests;

/// <summary>A save record with a text and a number, for the save-data tests.</summary>
public sealed class ProbeRecord : JsonSaveData<ProbeRecord>
{
    public string S { get; set; } = "";

    public int N { get; set; } = 7;
}
