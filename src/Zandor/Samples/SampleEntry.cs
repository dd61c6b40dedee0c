namespace Zandor.Samples;

/// <summary>One sample on the menu: the scene it opens, its button's title and what it shows.</summary>
public sealed record SampleEntry(string Scene, string Title, string Description);
