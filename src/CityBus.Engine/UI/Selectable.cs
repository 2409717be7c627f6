using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;

namespace CityBus.Engine.UI;

/// <summary>Tints of a control's graphic for each of its states; multiplied into the graphic's colour.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color disabledColor;
    /// <summary>Seconds a change of state takes to fade in (real time, so paused games still fade).</summary>
    public float fadeDuration;

    public static ColorBlock Default => new()
    {
        normalColor = Color.White,
        highlightedColor = new Color(1.2f, 1.2f, 1.2f, 1f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f, 1f),
        disabledColor = new Color(0.7f, 0.7f, 0.7f, 0.7f),
        fadeDuration = 0.08f,
    };
}

/// <summary>
/// Base of the controls (button, toggle, slider, scrollbar, drop-down, input field): an interactable
/// flag, hover and pressed state from the pointers, and a colour tint of its target graphic per state.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>When false the control ignores pointers and draws as disabled.</summary>
    public bool interactable = true;

    /// <summary>The graphic tinted by the control's state (usually its background image).</summary>
    public Graphic? targetGraphic;

    public ColorBlock colors = ColorBlock.Default;

    /// <summary>Fades the whole control (labels and icons too) while it cannot be used.</summary>
    public bool dimWhenDisabled = true;

    [NotCopied] private int pointersDown;
    [NotCopied] private int pointersInside;
    [NotCopied] private Color currentTint = Color.White;
    [NotCopied] private bool tintStarted;

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>True while at least one pointer that went down on the control is held.</summary>
    public bool isPressed => pointersDown > 0;

    /// <summary>True while a pointer (the mouse, or a held finger) is over the control.</summary>
    public bool isHovered => pointersInside > 0;

    /// <summary>The control's own flag and every canvas group above it allow interaction.</summary>
    public bool IsInteractable()
    {
        if (!interactable) return false;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var group = t.SceneObject.GetComponent<CanvasGroup>();
            if (group == null || !group.Enabled) continue;
            if (!group.interactable) return false;
            if (group.ignoreParentGroups) break;
        }
        return true;
    }

    /// <summary>The tint the control's state asks for now.</summary>
    public Color StateTint()
    {
        if (!IsInteractable()) return colors.disabledColor;
        if (isPressed && isHovered) return colors.pressedColor;
        if (isPressed || isHovered) return colors.highlightedColor;
        return colors.normalColor;
    }

    protected override void OnFrame() => UpdateTint(EngineContext.Current.Time.unscaledDeltaTime);

    internal void UpdateTint(float dt)
    {
        var target = StateTint();
        if (!tintStarted || colors.fadeDuration <= 0f) currentTint = target;
        else currentTint = Color.Lerp(currentTint, target, dt / colors.fadeDuration);
        tintStarted = true;
        if (targetGraphic != null) targetGraphic.tint = currentTint;
    }

    protected override void OnEnabled() => UpdateTint(0f);

    protected override void OnDisabled()
    {
        pointersDown = 0;
        pointersInside = 0;
        tintStarted = false;
        if (targetGraphic != null) targetGraphic.tint = Color.White;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        pointersDown++;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (pointersDown > 0) pointersDown--;
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => pointersInside++;

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        if (pointersInside > 0) pointersInside--;
    }

    /// <summary>True when the control may react now: alive, enabled, active and interactable.</summary>
    protected bool CanReact => IsActiveAndEnabled && IsInteractable();

    /// <summary>The event system of the control's scene.</summary>
    protected UiEventSystem? EventSystem => SceneObject.Scene?.GetSystem<UiEventSystem>();
}
