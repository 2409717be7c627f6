using CityBus.Engine.Core;

namespace CityBus.Engine.UI;

/// <summary>A push button: <see cref="onClick"/> runs when a pointer goes down and up on it while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public readonly UiEvent onClick = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!CanReact) return;
        onClick.Invoke();
    }

    /// <summary>Clicks the button from code, as a pointer would (nothing happens while it is not interactable).</summary>
    public void Press()
    {
        if (!CanReact) return;
        onClick.Invoke();
    }

    /// <summary>
    /// Makes a click call <paramref name="handler"/> with this button's object name: the game's menus
    /// have one handler per panel that tells the buttons apart by name.
    /// </summary>
    public void AddNameListener(Action<string> handler)
    {
        onClick.AddListener(() => handler(SceneObject.Name));
    }
}
