using System.ComponentModel;
using Platform.DevConsole;
using DisplayNameAttribute = Platform.DevConsole.DisplayNameAttribute;

namespace Platform.Tests.DevConsole;

/// <summary>An option container with one member of every kind the options page shows, and a few it must leave out.</summary>
public sealed class TunedValues : INotifyPropertyChanged
{
    private int level = 4;

    public event PropertyChangedEventHandler? PropertyChanged;

    public readonly List<string> Calls = [];

    [Category("Play"), DisplayName("Second"), Sort(2)]
    public void Later() => Calls.Add(nameof(Later));

    [Category("Play"), DisplayName("First"), Sort(1)]
    public void Sooner() => Calls.Add(nameof(Sooner));

    [Category("Play")]
    public void Unsorted() => Calls.Add(nameof(Unsorted));

    public void WithArgument(int value) => Calls.Add(nameof(WithArgument) + value);

    public static void Shared() { }

    [Category("Tuning"), DisplayName("Level"), NumberRange(0, 10), Increment(2)]
    public int Level
    {
        get => level;
        set
        {
            level = value;
            PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(nameof(Level)));
        }
    }

    [Category("Tuning"), DisplayName("Fog")]
    public bool Fog { get; set; } = true;

    [Category("Tuning")]
    public string Greeting { get; set; } = "hi";

    [Category("Tuning")]
    public int ReadOnly => 7;

    /// <summary>Changes the level from outside the page, as game code would.</summary>
    public void SetLevelQuietly(int value) => level = value;
}
