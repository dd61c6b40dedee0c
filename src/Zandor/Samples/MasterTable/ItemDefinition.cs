namespace Zandor.Samples.MasterTable;

/// <summary>One row of the items master table, as the spreadsheet's columns type it.</summary>
public sealed record ItemDefinition(int Id, string Name, string Category, int Price, float Weight, bool Stackable, string Description);
