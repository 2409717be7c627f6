using CityBus.Engine.Core;

namespace CityBus.Engine.UI;

/// <summary>An on/off switch; in a <see cref="ToggleGroup"/> at most one is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool on;

    /// <summary>Reports the new state after every change (clicks and code alike).</summary>
    public readonly UiEvent<bool> onValueChanged = new();

    /// <summary>Shown while the toggle is on (a check mark or a knob, with its children), hidden while off.</summary>
    public Graphic? graphic;

    /// <summary>Shown while the toggle is off (optional).</summary>
    public Graphic? offGraphic;

    /// <summary>The group whose toggles switch each other off.</summary>
    public ToggleGroup? group;

    public bool isOn
    {
        get => on;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (on == value) return;
        if (!value && group != null && !group.allowSwitchOff && group.IsOnlyOneOn(this)) return;
        on = value;
        UpdateGraphics();
        if (on && group != null) group.SwitchOthersOff(this, notify);
        if (notify) onValueChanged.Invoke(on);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!CanReact) return;
        isOn = !isOn;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        UpdateGraphics();
    }

    private void UpdateGraphics()
    {
        Show(graphic, on);
        Show(offGraphic, !on);
    }

    // The check mark may have parts of its own (a fill under a tick): switch its whole object.
    private void Show(Graphic? part, bool visible)
    {
        if (part == null) return;
        if (part.SceneObject == SceneObject) part.Enabled = visible;
        else part.SceneObject.SetActive(visible);
    }
}

/// <summary>Keeps at most one of its toggles on (radio buttons).</summary>
public sealed class ToggleGroup : Behaviour
{
    /// <summary>When false, the toggle that is on cannot be switched off by clicking it.</summary>
    public bool allowSwitchOff;

    internal bool IsOnlyOneOn(Toggle toggle)
    {
        var scene = SceneObject.Scene;
        if (scene == null) return true;
        foreach (var other in scene.FindAll<Toggle>(includeInactive: true))
            if (other != toggle && other.group == this && other.isOn) return false;
        return true;
    }

    internal void SwitchOthersOff(Toggle keep, bool notify)
    {
        var scene = SceneObject.Scene;
        if (scene == null) return;
        bool allow = allowSwitchOff;
        allowSwitchOff = true;
        try
        {
            foreach (var other in scene.FindAll<Toggle>(includeInactive: true))
            {
                if (other == keep || other.group != this || !other.isOn) continue;
                if (notify) other.isOn = false;
                else other.SetIsOnWithoutNotify(false);
            }
        }
        finally
        {
            allowSwitchOff = allow;
        }
    }
}
