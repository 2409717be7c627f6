using CityBus.Engine.Core;

namespace CityBus.Engine.UI;

/// <summary>
/// One pointer event: which pointer (-1 the mouse, touches by id from 0), where it is on screen
/// (window pixels, origin bottom-left, y up) and a "used" mark a handler may set for the next one.
/// The event system reuses one instance per pointer: copy what you keep.
/// </summary>
public sealed class PointerEventData
{
    public int pointerId;

    /// <summary>Window pixels, origin bottom-left, y up.</summary>
    public Vector2 position;

    /// <summary>Movement since the pointer's previous event, pixels.</summary>
    public Vector2 delta;

    /// <summary>Where the pointer went down, pixels.</summary>
    public Vector2 pressPosition;

    /// <summary>Wheel movement for scroll events (notches; +y away from the user).</summary>
    public Vector2 scrollDelta;

    /// <summary>The object that received the pointer-down, while the pointer is held.</summary>
    public SceneObject? pointerPress;

    /// <summary>The object receiving drag events, while dragging.</summary>
    public SceneObject? pointerDrag;

    /// <summary>True between begin-drag and end-drag.</summary>
    public bool dragging;

    /// <summary>The topmost object under the pointer when the event was made.</summary>
    public SceneObject? hovered;

    public bool used { get; private set; }

    public void Use() => used = true;

    internal void Reset() => used = false;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }

public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }

/// <summary>Pressed and released over the same object.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }

public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }

public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }

/// <summary>The pointer moved while held after going down on this object.</summary>
public interface IDragHandler { void OnDrag(PointerEventData eventData); }

public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }

public interface IScrollHandler { void OnScroll(PointerEventData eventData); }
