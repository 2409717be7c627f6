/*
 * Copies raylib's device state into the engine's InputState, in one pass per Poll call: keys,
 * typed text, mouse, wheel, touches, then gamepad 0. Static tables pair raylib's codes with the
 * engine's, and Poll and FeedGamepad walk them. Current levels such as IsKeyDown are combined with
 * raylib's press queue and press edges, so a short tap still reaches the engine. For the left
 * button, QuickClick also compares raylib's presses with the count kept by a QuickClickWatcher. It
 * carries state from one call to the next, so it has to run once per poll.
 */
using System.Numerics;
using Raylib_cs;
using CityBus.Engine.Input;
using static Raylib_cs.Raylib;

namespace CityBus.Desktop;

/// <summary>Feeds the keyboard, mouse, touches and a gamepad from raylib into the engine's input state.</summary>
internal sealed class RaylibInput : IDisposable
{
    private readonly QuickClickWatcher clicks = new();
    /// <summary>
    /// Left presses already accounted for, on the same scale as the running count that
    /// clicks.Poll() returns.
    /// </summary>
    private long clicksSeen;
    /// <summary>
    /// The watcher count that was found ahead on the previous poll, or -1 when no press is waiting.
    /// </summary>
    private long clicksOwed = -1;

    private static readonly (KeyboardKey Raylib, KeyCode Engine)[] KeyMap = BuildKeyMap();
    /// <summary>
    /// Reused between polls; its length caps the touches passed on at ten.
    /// </summary>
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
        // These loops rely on both enums numbering their runs without gaps: A + 25 must be Z on
        // either side.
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
        // Raylib's own presses are counted too, so a press that both sides saw cancels out below.
        if (IsMouseButtonPressed(MouseButton.Left)) clicksSeen++;
        // With raw 5 and clicksSeen 4, this poll only notes 5 as owed. If raylib reports the press
        // on the next poll, clicksSeen becomes 5 and no extra click is made; if it does not, the
        // press counts then.
        if (!clicks.Active || raw <= clicksSeen)
        {
            clicksOwed = -1;
            // Left ahead of the watcher, the seen count would hide a later quick press.
            if (clicksSeen > raw) clicksSeen = raw;
            return false;
        }
        // A count that rises during the wait, say from 5 to 6, starts the wait again.
        if (clicksOwed != raw)
        {
            clicksOwed = raw;
            return false;
        }
        // Takes over the whole difference, so several missed presses give a single click. The
        // press is used up even when the checks below refuse it.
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
                // Two calls on purpose: the first reports the press, the second puts back the real
                // level so that a tapped key is not left held.
                state.SetKey(code, true);
                state.SetKey(code, IsKeyDown(key));
                break;
            }
        }
        // GetCharPressed gives a Unicode code point, or 0 when its queue is empty. A code point
        // above U+FFFF becomes a two-char string.
        for (int ch = GetCharPressed(); ch != 0; ch = GetCharPressed()) state.TypeText(char.ConvertFromUtf32(ch));
        state.SetMouse(GetMousePosition(), IsMouseButtonDown(MouseButton.Left), IsMouseButtonDown(MouseButton.Right), IsMouseButtonDown(MouseButton.Middle));
        // A click pressed and released between two polls would be lost: latch presses.
        if (IsMouseButtonPressed(MouseButton.Left)) state.SetMouseButton(0, true);
        if (QuickClick()) state.SetMouseButton(0, true);
        // Sets the level that stands after the latches. After a click known only from the watcher
        // both tests are false, so the button is released again here.
        state.SetMouseButton(0, IsMouseButtonDown(MouseButton.Left) || IsMouseButtonPressed(MouseButton.Left));
        var wheel = GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) state.AddScroll(wheel);

        int touches = Math.Min(GetTouchPointCount(), touchBuffer.Length);
        for (int i = 0; i < touches; i++)
            touchBuffer[i] = new PointerState { id = GetTouchPointId(i), position = GetTouchPosition(i), down = true };
        // Passes just the filled part, as later slots may hold touches from earlier polls.
        state.SetTouches(touchBuffer.AsSpan(0, touches));

        FeedGamepad(state.Gamepad);
    }

    /// <summary>
    /// Face buttons are matched by position, not by printed letter. The names are written in full
    /// because both namespaces declare a GamepadButton.
    /// </summary>
    private static readonly (Raylib_cs.GamepadButton Raylib, CityBus.Engine.Input.GamepadButton Engine)[] PadButtons =
    {
        (Raylib_cs.GamepadButton.RightFaceDown, CityBus.Engine.Input.GamepadButton.South),
        (Raylib_cs.GamepadButton.RightFaceRight, CityBus.Engine.Input.GamepadButton.East),
        (Raylib_cs.GamepadButton.RightFaceLeft, CityBus.Engine.Input.GamepadButton.West),
        (Raylib_cs.GamepadButton.RightFaceUp, CityBus.Engine.Input.GamepadButton.North),
        (Raylib_cs.GamepadButton.LeftTrigger1, CityBus.Engine.Input.GamepadButton.LeftShoulder),
        (Raylib_cs.GamepadButton.RightTrigger1, CityBus.Engine.Input.GamepadButton.RightShoulder),
        (Raylib_cs.GamepadButton.MiddleLeft, CityBus.Engine.Input.GamepadButton.Back),
        (Raylib_cs.GamepadButton.MiddleRight, CityBus.Engine.Input.GamepadButton.Start),
        (Raylib_cs.GamepadButton.LeftThumb, CityBus.Engine.Input.GamepadButton.LeftStick),
        (Raylib_cs.GamepadButton.RightThumb, CityBus.Engine.Input.GamepadButton.RightStick),
        (Raylib_cs.GamepadButton.LeftFaceUp, CityBus.Engine.Input.GamepadButton.DPadUp),
        (Raylib_cs.GamepadButton.LeftFaceDown, CityBus.Engine.Input.GamepadButton.DPadDown),
        (Raylib_cs.GamepadButton.LeftFaceLeft, CityBus.Engine.Input.GamepadButton.DPadLeft),
        (Raylib_cs.GamepadButton.LeftFaceRight, CityBus.Engine.Input.GamepadButton.DPadRight),
    };

    // Raw values: the dead zone and the response curve are the player's settings, applied by the game.
    // Raylib's sticks read down as positive y and its triggers rest at -1.
    private static void FeedGamepad(GamepadState pad)
    {
        bool connected = IsGamepadAvailable(0);
        pad.SetConnected(connected);
        // With no pad, the connection flag is the only thing written; buttons and axes are not
        // fed.
        if (!connected) return;
        foreach (var (raylib, engine) in PadButtons) pad.SetButton(engine, IsGamepadButtonDown(0, raylib));
        pad.SetAxis(CityBus.Engine.Input.GamepadAxis.LeftX, GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX));
        // Negated so that up is positive for the engine: a stick pushed fully up reads -1 and
        // becomes 1.
        pad.SetAxis(CityBus.Engine.Input.GamepadAxis.LeftY, -GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY));
        pad.SetAxis(CityBus.Engine.Input.GamepadAxis.RightX, GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightX));
        pad.SetAxis(CityBus.Engine.Input.GamepadAxis.RightY, -GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightY));
        // Maps -1..1 to 0..1: at rest -1 gives 0, halfway 0 gives 0.5, fully pressed 1 gives 1.
        pad.SetAxis(CityBus.Engine.Input.GamepadAxis.LeftTrigger, (GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftTrigger) + 1f) * 0.5f);
        pad.SetAxis(CityBus.Engine.Input.GamepadAxis.RightTrigger, (GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightTrigger) + 1f) * 0.5f);
    }
}
