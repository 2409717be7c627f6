using CityBus.Engine.Core;

namespace CityBus.Engine.UI;

/// <summary>Fades a subtree of widgets and switches off their interaction or their pointer hits.</summary>
public sealed class CanvasGroup : Behaviour
{
    /// <summary>Opacity 0..1 multiplied into everything below.</summary>
    public float alpha = 1f;

    /// <summary>When false, buttons and other controls below ignore pointers and draw as disabled.</summary>
    public bool interactable = true;

    /// <summary>When false, nothing below is hit by pointers: clicks fall through to what lies underneath.</summary>
    public bool blocksRaycasts = true;

    /// <summary>When true, groups above this one do not affect the subtree.</summary>
    public bool ignoreParentGroups;
}
