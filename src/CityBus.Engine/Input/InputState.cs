using CityBus.Engine.Mathematics;

namespace CityBus.Engine.Input;

/// <summary>One pointer (mouse or touch) as the event system sees it.</summary>
public struct PointerState
{
    /// <summary>Stable id while the pointer is down: -1 for the mouse, touch ids from 0.</summary>
    public int id;
    /// <summary>Window position in pixels, origin top-left.</summary>
    public Vector2 position;
    public bool down;
    public bool pressedThisFrame;
    public bool releasedThisFrame;
}

/// <summary>
/// The input of the current frame, fed by the backend (or a test) and read by the game through <see cref="FrameInput"/>.
/// Feed calls set the state for the next frame; <see cref="BeginFrame"/> turns it into this frame's view.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = 512;
    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] heldPrevious = new bool[KeyCount];
    private readonly bool[] feed = new bool[KeyCount];
    private readonly bool[] pressedLatch = new bool[KeyCount];
    private readonly System.Text.StringBuilder typedFeed = new();
    private readonly Axis horizontal = new(KeyCode.LeftArrow, KeyCode.A, KeyCode.RightArrow, KeyCode.D);
    private readonly Axis vertical = new(KeyCode.DownArrow, KeyCode.S, KeyCode.UpArrow, KeyCode.W);
    private float padHorizontal, padVertical;

    private readonly bool[] mouseFeed = new bool[3];
    private readonly bool[] mouseHeld = new bool[3];
    private readonly bool[] mousePrevious = new bool[3];
    private readonly bool[] mouseLatch = new bool[3];
    private readonly List<PointerState> touchesFeed = new();
    private readonly List<PointerState> touches = new();
    private readonly List<PointerState> touchesPrevious = new();

    private static int IndexOf(List<PointerState> list, int id)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].id == id) return i;
        return -1;
    }

    /// <summary>Characters typed this frame (text fields read them).</summary>
    public string typedText { get; private set; } = "";

    public Vector2 mousePosition { get; private set; }
    private Vector2 mousePositionFeed;

    /// <summary>
    /// True once anything fed the mouse (a window does every frame; a headless run only when a test does): a pointer
    /// no one has fed is nowhere, and hovers nothing.
    /// </summary>
    public bool mousePresent { get; private set; }
    public Vector2 mouseScroll { get; private set; }
    private Vector2 mouseScrollFeed;

    /// <summary>The first gamepad (fed like the keys; all released while none is connected).</summary>
    public GamepadState Gamepad { get; } = new();

    /// <summary>Tilt reading in g along the device's axes; zero on the desktop unless fed.</summary>
    public Vector3 acceleration { get; set; }

    /// <summary>Units per second an axis moves towards its key target, and back to rest.</summary>
    public float axisSensitivity { get; set; } = 3f;
    public float axisGravity { get; set; } = 3f;

    // ----- feeding (backend or test) -----

    public void SetKey(KeyCode key, bool down)
    {
        int i = (int)key;
        if (i <= 0 || i >= KeyCount) return;
        feed[i] = down;
        // A press and release between two frames still counts as one press.
        if (down) pressedLatch[i] = true;
    }

    /// <summary>
    /// The two keys of each direction of "Horizontal" or "Vertical" (the player's key bindings); unknown
    /// axis names are ignored.
    /// </summary>
    public void SetAxisKeys(string axis, KeyCode negative, KeyCode negativeAlt, KeyCode positive, KeyCode positiveAlt)
    {
        var target = axis switch { "Horizontal" => horizontal, "Vertical" => vertical, _ => null };
        target?.SetKeys(negative, negativeAlt, positive, positiveAlt);
    }

    public void TypeText(string text) => typedFeed.Append(text);

    /// <summary>Gamepad stick (or any analogue source) for the two axes, -1..1; added to the keys' targets.</summary>
    public void SetGamepadAxes(float horizontalValue, float verticalValue)
    {
        padHorizontal = Maths.Clamp(horizontalValue, -1f, 1f);
        padVertical = Maths.Clamp(verticalValue, -1f, 1f);
    }

    public void SetMouse(Vector2 position, bool left, bool right = false, bool middle = false)
    {
        mousePositionFeed = position;
        mousePresent = true;
        SetMouseButton(0, left);
        SetMouseButton(1, right);
        SetMouseButton(2, middle);
    }

    public void SetMouseButton(int button, bool down)
    {
        mouseFeed[button] = down;
        if (down) mouseLatch[button] = true;
        mousePresent = true;
    }

    public void SetMousePosition(Vector2 position)
    {
        mousePositionFeed = position;
        mousePresent = true;
    }

    public void AddScroll(Vector2 delta) => mouseScrollFeed += delta;

    /// <summary>The touches held for the next frame (replacing the previous set).</summary>
    public void SetTouches(ReadOnlySpan<PointerState> current)
    {
        touchesFeed.Clear();
        foreach (var t in current) touchesFeed.Add(t);
    }

    /// <summary>Lets go of everything (window lost focus).</summary>
    public void ReleaseAll()
    {
        Gamepad.ReleaseAll();
        Array.Clear(feed);
        Array.Clear(mouseFeed);
        touchesFeed.Clear();
    }

    // ----- the frame's view -----

    /// <summary>Takes the fed state as this frame's input.</summary>
    public void BeginFrame(float unscaledDeltaTime)
    {
        Array.Copy(held, heldPrevious, KeyCount);
        // held = feed | latch over all 512 keys, a vector at a time: this runs every frame, mostly over keys nobody pressed.
        var feedBytes = System.Runtime.InteropServices.MemoryMarshal.AsBytes(feed.AsSpan());
        var latchBytes = System.Runtime.InteropServices.MemoryMarshal.AsBytes(pressedLatch.AsSpan());
        var heldBytes = System.Runtime.InteropServices.MemoryMarshal.AsBytes(held.AsSpan());
        for (int i = 0; i < KeyCount; i += Vector<byte>.Count)
            (new Vector<byte>(feedBytes[i..]) | new Vector<byte>(latchBytes[i..])).CopyTo(heldBytes[i..]);
        Array.Clear(pressedLatch);
        // A latched press that was released again shows as held for one frame only.
        Array.Copy(mouseHeld, mousePrevious, 3);
        for (int i = 0; i < 3; i++)
        {
            mouseHeld[i] = mouseFeed[i] || mouseLatch[i];
            mouseLatch[i] = false;
        }
        mousePosition = mousePositionFeed;
        mouseScroll = mouseScrollFeed;
        mouseScrollFeed = Vector2.Zero;
        typedText = typedFeed.Length == 0 ? "" : typedFeed.ToString();
        typedFeed.Clear();

        touchesPrevious.Clear();
        touchesPrevious.AddRange(touches);
        touches.Clear();
        foreach (var t in touchesFeed)
        {
            var state = t;
            state.down = true;
            state.pressedThisFrame = IndexOf(touchesPrevious, t.id) < 0;
            state.releasedThisFrame = false;
            touches.Add(state);
        }
        foreach (var p in touchesPrevious)
        {
            if (p.releasedThisFrame || IndexOf(touchesFeed, p.id) >= 0) continue;
            var gone = p;
            gone.down = false;
            gone.pressedThisFrame = false;
            gone.releasedThisFrame = true;
            touches.Add(gone);
        }

        Gamepad.BeginFrame();
        horizontal.Update(this, padHorizontal, unscaledDeltaTime);
        vertical.Update(this, padVertical, unscaledDeltaTime);
    }

    public bool GetKey(KeyCode key) => (int)key is > 0 and < KeyCount && held[(int)key];

    public bool GetKeyDown(KeyCode key) => (int)key is > 0 and < KeyCount && held[(int)key] && !heldPrevious[(int)key];

    public bool GetKeyUp(KeyCode key) => (int)key is > 0 and < KeyCount && !held[(int)key] && heldPrevious[(int)key];

    /// <summary>The action was asked for this frame, by a key or the gamepad.</summary>
    public bool GetActionDown(InputAction action)
    {
        var pad = Gamepad;
        return action switch
        {
            InputAction.MenuUp => GetKeyDown(KeyCode.UpArrow) || pad.GetButtonDown(GamepadButton.DPadUp) || pad.StickPressed(0, 1),
            InputAction.MenuDown => GetKeyDown(KeyCode.DownArrow) || pad.GetButtonDown(GamepadButton.DPadDown) || pad.StickPressed(0, -1),
            InputAction.MenuLeft => GetKeyDown(KeyCode.LeftArrow) || pad.GetButtonDown(GamepadButton.DPadLeft) || pad.StickPressed(-1, 0),
            InputAction.MenuRight => GetKeyDown(KeyCode.RightArrow) || pad.GetButtonDown(GamepadButton.DPadRight) || pad.StickPressed(1, 0),
            InputAction.MenuPress => GetKeyDown(KeyCode.Return) || GetKeyDown(KeyCode.KeypadEnter) || GetKeyDown(KeyCode.Space)
                || pad.GetButtonDown(GamepadButton.South),
            InputAction.MenuBack => GetKeyDown(KeyCode.Escape) || pad.GetButtonDown(GamepadButton.East),
            InputAction.Pause => GetKeyDown(KeyCode.Escape) || GetKeyDown(KeyCode.P) || pad.GetButtonDown(GamepadButton.Start),
            _ => false,
        };
    }

    public bool AnyKeyDown()
    {
        for (int i = 1; i < KeyCount; i++)
            if (held[i] && !heldPrevious[i]) return true;
        return false;
    }

    public bool GetMouseButton(int button) => mouseHeld[button];

    public bool GetMouseButtonDown(int button) => mouseHeld[button] && !mousePrevious[button];

    public bool GetMouseButtonUp(int button) => !mouseHeld[button] && mousePrevious[button];

    /// <summary>Touches of this frame: held ones, and ones lifted this frame (with <see cref="PointerState.releasedThisFrame"/>).</summary>
    public IReadOnlyList<PointerState> Touches => touches;

    public int touchCount => touches.Count;

    /// <summary>A smoothed axis, -1..1: "Horizontal" (left/right arrows, A/D, stick x) or "Vertical" (down/up, S/W, stick y).</summary>
    public float GetAxis(string name) => name switch
    {
        "Horizontal" => horizontal.Value,
        "Vertical" => vertical.Value,
        _ => 0f,
    };

    /// <summary>The axis' target without smoothing: -1, 0 or 1 from keys, or the stick's value.</summary>
    public float GetAxisRaw(string name) => name switch
    {
        "Horizontal" => horizontal.Target,
        "Vertical" => vertical.Target,
        _ => 0f,
    };

    /// <summary>The axis' keys alone, −1, 0 or 1 (both keys held read 0); a stick does not count.</summary>
    public int GetAxisKeys(string name) => name switch
    {
        "Horizontal" => horizontal.Keys,
        "Vertical" => vertical.Keys,
        _ => 0,
    };

    private sealed class Axis(KeyCode negative, KeyCode negativeAlt, KeyCode positive, KeyCode positiveAlt)
    {
        public float Value;
        public float Target;
        public int Keys;

        public void SetKeys(KeyCode neg, KeyCode negAlt, KeyCode pos, KeyCode posAlt)
        {
            negative = neg;
            negativeAlt = negAlt;
            positive = pos;
            positiveAlt = posAlt;
        }

        public void Update(InputState input, float pad, float dt)
        {
            float keys = 0f;
            if (input.GetKey(positive) || input.GetKey(positiveAlt)) keys += 1f;
            if (input.GetKey(negative) || input.GetKey(negativeAlt)) keys -= 1f;
            Keys = (int)keys;
            Target = keys != 0f ? keys : pad;
            if (keys == 0f && pad != 0f)
            {
                // An analogue stick is already smooth: follow it directly.
                Value = pad;
                return;
            }
            // Snap: reversing jumps through zero instead of gliding across it.
            if (Target != 0f && Value != 0f && MathF.Sign(Target) != MathF.Sign(Value)) Value = 0f;
            float rate = Target == 0f ? input.axisGravity : input.axisSensitivity;
            Value = Maths.MoveTowards(Value, Target, rate * dt);
        }
    }
}
