/*
 * Turns the scene's canvases into a flat draw list whose order is the paint order. Canvases go
 * from lowest to highest sorting order, each walked depth first with a parent's graphics before
 * its children's, and alpha is carried down the walk. An open drop-down list goes in last, so it
 * covers everything else.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Services;

namespace CityBus.Engine.UI;

public sealed partial class UiEventSystem
{
    /// <summary>Alpha a control's subtree is drawn with while it cannot be used.</summary>
    public const float DisabledAlpha = 0.55f;

    /// <summary>Fills <paramref name="list"/> with the frame's widgets, bottom to top, in window pixels (y down).</summary>
    public void BuildDrawList(UiDrawList list)
    {
        list.Clear();
        var app = EngineContext.Current.Application;
        float h = app.ScreenHeight;
        var canvasesInOrder = SortedCanvases();
        for (int i = 0; i < canvasesInOrder.Count; i++)
        {
            var canvas = canvasesInOrder[i];
            if (canvas.IsActiveAndEnabled) EmitRecursive(canvas.SceneObject, 1f, list, h);
        }
        var open = expandedDropdown;
        if (open != null && open.IsActiveAndEnabled)
        {
            var input = EngineContext.Current.Input;
            var mouse = new Vector2(input.mousePosition.X, h - input.mousePosition.Y);
            open.EmitList(list, h, mouse, mouseActive: true);
        }
    }

    private static void EmitRecursive(SceneObject obj, float alpha, UiDrawList list, float screenHeight)
    {
        if (!obj.ActiveInHierarchy || !obj.IsAlive) return;
        var components = obj.components;
        // Alpha is settled over the whole component list before any graphic is emitted, so
        // component order cannot leave a graphic unfaded. Inherited 0.8 with a group of 0.5 gives
        // 0.4, and an unusable control after it gives 0.22.
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup group when group.IsActiveAndEnabled:
                    alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
                    break;
                case Selectable s when s.dimWhenDisabled && s.IsActiveAndEnabled && !s.IsInteractable():
                    alpha *= DisabledAlpha;
                    break;
            }
        }
        // Drops the whole subtree, including children whose group ignores its parents.
        if (alpha <= 0.001f) return;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic g && g.IsActiveAndEnabled) g.Emit(list, alpha, screenHeight);
        var children = obj.Transform.children;
        for (int i = 0; i < children.Count; i++) EmitRecursive(children[i].SceneObject, alpha, list, screenHeight);
    }
}
