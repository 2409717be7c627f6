using System.Numerics;
using CityBus.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CityBus.Desktop;

/// <summary>Feeds the keyboard, mouse, touches and a gamepad from raylib into the engine's input state.</summary>
internal sealed class RaylibInput : IDisposable
{
    private readonly QuickClickWatcher clicks = new();
    private long clicksSeen;
    private long clicksOwed = -1;

    private static readonly (KeyboardKey Raylib, KeyCode Engine)[] KeyMap = BuildKeyMap();
    private readonly PointerState[] touchBuffer = new PointerState[10];

    private static (KeyboardKey, KeyCode)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.KpEnter, KeyCode.KeypadEnter), (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.Delete, KeyCode.Delete), (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow), (KeyboardKey.Home, KeyCode.Home),
            (KeyboardKey.End, KeyCode.End), (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
        };
        for (int i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) map.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 12; i++) map.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        return map.ToArray();
    }

    /// <summary>
    /// True when the server told of a left press that the library's poll never showed (pressed and
    /// released in between). A press is owed for one more poll before it counts, since the server may
    /// tell our connection before the library's sees it.
    /// </summary>
    private bool QuickClick()
    {
        long raw = clicks.Poll();
        if (IsMouseButtonPressed(MouseButton.Left)) clicksSeen++;
        if (!clicks.Active || raw <= clicksSeen)
        {
            clicksOwed = -1;
            if (clicksSeen > raw) clicksSeen = raw;
            return false;
        }
        if (clicksOwed != raw)
        {
            clicksOwed = raw;
            return false;
        }
        clicksSeen = raw;
        clicksOwed = -1;
        return IsWindowFocused() && IsCursorOnScreen() && !IsMouseButtonDown(MouseButton.Left);
    }

    public void Dispose() => clicks.Dispose();

    public void Poll(InputState state)
    {
        foreach (var (key, code) in KeyMap) state.SetKey(code, IsKeyDown(key));
        // A key pressed and released between two polls would be lost (a quick tap at a low frame rate): latch it.
        for (var pressed = (KeyboardKey)GetKeyPressed(); pressed != KeyboardKey.Null; pressed = (KeyboardKey)GetKeyPressed())
        {
            foreach (var (key, code) in KeyMap)
            {
                if (key != pressed) continue;
                state.SetKey(code, true);
                state.SetKey(code, IsKeyDown(key));
                break;
            }
        }
        for (int ch = GetCharPressed(); ch != 0; ch = GetCharPressed()) state.TypeText(char.ConvertFromUtf32(ch));
        state.SetMouse(GetMousePosition(), IsMouseButtonDown(MouseButton.Left), IsMouseButtonDown(MouseButton.Right), IsMouseButtonDown(MouseButton.Middle));
        // A click pressed and released between two polls would be lost: latch presses.
        if (IsMouseButtonPressed(MouseButton.Left)) state.SetMouseButton(0, true);
        if (QuickClick()) state.SetMouseButton(0, true);
        state.SetMouseButton(0, IsMouseButtonDown(MouseButton.Left) || IsMouseButtonPressed(MouseButton.Left));
        var wheel = GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) state.AddScroll(wheel);

        int touches = Math.Min(GetTouchPointCount(), touchBuffer.Length);
        for (int i = 0; i < touches; i++)
            touchBuffer[i] = new PointerState { id = GetTouchPointId(i), position = GetTouchPosition(i), down = true };
        state.SetTouches(touchBuffer.AsSpan(0, touches));

        if (IsGamepadAvailable(0))
        {
            float x = GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            float rt = (GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f;
            float lt = (GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) * 0.5f;
            float y = -GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            float vertical = MathF.Abs(rt - lt) > 0.05f ? rt - lt : y;
            state.SetGamepadAxes(MathF.Abs(x) > 0.15f ? x : 0f, MathF.Abs(vertical) > 0.15f ? vertical : 0f);
        }
    }
}
