using System.Numerics;
using Engine;

namespace Nimbo;

/// <summary>Questions about the current touches; the first touch is the one at index 0.</summary>
public static class InputManager
{
    /// <summary>The first touch has just begun.</summary>
    public static bool IsBeganSingleTap => Input.TouchCount >= 1 && Input.GetTouch(0).Phase == TouchPhase.Began;

    /// <summary>The first touch has just ended (a cancelled touch does not count).</summary>
    public static bool IsEndSingleTap => Input.TouchCount >= 1 && Input.GetTouch(0).Phase == TouchPhase.Ended;

    /// <summary>The first touch's position when exactly one finger is down, else zero.</summary>
    public static Vector2 SinglePosition => Input.TouchCount == 1 ? Input.GetTouch(0).Position : Vector2.Zero;

    /// <summary>The first touch's position when any finger is down, else zero.</summary>
    public static Vector2 FirstPosition => Input.TouchCount >= 1 ? Input.GetTouch(0).Position : Vector2.Zero;

    /// <summary>Distance between the two touches when exactly two fingers are down, else zero.</summary>
    public static float DoubleDistance => Input.TouchCount == 2 ? Vector2.Distance(Input.GetTouch(0).Position, Input.GetTouch(1).Position) : 0f;

    public static bool IsSingleTap => Input.TouchCount == 1;

    public static bool IsMoreThanSingleTap => Input.TouchCount >= 1;

    public static bool IsDoubleTap => Input.TouchCount == 2;

    public static bool IsMultiTap => Input.TouchCount > 1;
}
