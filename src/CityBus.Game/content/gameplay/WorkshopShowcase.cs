using System.Collections;
using CityBus.Engine.Core;
using CityBus.Engine.UI;
using CityBus.Game.Platform;

namespace CityBus.Game.Content.Gameplay;

/// <summary>
/// Presses the named buttons of a driving scene one after another ("Name=value" moves the slider of that
/// name instead); the pause's advert break is closed as the player would, once its close button shows.
/// </summary>
public sealed class WorkshopShowcase : Behaviour
{
    public string[] presses = Array.Empty<string>();

    protected override void OnFirstFrame() => StartSequence(Run());

    private IEnumerator Run()
    {
        // The bus announces itself at the end of its first frame; the workshop needs it registered.
        yield return null;
        foreach (var press in presses)
        {
            int eq = press.IndexOf('=');
            string name = eq < 0 ? press : press[..eq];
            var target = SceneObject.Scene?.Find(name);
            if (eq >= 0 && target?.GetComponent<Slider>() is { } slider)
                slider.value = float.Parse(press[(eq + 1)..], System.Globalization.CultureInfo.InvariantCulture);
            else if (eq < 0 && target?.GetComponent<Button>() is { } button) button.Press();
            else Log.Error("Showcase: no widget named " + name);
            if (AdService.Current is HouseAdService { InterstitialShowing: true } ads)
            {
                while (!ads.CloseInterstitial()) yield return null;
            }
            yield return null;
        }
    }
}
