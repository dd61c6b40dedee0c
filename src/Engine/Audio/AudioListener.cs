namespace Engine.Audio;

/// <summary>What every source is heard through: one volume over all of them, and a pause that holds every clock.</summary>
public static class AudioListener
{
    private static float volume = 1;

    /// <summary>0..1, multiplies every source.</summary>
    public static float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), "Volume is not a number.") : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>While set, no voice advances or is heard; sources still report that they are playing.</summary>
    public static bool Pause { get; set; }

    internal static void Reset()
    {
        volume = 1;
        Pause = false;
    }
}
