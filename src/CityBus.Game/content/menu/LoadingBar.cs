using System.Globalization;
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.UI;

namespace CityBus.Game.Content.Menu;

/// <summary>
/// Fills a bar from empty to full over <see cref="seconds"/> of real time from the moment its object is
/// shown, with the percentage beside it: the progress of the start-up and loading screens.
/// </summary>
public sealed class LoadingBar : Behaviour
{
    public Image? fill;
    public Label? percent;
    public float seconds = 3f;

    private static readonly string[] percentTexts = MakePercentTexts();
    private double shownAt;
    private int shownPercent = -1;

    protected override void OnEnabled()
    {
        shownAt = EngineContext.Current.Time.unscaledTime;
        shownPercent = -1;
        Show(0f);
    }

    protected override void OnFrame() => Show((float)((EngineContext.Current.Time.unscaledTime - shownAt) / Math.Max(0.01f, seconds)));

    private void Show(float progress)
    {
        progress = Maths.Clamp01(progress);
        if (fill != null) fill.fillAmount = progress;
        int p = (int)(progress * 100f);
        if (percent == null || p == shownPercent) return;
        shownPercent = p;
        percent.text = percentTexts[p];
    }

    private static string[] MakePercentTexts()
    {
        var texts = new string[101];
        for (int i = 0; i <= 100; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        return texts;
    }
}
