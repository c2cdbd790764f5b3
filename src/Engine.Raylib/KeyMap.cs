/*
 * Builds one table, when the type is first used, that gives the raylib key for an engine key code.
 * The backend's input polling walks it by index and sizes its pressed and released arrays from its
 * length.
 */
using Engine.Backend;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>The engine's key codes and the keyboard keys that stand for them.</summary>
internal static class KeyMap
{
    /// <summary>Indexed by <see cref="KeyCode"/>; <see cref="KeyboardKey.Null"/> where no key maps.</summary>
    public static readonly KeyboardKey[] Keys = Build();

    private static KeyboardKey[] Build()
    {
        // A new array is all zeros, which is KeyboardKey.Null, so codes not assigned below read as
        // unmapped.
        var map = new KeyboardKey[(int)KeyCode.Count];
        map[(int)KeyCode.Escape] = KeyboardKey.Escape;
        map[(int)KeyCode.Return] = KeyboardKey.Enter;
        map[(int)KeyCode.Space] = KeyboardKey.Space;
        map[(int)KeyCode.Backspace] = KeyboardKey.Backspace;
        map[(int)KeyCode.Tab] = KeyboardKey.Tab;
        map[(int)KeyCode.LeftArrow] = KeyboardKey.Left;
        map[(int)KeyCode.RightArrow] = KeyboardKey.Right;
        map[(int)KeyCode.UpArrow] = KeyboardKey.Up;
        map[(int)KeyCode.DownArrow] = KeyboardKey.Down;
        map[(int)KeyCode.F1] = KeyboardKey.F1;
        map[(int)KeyCode.F2] = KeyboardKey.F2;
        map[(int)KeyCode.F3] = KeyboardKey.F3;
        map[(int)KeyCode.F4] = KeyboardKey.F4;
        map[(int)KeyCode.F5] = KeyboardKey.F5;
        map[(int)KeyCode.F11] = KeyboardKey.F11;
        map[(int)KeyCode.F12] = KeyboardKey.F12;
        // Works only while both enums number the letters consecutively: i = 2 pairs the third
        // letter of each.
        for (int i = 0; i < 26; i++) map[(int)KeyCode.A + i] = KeyboardKey.A + i;
        // The same holds for the digits, counted up from zero.
        for (int i = 0; i < 10; i++) map[(int)KeyCode.Alpha0 + i] = KeyboardKey.Zero + i;
        return map;
    }
}
