/*
 * Pairs Raylib keys with engine key codes in one table, built once, and derives from it a
 * dictionary that finds the code of a single key.
 */
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>The keyboard keys the engine knows, with their Raylib names.</summary>
internal static class KeyMap
{
    public static readonly (KeyboardKey Key, KeyCode Code)[] Keys = Build();

    /// <summary>
    /// Must stay below Keys: static initializers run in textual order, so above it Keys would still
    /// be null. ToDictionary throws on a repeated Raylib key, which would make the whole type fail
    /// to initialize.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, KeyCode> codes = Keys.ToDictionary(k => k.Key, k => k.Code);

    /// <summary>The engine's code of a Raylib key; false for a key the engine does not know.</summary>
    public static bool TryGetCode(KeyboardKey key, out KeyCode code) => codes.TryGetValue(key, out code);

    private static (KeyboardKey, KeyCode)[] Build()
    {
        var keys = new List<(KeyboardKey, KeyCode)>();
        // The three loops step through both enums together, so each run must be consecutive in
        // both; here i = 25 pairs Z with Z.
        for (var i = 0; i < 26; i++) keys.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (var i = 0; i < 10; i++) keys.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (var i = 0; i < 12; i++) keys.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        // Both Enter keys give Return, so a code can belong to two Raylib keys.
        keys.AddRange(
        [
            (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.KpEnter, KeyCode.Return),
            (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Delete, KeyCode.Delete), (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow), (KeyboardKey.Home, KeyCode.Home),
            (KeyboardKey.End, KeyCode.End), (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
        ]);
        return [.. keys];
    }
}
