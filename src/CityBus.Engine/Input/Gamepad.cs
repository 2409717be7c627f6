using CityBus.Engine.Mathematics;

namespace CityBus.Engine.Input;

/// <summary>A gamepad's buttons, by their place on the pad (South is the lowest face button).</summary>
public enum GamepadButton
{
    South, East, West, North,
    LeftShoulder, RightShoulder,
    Back, Start,
    LeftStick, RightStick,
    DPadUp, DPadDown, DPadLeft, DPadRight,
}

/// <summary>A gamepad's analogue inputs: sticks −1..1 (up and right positive), triggers 0..1.</summary>
public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>
/// Things a player asks for that several devices can give, so the menus and the pause screen need not know
/// which keys or buttons stand for them.
/// </summary>
public enum InputAction
{
    /// <summary>Arrow keys; the gamepad's d-pad or left stick.</summary>
    MenuUp, MenuDown, MenuLeft, MenuRight,

    /// <summary>Enter or Space; the gamepad's South button.</summary>
    MenuPress,

    /// <summary>Escape; the gamepad's East button.</summary>
    MenuBack,

    /// <summary>Escape or P; the gamepad's Start button.</summary>
    Pause,
}

/// <summary>The state of one gamepad for a frame, as the backend (or a test) feeds it.</summary>
public sealed class GamepadState
{
    private const int ButtonCount = (int)GamepadButton.DPadRight + 1;
    private const int AxisCount = (int)GamepadAxis.RightTrigger + 1;

    /// <summary>How far a stick must lean to count as a d-pad press for the menus.</summary>
    public const float StickPress = 0.6f;

    private readonly bool[] feed = new bool[ButtonCount];
    private readonly bool[] latch = new bool[ButtonCount];
    private readonly bool[] held = new bool[ButtonCount];
    private readonly bool[] previous = new bool[ButtonCount];
    private readonly float[] axesFeed = new float[AxisCount];
    private readonly float[] axes = new float[AxisCount];
    private int stickX, stickY, stickXPrevious, stickYPrevious;

    /// <summary>A gamepad is plugged in.</summary>
    public bool Connected { get; private set; }
    private bool connectedFeed;

    public void SetConnected(bool connected) => connectedFeed = connected;

    public void SetButton(GamepadButton button, bool down)
    {
        feed[(int)button] = down;
        if (down) latch[(int)button] = true;
    }

    public void SetAxis(GamepadAxis axis, float value) =>
        axesFeed[(int)axis] = float.IsFinite(value) ? Maths.Clamp(value, axis >= GamepadAxis.LeftTrigger ? 0f : -1f, 1f) : 0f;

    /// <summary>Lets go of everything (window lost focus, pad unplugged).</summary>
    public void ReleaseAll()
    {
        Array.Clear(feed);
        Array.Clear(axesFeed);
    }

    internal void BeginFrame()
    {
        Connected = connectedFeed;
        Array.Copy(held, previous, ButtonCount);
        for (int i = 0; i < ButtonCount; i++)
        {
            held[i] = Connected && (feed[i] || latch[i]);
            latch[i] = false;
        }
        for (int i = 0; i < AxisCount; i++) axes[i] = Connected ? axesFeed[i] : 0f;
        stickXPrevious = stickX;
        stickYPrevious = stickY;
        stickX = Lean(axes[(int)GamepadAxis.LeftX]);
        stickY = Lean(axes[(int)GamepadAxis.LeftY]);
    }

    private static int Lean(float v) => v >= StickPress ? 1 : v <= -StickPress ? -1 : 0;

    public bool GetButton(GamepadButton button) => held[(int)button];

    public bool GetButtonDown(GamepadButton button) => held[(int)button] && !previous[(int)button];

    public bool GetButtonUp(GamepadButton button) => !held[(int)button] && previous[(int)button];

    public float GetAxis(GamepadAxis axis) => axes[(int)axis];

    /// <summary>The left stick leaned past <see cref="StickPress"/> this frame in a direction (x or y −1/1).</summary>
    internal bool StickPressed(int x, int y) =>
        (x != 0 && stickX == x && stickXPrevious != x) || (y != 0 && stickY == y && stickYPrevious != y);
}
