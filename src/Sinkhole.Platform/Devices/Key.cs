namespace Sinkhole.Platform.Devices;

/// <summary>
/// Keyboard keys the game can read, numbered as the window library numbers them. In scripts a key is written by
/// its name in capitals with underscores between words (<c>ESCAPE</c>, <c>F11</c>, <c>LEFT_ALT</c>); see
/// <see cref="KeyNames"/>.
/// </summary>
public enum Key
{
    None = 0,
    Space = 32,
    Minus = 45,
    Zero = 48, One, Two, Three, Four, Five, Six, Seven, Eight, Nine,
    Equal = 61,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Escape = 256,
    Enter = 257,
    Tab = 258,
    Backspace = 259,
    Delete = 261,
    Right = 262,
    Left = 263,
    Down = 264,
    Up = 265,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    KpSubtract = 333,
    KpAdd = 334,
    KpEnter = 335,
    LeftShift = 340,
    LeftControl = 341,
    LeftAlt = 342,
    RightShift = 344,
    RightControl = 345,
    RightAlt = 346,
}
