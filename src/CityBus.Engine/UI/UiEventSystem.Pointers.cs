/*
 * Turns raw pointer positions into widget events, keeping one track per pointer id so that several
 * presses can run side by side. A press hit-tests the canvases, climbs from the hit object to the
 * nearest handlers and stores them in the track; later moves and the release go to those stored
 * targets, even when the pointer has left them. An open drop-down list is asked before the
 * canvases and can claim or swallow the press. Calls for a pointer must come as down, moves, up,
 * because moves and ups without a down are ignored.
 */
using CityBus.Engine.Core;

namespace CityBus.Engine.UI;

public sealed partial class UiEventSystem
{
    /// <summary>
    /// State of one pointer between events. ListPress and Swallowed each divert a press from normal
    /// widget routing until the release; otherwise the three press targets steer it. HoverTarget
    /// outlives the press, since hovering needs no button.
    /// </summary>
    private sealed class PointerTrack
    {
        public int Id;
        public bool Down;
        public bool Dragging;
        public bool Swallowed;
        public Dropdown? ListPress;
        public int ListIndex = -1;
        public SceneObject? PressTarget, ClickTarget, DragTarget, HoverTarget;
        public readonly PointerEventData Data = new();
    }

    /// <summary>
    /// Makes a track the first time an id is seen and keeps it after release, so the last position
    /// and hover target are still there for the next event.
    /// </summary>
    private PointerTrack Track(int id)
    {
        for (int i = 0; i < pointers.Count; i++)
            if (pointers[i].Id == id) return pointers[i];
        var made = new PointerTrack { Id = id };
        made.Data.pointerId = id;
        pointers.Add(made);
        return made;
    }

    /// <summary>True while the pointer with this id is held.</summary>
    public bool IsPointerDown(int pointerId)
    {
        for (int i = 0; i < pointers.Count; i++)
            if (pointers[i].Id == pointerId) return pointers[i].Down;
        return false;
    }

    /// <summary>A pointer goes down at a window point (pixels, origin bottom-left, y up).</summary>
    public void PointerDown(int pointerId, Vector2 screenPosition)
    {
        var p = Track(pointerId);
        // A second down without an up first ends the old press at its last position, so its target
        // still receives the up it is owed.
        if (p.Down) PointerUp(pointerId, p.Data.position);
        var data = p.Data;
        data.Reset();
        data.position = screenPosition;
        data.pressPosition = screenPosition;
        data.delta = Vector2.Zero;
        data.dragging = false;
        p.Down = true;

        var open = expandedDropdown;
        if (open != null)
        {
            int item = open.ItemAt(screenPosition);
            // Only -1 lets the press through to the canvases. The index is remembered because the
            // choice is made on release, not here.
            if (item != -1)
            {
                p.ListPress = open;
                p.ListIndex = item;
                return;
            }
        }

        var hit = HitTest(screenPosition);
        data.hovered = hit;
        if (open != null && (hit == null || !IsInside(hit, open.SceneObject)))
        {
            // A click beside an open list only closes it, as a sheet over the screen would.
            open.Hide();
            p.Swallowed = true;
            return;
        }

        var clickTarget = FindHandler<IPointerClickHandler>(hit);
        var focused = focusedInput;
        // Focus leaves the input field before the new press is delivered, so the field reports its
        // edit before the pressed widget reacts. Pressing the focused field itself keeps the
        // focus.
        if (focused != null && (clickTarget == null || clickTarget != focused.SceneObject)) Focus(null);

        UpdateHover(p, screenPosition, hit);
        p.PressTarget = FindHandler<IPointerDownHandler>(hit);
        p.ClickTarget = clickTarget;
        p.DragTarget = FindHandler<IDragHandler>(hit);
        data.pointerPress = p.PressTarget ?? clickTarget;
        Execute<IPointerDownHandler>(p.PressTarget, data, static (h, d) => h.OnPointerDown(d));
    }

    /// <summary>A held pointer moves to a window point (pixels, y up).</summary>
    public void PointerMove(int pointerId, Vector2 screenPosition)
    {
        var p = Track(pointerId);
        if (!p.Down) return;
        var data = p.Data;
        data.Reset();
        // The delta must be taken before the stored position is overwritten.
        data.delta = screenPosition - data.position;
        data.position = screenPosition;
        if (p.ListPress != null || p.Swallowed) return;
        var hit = HitTest(screenPosition);
        data.hovered = hit;
        UpdateHover(p, screenPosition, hit);
        if (p.DragTarget == null || !p.DragTarget.IsAlive) return;
        if (!p.Dragging)
        {
            // Distance is measured from the press point, not the last move, so slow movement adds
            // up. With a threshold of 3, a press at x = 100 moved to 102 does nothing, and moving
            // on to 104 starts the drag with a delta of 2.
            if (Vector2.Distance(screenPosition, data.pressPosition) < dragThreshold) return;
            p.Dragging = true;
            data.dragging = true;
            data.pointerDrag = p.DragTarget;
            Execute<IBeginDragHandler>(FindHandler<IBeginDragHandler>(p.DragTarget), data, static (h, d) => h.OnBeginDrag(d));
            // Begin-drag and drag share one data object, so it is reset between the two calls.
            data.Reset();
            Execute<IDragHandler>(p.DragTarget, data, static (h, d) => h.OnDrag(d));
            return;
        }
        if (data.delta != Vector2.Zero) Execute<IDragHandler>(p.DragTarget, data, static (h, d) => h.OnDrag(d));
    }

    /// <summary>A pointer is lifted at a window point (pixels, y up).</summary>
    public void PointerUp(int pointerId, Vector2 screenPosition)
    {
        var p = Track(pointerId);
        if (!p.Down) return;
        var data = p.Data;
        data.Reset();
        data.delta = screenPosition - data.position;
        data.position = screenPosition;
        // Cleared before any handler runs, so IsPointerDown already reads false inside them and a
        // nested PointerUp for this id returns at once.
        p.Down = false;

        if (p.ListPress != null)
        {
            var list = p.ListPress;
            // The list may have closed or died during the press, in which case nothing is chosen.
            // Pressing item 2 and releasing on item 3 also chooses nothing and leaves the list
            // open.
            int item = list.IsAlive && list.isExpanded ? list.ItemAt(screenPosition) : -1;
            if (item >= 0 && item == p.ListIndex) list.Choose(item);
            ResetTrack(p);
            return;
        }
        if (p.Swallowed)
        {
            ResetTrack(p);
            return;
        }

        Execute<IPointerUpHandler>(p.PressTarget, data, static (h, d) => h.OnPointerUp(d));
        // Tested after the up handlers, so the click decision sees any widgets they hid or moved.
        var hit = HitTest(screenPosition);
        data.hovered = hit;
        // Handlers are compared rather than hit objects: pressing a button's label and releasing
        // on its background is still a click. Whether the pointer dragged in between plays no
        // part.
        if (p.ClickTarget != null && FindHandler<IPointerClickHandler>(hit) == p.ClickTarget)
        {
            data.Reset();
            Execute<IPointerClickHandler>(p.ClickTarget, data, static (h, d) => h.OnPointerClick(d));
        }
        if (p.Dragging)
        {
            data.Reset();
            data.dragging = false;
            Execute<IEndDragHandler>(FindHandler<IEndDragHandler>(p.DragTarget), data, static (h, d) => h.OnEndDrag(d));
        }
        // A lifted finger hovers nothing; the mouse still hovers what is under it.
        UpdateHover(p, screenPosition, pointerId == -1 ? hit : null);
        ResetTrack(p);
    }

    /// <summary>The wheel turns over a window point (pixels, y up).</summary>
    public void Scroll(Vector2 screenPosition, Vector2 delta)
    {
        // The wheel borrows the mouse's track, whose data lives on, so the scroll delta is zeroed
        // again after delivery.
        var data = Track(-1).Data;
        data.Reset();
        data.position = screenPosition;
        data.scrollDelta = delta;
        var hit = HitTest(screenPosition);
        data.hovered = hit;
        Execute<IScrollHandler>(FindHandler<IScrollHandler>(hit), data, static (h, d) => h.OnScroll(d));
        data.scrollDelta = Vector2.Zero;
    }

    /// <summary>
    /// Ends a press but leaves Id, Down, HoverTarget and the stored position alone.
    /// </summary>
    private static void ResetTrack(PointerTrack p)
    {
        p.Dragging = false;
        p.Swallowed = false;
        p.ListPress = null;
        p.ListIndex = -1;
        p.PressTarget = p.ClickTarget = p.DragTarget = null;
        p.Data.pointerPress = null;
        p.Data.pointerDrag = null;
        p.Data.dragging = false;
    }

    private static void UpdateHover(PointerTrack p, Vector2 screenPosition, SceneObject? hit)
    {
        var target = FindHandler<IPointerEnterHandler>(hit);
        if (target == p.HoverTarget) return;
        var data = p.Data;
        var old = p.HoverTarget;
        // Stored before the exit and enter calls, so a handler that causes another hover update
        // compares against the new target. Exit goes out before enter.
        p.HoverTarget = target;
        data.position = screenPosition;
        if (old != null && old.IsAlive) Execute<IPointerExitHandler>(old, data, static (h, d) => h.OnPointerExit(d));
        if (target != null) Execute<IPointerEnterHandler>(target, data, static (h, d) => h.OnPointerEnter(d));
    }

    /// <summary>
    /// An object counts as inside itself.
    /// </summary>
    private static bool IsInside(SceneObject obj, SceneObject ancestor)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.SceneObject == ancestor) return true;
        return false;
    }

    /// <summary>The nearest object from <paramref name="start"/> upwards with a live handler of type T.</summary>
    private static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        // Climbing lets a press on a child graphic reach the control that owns it; the start
        // object is tried first.
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var obj = t.SceneObject;
            var list = obj.components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is T && Live(list[i])) return obj;
        }
        return null;
    }

    private static bool Live(Component c) => c.IsAlive && c.SceneObject.ActiveInHierarchy && (c is not Behaviour b || b.IsActiveAndEnabled);

    /// <summary>
    /// Calls each live T handler on the target alone, without climbing. Liveness is checked just
    /// before each call, so a component disabled by an earlier handler is skipped. A handler's
    /// exception is logged and the rest still run, unless the context asks for rethrowing.
    /// </summary>
    private static void Execute<T>(SceneObject? target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (target == null || !target.IsAlive) return;
        var list = target.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not T handler || !Live(list[i])) continue;
            var context = EngineContext.Current;
            if (context.RethrowHookExceptions) call(handler, data);
            else
            {
                try { call(handler, data); }
                catch (Exception e) { context.Log.Error($"{list[i].GetType().Name} on \"{target.Name}\": {e}"); }
            }
        }
    }

    /// <summary>The topmost object under a window point (pixels, y up) with a graphic that takes pointer hits.</summary>
    public SceneObject? HitTest(Vector2 screenPosition)
    {
        var list = SortedCanvases();
        // Walks the draw order backwards, so the canvas painted last is asked first; among equal
        // sorting orders that is the one added last.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var canvas = list[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var hit = HitRecursive(canvas.SceneObject, screenPosition);
            if (hit != null) return hit;
        }
        return null;
    }

    private static SceneObject? HitRecursive(SceneObject obj, Vector2 point)
    {
        if (!obj.ActiveInHierarchy || !obj.IsAlive) return null;
        var group = obj.GetComponent<CanvasGroup>();
        // A group that does not block raycasts makes its whole subtree transparent to pointers, so
        // whatever lies behind can be hit.
        if (group != null && group.Enabled && !group.blocksRaycasts) return null;
        var children = obj.Transform.children;
        // Later children draw over earlier ones, so they are asked first.
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitRecursive(children[i].SceneObject, point);
            if (hit != null) return hit;
        }
        // The object's own graphics come after its children because they are painted beneath them.
        var list = obj.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Graphic g && g.raycastTarget && g.IsActiveAndEnabled && g.rectTransform.ContainsScreenPoint(point)) return obj;
        }
        return null;
    }
}
