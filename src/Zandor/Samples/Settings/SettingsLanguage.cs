namespace Zandor.Samples.Settings;

/// <summary>A language the settings sample offers: its code and the name shown.</summary>
public sealed record SettingsLanguage(string Code, string DisplayName);
