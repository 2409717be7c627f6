using CityBus.Engine.Input;

namespace CityBus.Game.Settings;

/// <summary>Which keys an action can be bound to, and how a key reads in the settings.</summary>
public static class KeyNames
{
    /// <summary>
    /// Keys that keep their own meaning everywhere and are never bound: Escape (back, pause), Enter and
    /// the function keys (screenshots, full screen, the debug view).
    /// </summary>
    public static bool IsBindable(KeyCode key) => key switch
    {
        KeyCode.None or KeyCode.Escape or KeyCode.Return or KeyCode.KeypadEnter => false,
        >= KeyCode.F1 and <= KeyCode.F12 => false,
        _ => Defined.Contains(key),
    };

    // The key names looked up once. The bindings are read every frame, and the runtime's own table behind
    // Enum.IsDefined is held only weakly: it is made again (about 500 bytes) in the first frame after a collection.
    private static readonly HashSet<KeyCode> Defined = [.. Enum.GetValues<KeyCode>()];

    /// <summary>Every key a capture listens for, in a fixed order.</summary>
    public static readonly KeyCode[] Bindable = Enum.GetValues<KeyCode>().Where(IsBindable).ToArray();

    public static string Name(KeyCode key) => key switch
    {
        >= KeyCode.A and <= KeyCode.Z => ((char)('A' + (key - KeyCode.A))).ToString(),
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (key - KeyCode.Alpha0))).ToString(),
        KeyCode.UpArrow => "Up",
        KeyCode.DownArrow => "Down",
        KeyCode.LeftArrow => "Left",
        KeyCode.RightArrow => "Right",
        KeyCode.LeftShift => "Left Shift",
        KeyCode.RightShift => "Right Shift",
        KeyCode.LeftControl => "Left Ctrl",
        KeyCode.RightControl => "Right Ctrl",
        KeyCode.LeftAlt => "Left Alt",
        KeyCode.RightAlt => "Right Alt",
        KeyCode.PageUp => "Page Up",
        KeyCode.PageDown => "Page Down",
        _ => key.ToString(),
    };
}
