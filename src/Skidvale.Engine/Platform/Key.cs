/*
 * Names the keys that bindings and input state use; None is 0, the default, and stands for no key.
 */
namespace Skidvale.Engine;

/// <summary>
/// Input.ParseKey matches these names ignoring case, so a renamed member no longer parses from its
/// old name.
/// </summary>
public enum Key
{
    None, Up, Down, Left, Right, W, A, S, D, Space, LeftShift, RightShift, N, C, R, M, P, H, T, F, G, B, E, Q,
    Escape, Enter, Tab, F1, F2, F3, F11, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5,
    // the rest of a keyboard, so any driving key can be rebound
    I, J, K, L, O, U, V, X, Y, Z, Alpha6, Alpha7, Alpha8, Alpha9, Alpha0,
    LeftControl, RightControl, LeftAlt, RightAlt, Backspace, Insert, Delete, Home, End, PageUp, PageDown,
    Comma, Period, Slash, Semicolon, Apostrophe, LeftBracket, RightBracket, Minus, Equal, Backslash, Grave,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9, KeypadEnter, KeypadPlus, KeypadMinus,
    F4, F5, F6, F7, F8, F9, F10,
}
