using CityBus.Engine.Core;

namespace CityBus.Engine.Input;

/// <summary>Static access to the current frame's input.</summary>
public static class FrameInput
{
    private static InputState S => EngineContext.Current.Input;

    public static bool GetKey(KeyCode key) => S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);
    public static bool anyKeyDown => S.AnyKeyDown();

    /// <summary>By a stored key code (the vehicle settings keep key codes as numbers).</summary>
    public static bool GetKey(int keyCode) => S.GetKey((KeyCode)keyCode);
    public static bool GetKeyDown(int keyCode) => S.GetKeyDown((KeyCode)keyCode);
    public static bool GetKeyUp(int keyCode) => S.GetKeyUp((KeyCode)keyCode);

    public static float GetAxis(string name) => S.GetAxis(name);
    public static float GetAxisRaw(string name) => S.GetAxisRaw(name);
    public static int GetAxisKeys(string name) => S.GetAxisKeys(name);

    /// <summary>The first gamepad.</summary>
    public static GamepadState gamepad => S.Gamepad;

    /// <summary>A named action asked for this frame by a key or the gamepad.</summary>
    public static bool GetActionDown(InputAction action) => S.GetActionDown(action);

    public static Vector2 mousePosition => S.mousePosition;
    public static Vector2 mouseScrollDelta => S.mouseScroll;
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);

    public static int touchCount => S.touchCount;
    public static IReadOnlyList<PointerState> touches => S.Touches;
    public static string inputString => S.typedText;

    /// <summary>Accelerometer reading in g (zero on the desktop unless a test or a setting feeds it).</summary>
    public static Vector3 acceleration => S.acceleration;
}
