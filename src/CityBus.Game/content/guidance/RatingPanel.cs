using System.Globalization;
using CityBus.Engine.Core;
using CityBus.Engine.UI;
using CityBus.Game.Game;
using CityBus.Game.Ui;

namespace CityBus.Game.Content.Guidance;

/// <summary>
/// The rating beside the completion card: the drive's stars and a line for each factor it was rated on.
/// Filled when the completion panel opens, from the bus's <see cref="DriveRecorder"/>.
/// </summary>
public sealed class RatingPanel : Behaviour
{
    public StarRow? stars;
    public Label? title;
    public readonly List<Label> lines = new();

    protected override void OnEnabled()
    {
        var manager = GameManagerScript.Live;
        if (manager == null || DriveRecorder.Live is not { } recorder) return;
        var result = recorder.Finish(manager.levelno);
        stars?.Show(result.Stars);
        if (title != null) title.text = string.Create(CultureInfo.InvariantCulture, $"Rating: {result.Score * 100f:0}%");
        int shown = 0;
        for (int i = 0; i < result.Factors.Count; i++)
        {
            var f = result.Factors[i];
            if (f.Weight <= 0f || shown >= lines.Count) continue;
            lines[shown++].text = string.Create(CultureInfo.InvariantCulture, $"{f.Name}  {f.Score * 100f:0}%  ·  {f.Detail}");
        }
        for (int i = shown; i < lines.Count; i++) lines[i].text = "";
    }

    /// <summary>The card to the right of the completion card, hidden with its panel.</summary>
    public static RatingPanel Build(Transform panel, float x)
    {
        // Tall enough for every factor's line to take two lines where small windows draw text larger than here.
        var card = UiFactory.Panel(panel, "Rating", UiPlace.At(x + 60, 0, 680, 760));
        var rating = card.SceneObject.AddComponent<RatingPanel>();
        rating.title = UiFactory.Label(card.Transform, "Rating Title", "Rating", UiPlace.Anchored(Anchors.Top, 0, -40, 620, 60), 40, UiTheme.Text, bold: true);
        rating.stars = StarRow.Build(card.Transform, "Stars", UiPlace.Anchored(Anchors.Top, 0, -130, 400, 120), 110f);
        for (int i = 0; i < 6; i++)
        {
            var line = UiFactory.Label(card.Transform, "Factor", "", UiPlace.Anchored(Anchors.Top, 0, -260 - i * 82, 620, 80), 28, UiTheme.TextMuted, TextAnchor.MiddleLeft);
            line.wrap = true;
            rating.lines.Add(line);
        }
        return rating;
    }
}
