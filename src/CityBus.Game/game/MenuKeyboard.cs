using CityBus.Engine.Core;
using CityBus.Engine.Input;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Services;
using CityBus.Engine.UI;
using CityBus.Game.Ui;

namespace CityBus.Game.Game;

/// <summary>
/// Drives the menu's buttons from the keyboard: the arrow keys move a highlight between the buttons of
/// the panel that is up, Enter (or Space) presses the highlighted one, Escape presses the panel's back
/// button. A panel may hand the left and right arrows to two buttons of its own (the garage's bus
/// arrows). The highlight shows only while the keyboard is in use; a mouse click hides it.
/// </summary>
public sealed class MenuKeyboard : Behaviour
{
    /// <summary>One panel the keyboard can work: later entries win when several are up (dialogs, the loading screen).</summary>
    public sealed class Screen
    {
        public SceneObject? panel;

        /// <summary>What Escape presses; null: Escape does nothing here.</summary>
        public Button? back;

        /// <summary>Buttons the left and right arrows press instead of moving the highlight.</summary>
        public Button? left, right;

        /// <summary>Highlighted first when the panel comes up; the first button found when null.</summary>
        public Button? first;

        /// <summary>
        /// Taken in turn when <see cref="first"/> is hidden, and the highlight moves to them when the button it
        /// is on goes (the garage's BUY stands in for its SELECT while a bus not owned is in view).
        /// </summary>
        public List<Button> standIns = new();

        /// <summary>True for panels that take no keys at all (a loading screen).</summary>
        public bool blocksKeys;
    }

    public List<Screen> screens = new();

    /// <summary>The highlight: moved onto the button that has the keyboard (its own look is scene data).</summary>
    public Image? focusFrame;

    /// <summary>Canvas units the highlight stands out beyond the button's edges.</summary>
    public float frameMargin = 9f;

    /// <summary>While set, the keyboard leaves the panels alone (a key capture is listening).</summary>
    public bool suspended;

    private int resumeFrame = -1;
    private readonly List<Button> candidates = new();
    private Screen? current;
    private Button? focused;
    private bool keyboardInUse;
    private bool previousQuitOnEscape = true;

    /// <summary>The button the keyboard is on, or null.</summary>
    public Button? Focused => focused;

    protected override void OnCreated()
    {
        // Escape means "back" on these screens, not "quit the program".
        var app = EngineContext.Current.Application;
        previousQuitOnEscape = app.QuitOnEscape;
        app.QuitOnEscape = false;
    }

    protected override void OnDestroyed() => EngineContext.Current.Application.QuitOnEscape = previousQuitOnEscape;

    /// <summary>Clears <see cref="suspended"/> from the next frame on, so the key that ended a capture does nothing here.</summary>
    public void ResumeNextFrame() => resumeFrame = Time.frameCount + 1;

    protected override void OnFrame()
    {
        if (resumeFrame >= 0 && Time.frameCount >= resumeFrame)
        {
            suspended = false;
            resumeFrame = -1;
        }
        if (suspended) return;
        var screen = TopScreen();
        if (!ReferenceEquals(screen, current))
        {
            current = screen;
            Focus(null);
            if (keyboardInUse && screen != null && !screen.blocksKeys) Focus(Opening(screen));
        }
        else if (keyboardInUse && focused != null && !Usable(focused) && screen != null && !screen.blocksKeys) Focus(Opening(screen));
        if (FrameInput.GetMouseButtonDown(0) && keyboardInUse)
        {
            keyboardInUse = false;
            ShowFrame();
        }
        if (screen == null || screen.blocksKeys) return;

        // Keys and the gamepad alike (d-pad or left stick to move, South to press, East to go back).
        if (FrameInput.GetActionDown(InputAction.MenuBack))
        {
            if (screen.back != null) screen.back.Press();
            return;
        }
        bool leftAsked = FrameInput.GetActionDown(InputAction.MenuLeft), rightAsked = FrameInput.GetActionDown(InputAction.MenuRight);
        if (leftAsked && screen.left != null) { screen.left.Press(); return; }
        if (rightAsked && screen.right != null) { screen.right.Press(); return; }

        var direction = Vector2.Zero;
        if (leftAsked) direction = new Vector2(-1f, 0f);
        else if (rightAsked) direction = new Vector2(1f, 0f);
        else if (FrameInput.GetActionDown(InputAction.MenuUp)) direction = new Vector2(0f, 1f);
        else if (FrameInput.GetActionDown(InputAction.MenuDown)) direction = new Vector2(0f, -1f);
        bool press = FrameInput.GetActionDown(InputAction.MenuPress);
        if (direction == Vector2.Zero && !press) return;

        bool wasInUse = keyboardInUse;
        keyboardInUse = true;
        if (!Usable(focused) || !IsUnder(focused!, screen.panel))
        {
            // The first key only puts the highlight up; it does not act yet.
            Focus(Opening(screen));
            return;
        }
        if (!wasInUse)
        {
            ShowFrame();
            return;
        }
        if (press) focused!.Press();
        else Focus(Navigator(focused!)?.Next(focused!, direction) ?? Neighbour(screen, focused!, direction) ?? focused);
    }

    /// <summary>The look of the highlight: a faint fill with an accent outline, hidden until the keyboard is used.</summary>
    public static Image FocusFrame(Transform root)
    {
        var frame = UiFactory.Image(root, "Keyboard Focus", UiPlace.Fill(), new Color(1f, 1f, 1f, 0.07f));
        frame.outlineWidth = 6f;
        frame.outlineColor = UiTheme.Accent;
        frame.raycastTarget = false;
        frame.SceneObject.SetActive(false);
        return frame;
    }

    /// <summary>Shows the highlight on <paramref name="button"/> as if the keyboard had moved there.</summary>
    public void Highlight(Button button)
    {
        keyboardInUse = true;
        Focus(button);
    }

    /// <summary>Puts the highlight on <paramref name="button"/> (null: nowhere).</summary>
    public void Focus(Button? button)
    {
        focused = button;
        ShowFrame();
    }

    private void ShowFrame()
    {
        if (focusFrame == null) return;
        var frame = focusFrame.SceneObject;
        if (focused == null || !keyboardInUse)
        {
            frame.SetActive(false);
            return;
        }
        frame.Transform.SetParent(focused.Transform, false);
        focusFrame.rectTransform.Stretch(-frameMargin);
        // Round buttons get a ring, rounded ones a frame that follows their corners.
        var image = focused.GetComponent<Image>();
        bool round = image?.sprite != null;
        focusFrame.sprite = round ? Sprites.Ring : null;
        focusFrame.cornerRadius = round ? 0f : (image?.cornerRadius ?? 0f) + frameMargin;
        frame.SetActive(true);
    }

    private Screen? TopScreen()
    {
        for (int i = screens.Count - 1; i >= 0; i--)
        {
            var s = screens[i];
            if (s.panel != null && s.panel.ActiveInHierarchy) return s;
        }
        return null;
    }

    /// <summary>The nearest navigator above <paramref name="button"/> (a list that knows its own order), or null.</summary>
    private static IKeyboardNavigator? Navigator(Button button)
    {
        for (var t = button.Transform.Parent; t != null; t = t.Parent)
            foreach (var c in t.SceneObject.Components)
                if (c is IKeyboardNavigator n && c is Behaviour { IsActiveAndEnabled: true }) return n;
        return null;
    }

    private Button? Opening(Screen screen)
    {
        if (Usable(screen.first)) return screen.first;
        foreach (var b in screen.standIns)
            if (Usable(b)) return b;
        return FirstCandidate(screen);
    }

    private static bool Usable(Button? b) => b != null && b.IsAlive && b.IsActiveAndEnabled && b.IsInteractable();

    private static bool IsUnder(Button b, SceneObject? panel)
    {
        if (panel == null) return false;
        for (var t = b.Transform; t != null; t = t.Parent)
            if (ReferenceEquals(t.SceneObject, panel)) return true;
        return false;
    }

    private void Collect(Screen screen)
    {
        candidates.Clear();
        if (screen.panel == null) return;
        screen.panel.GetComponentsInChildren(candidates);
        candidates.RemoveAll(static b => !Usable(b));
    }

    private Button? FirstCandidate(Screen screen)
    {
        Collect(screen);
        return candidates.Count > 0 ? candidates[0] : null;
    }

    /// <summary>The nearest usable button in <paramref name="direction"/>; sideways distance counts double.</summary>
    private Button? Neighbour(Screen screen, Button from, Vector2 direction)
    {
        Collect(screen);
        var origin = from.rectTransform.ScreenCenter();
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in candidates)
        {
            if (ReferenceEquals(b, from)) continue;
            var delta = b.rectTransform.ScreenCenter() - origin;
            float along = Vector2.Dot(delta, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(delta.X * direction.Y - delta.Y * direction.X);
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        return best;
    }
}

/// <summary>
/// A widget group that orders its own buttons for the keyboard (a scrolling list whose next row may be
/// hidden); asked before the menu keyboard's search by position.
/// </summary>
public interface IKeyboardNavigator
{
    /// <summary>The button to move to from <paramref name="from"/> in <paramref name="direction"/> (y up), or null to let the menu decide.</summary>
    Button? Next(Button from, Vector2 direction);
}
