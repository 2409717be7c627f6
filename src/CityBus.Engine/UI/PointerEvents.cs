/*
 * Turns the pointer callbacks that reach a widget into events other code can subscribe to, so a
 * reaction needs no handler class of its own. Each interface method invokes the event of its own
 * kind with the data it was given, and does nothing else. Listeners attach to a field directly or
 * through AddListener, which picks the field by kind; both routes end at the same event object.
 */
using CityBus.Engine.Core;

namespace CityBus.Engine.UI;

/// <summary>The pointer events a <see cref="PointerEvents"/> component passes on.</summary>
public enum PointerEventKind { PointerDown, PointerUp, PointerClick, PointerEnter, PointerExit, BeginDrag, Drag, EndDrag, Scroll }

/// <summary>
/// Passes the pointer events that reach its object on to listeners: put it on a widget (a steering
/// wheel's image) and add handlers for pointer down, drag and end drag.
/// </summary>
public sealed class PointerEvents : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Created with the component and readonly, so the event object stays the same for the
    /// component's life and listeners can be added at any time.
    /// </summary>
    public readonly UiEvent<PointerEventData> pointerDown = new();
    public readonly UiEvent<PointerEventData> pointerUp = new();
    public readonly UiEvent<PointerEventData> pointerClick = new();
    public readonly UiEvent<PointerEventData> pointerEnter = new();
    public readonly UiEvent<PointerEventData> pointerExit = new();
    public readonly UiEvent<PointerEventData> beginDrag = new();
    public readonly UiEvent<PointerEventData> drag = new();
    public readonly UiEvent<PointerEventData> endDrag = new();
    public readonly UiEvent<PointerEventData> scroll = new();

    /// <summary>
    /// The last arm takes Scroll and also a value outside the enum; a new kind needs its own arm
    /// above it, or its listeners would land on scroll.
    /// </summary>
    public UiEvent<PointerEventData> EventFor(PointerEventKind kind) => kind switch
    {
        PointerEventKind.PointerDown => pointerDown,
        PointerEventKind.PointerUp => pointerUp,
        PointerEventKind.PointerClick => pointerClick,
        PointerEventKind.PointerEnter => pointerEnter,
        PointerEventKind.PointerExit => pointerExit,
        PointerEventKind.BeginDrag => beginDrag,
        PointerEventKind.Drag => drag,
        PointerEventKind.EndDrag => endDrag,
        _ => scroll,
    };

    public void AddListener(PointerEventKind kind, Action<PointerEventData> handler) => EventFor(kind).AddListener(handler);

    /// <summary>
    /// Hands on the received instance itself, so a listener's Use() mark is still set on it after
    /// this returns.
    /// </summary>
    public void OnPointerDown(PointerEventData eventData) => pointerDown.Invoke(eventData);
    public void OnPointerUp(PointerEventData eventData) => pointerUp.Invoke(eventData);
    public void OnPointerClick(PointerEventData eventData) => pointerClick.Invoke(eventData);
    public void OnPointerEnter(PointerEventData eventData) => pointerEnter.Invoke(eventData);
    public void OnPointerExit(PointerEventData eventData) => pointerExit.Invoke(eventData);
    public void OnBeginDrag(PointerEventData eventData) => beginDrag.Invoke(eventData);
    public void OnDrag(PointerEventData eventData) => drag.Invoke(eventData);
    public void OnEndDrag(PointerEventData eventData) => endDrag.Invoke(eventData);
    public void OnScroll(PointerEventData eventData) => scroll.Invoke(eventData);
}
