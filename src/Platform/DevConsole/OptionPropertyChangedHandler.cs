namespace Platform.DevConsole;

/// <summary>The console's own change callback of an option container: who changed and which property.</summary>
public delegate void OptionPropertyChangedHandler(object sender, string propertyName);
