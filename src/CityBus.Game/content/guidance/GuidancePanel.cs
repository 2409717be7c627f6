using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.UI;
using CityBus.Game.Ui;

namespace CityBus.Game.Content.Guidance;

/// <summary>
/// Builds the guidance at the top centre of the driving screen: the next manoeuvre, the stop feedback under
/// it and the subtitle line under that. It has a canvas of its own, above the driving controls and below
/// the level's panels, as it stays up while a stop hides the controls.
/// </summary>
public static class GuidancePanel
{
    public const string Name = "Guidance";
    public const int SortOrder = 7;

    public static GuidanceHud Build()
    {
        var canvas = UiFactory.Canvas(Name, SortOrder);
        var holder = UiFactory.Rect(canvas.Transform, Name, UiPlace.Anchored(Anchors.Top, 0f, -110f, 900f, 220f));
        var hud = holder.SceneObject.AddComponent<GuidanceHud>();
        var plate = UiFactory.Panel(holder.Transform, "Next Plate", UiPlace.Anchored(Anchors.Top, 0f, -44f, 520f, 88f), new Color(0.05f, 0.07f, 0.1f, 0.8f), 20f);
        plate.raycastTarget = false;
        hud.nextPlate = plate;
        hud.nextLabel = UiFactory.Label(plate.Transform, "Next", "", UiPlace.Fill(), 56f, UiTheme.Text, bold: true);
        hud.stopPlate = UiFactory.Image(holder.Transform, "Stop Plate", UiPlace.Anchored(Anchors.Top, 0f, -124f, 640f, 64f), new Color(0.05f, 0.07f, 0.1f, 0.75f), null, 16f);
        hud.stopPlate.raycastTarget = false;
        hud.stopLabel = UiFactory.Label(hud.stopPlate.Transform, "Stop Feedback", "", UiPlace.Fill(), 46f, UiTheme.Text, bold: true);

        var subtitles = holder.SceneObject.AddComponent<Subtitles>();
        subtitles.band = UiFactory.Image(holder.Transform, "Subtitle Band", UiPlace.Anchored(Anchors.Top, 0f, -190f, 760f, 60f), new Color(0f, 0f, 0f, 0.6f), null, 12f);
        subtitles.band.raycastTarget = false;
        subtitles.line = UiFactory.Label(subtitles.band.Transform, "Subtitle", "", UiPlace.Fill(), 40f, new Color(1f, 0.97f, 0.85f));
        return hud;
    }
}
