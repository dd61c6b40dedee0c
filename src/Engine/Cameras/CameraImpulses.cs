using System.Numerics;

namespace Engine.Cameras;

/// <summary>The shakes in flight, shared by every source and listener; reused storage, game time.</summary>
internal static class CameraImpulses
{
    private static readonly List<CameraImpulse> active = [];

    public static int Count => active.Count;

    public static void Add(CameraImpulse impulse) => active.Add(impulse);

    /// <summary>The summed displacement of the shakes on any channel of <paramref name="channelMask"/>.</summary>
    public static Vector3 Sum(int channelMask, double now)
    {
        var sum = Vector3.Zero;
        for (var i = 0; i < active.Count; i++)
            if ((active[i].Channel & channelMask) != 0) sum += active[i].Displacement(now);
        return sum;
    }

    /// <summary>Drops the shakes that have ended.</summary>
    public static void Prune(double now)
    {
        for (var i = active.Count - 1; i >= 0; i--)
            if (active[i].IsOver(now)) active.RemoveAt(i);
    }

    public static void Reset() => active.Clear();
}
