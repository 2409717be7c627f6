using CityBus.Engine.Core;
using CityBus.Engine.Input;
using CityBus.Engine.Services;

namespace CityBus.Engine.UI;

/// <summary>
/// The scene's pointer and keyboard routing for widgets. Each frame (after physics, before the frame
/// hooks) it reads the mouse (pointer -1), the touches (by id), the wheel and typed text from
/// <see cref="FrameInput"/>, finds the topmost widget under each pointer and sends it pointer down, up,
/// click, enter, exit, begin drag, drag, end drag and scroll. Every pointer is tracked on its own, so a
/// finger on a pedal and one on the steering wheel both work. Tests send pointer events at canvas
/// coordinates (1920×1080 reference space, origin bottom-left, y up) or press a widget by name.
/// </summary>
public sealed partial class UiEventSystem : SceneSystem
{
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> sorted = new();
    private readonly List<PointerTrack> pointers = new();
    private Dropdown? expanded;

    /// <summary>Pixels a held pointer must travel before dragging starts.</summary>
    public float dragThreshold = 3f;

    /// <summary>When false, the frame's real input is ignored (tests that only send events).</summary>
    public bool readsInput = true;

    /// <summary>The input field the keyboard goes to, if any.</summary>
    public InputField? focusedInput { get; private set; }

    /// <summary>The open drop-down, if any.</summary>
    public Dropdown? expandedDropdown => expanded != null && expanded.IsAlive && expanded.isExpanded ? expanded : null;

    /// <summary>The event system of the active scene (made on first use).</summary>
    public static UiEventSystem? current => EngineContext.Current.ActiveScene?.GetSystem<UiEventSystem>();

    internal void AddCanvas(Canvas canvas)
    {
        if (!canvases.Contains(canvas)) canvases.Add(canvas);
    }

    internal void RemoveCanvas(Canvas canvas) => canvases.Remove(canvas);

    /// <summary>The live canvases, lowest <see cref="Canvas.sortingOrder"/> first (creation order among equals).</summary>
    public IReadOnlyList<Canvas> SortedCanvases()
    {
        sorted.Clear();
        foreach (var c in canvases)
        {
            if (!c.IsAlive) continue;
            int i = sorted.Count;
            while (i > 0 && sorted[i - 1].sortingOrder > c.sortingOrder) i--;
            sorted.Insert(i, c);
        }
        return sorted;
    }

    internal void OpenDropdown(Dropdown dropdown)
    {
        if (expanded != null && expanded != dropdown && expanded.IsAlive) expanded.Hide();
        expanded = dropdown;
    }

    internal void CloseDropdown(Dropdown dropdown)
    {
        if (expanded == dropdown) expanded = null;
    }

    /// <summary>Gives the keyboard to <paramref name="field"/> (null: to nobody); the field losing it reports its edit.</summary>
    public void Focus(InputField? field)
    {
        if (focusedInput == field) return;
        var old = focusedInput;
        focusedInput = field;
        if (old != null && old.IsAlive) old.OnFocusLost();
        field?.OnFocusGained();
    }

    protected internal override void OnAfterPhysics()
    {
        if (readsInput) ProcessInput(EngineContext.Current.Input);
    }

    protected internal override void OnUnload()
    {
        canvases.Clear();
        pointers.Clear();
        expanded = null;
        focusedInput = null;
    }

    /// <summary>Routes one frame of input: mouse, touches, wheel and keyboard.</summary>
    public void ProcessInput(InputState input)
    {
        float h = EngineContext.Current.Application.ScreenHeight;
        var mouse = new Vector2(input.mousePosition.X, h - input.mousePosition.Y);
        if (input.GetMouseButtonDown(0)) PointerDown(-1, mouse);
        else if (input.GetMouseButton(0)) PointerMove(-1, mouse);
        // Hovering only colours widgets, and costs a walk of every canvas: a mouse no one fed hovers nothing.
        else if (input.mousePresent) UpdateHover(Track(-1), mouse, HitTest(mouse));
        if (input.GetMouseButtonUp(0)) PointerUp(-1, mouse);

        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            var p = new Vector2(t.position.X, h - t.position.Y);
            if (t.pressedThisFrame) PointerDown(t.id, p);
            else if (t.down) PointerMove(t.id, p);
            if (t.releasedThisFrame) PointerUp(t.id, p);
        }

        if (input.mouseScroll != Vector2.Zero) Scroll(mouse, input.mouseScroll);

        var field = focusedInput;
        if (field != null)
        {
            if (!field.IsAlive || !field.IsActiveAndEnabled) Focus(null);
            else if (field.ProcessKeys(input)) Focus(null);
        }
    }
}
