using System.Collections;

namespace CityBus.Game.Content;

/// <summary>
/// Presses the named buttons of a driving scene one after another; the pause's advert break is closed as the
/// player would, once its close button shows.
/// </summary>
public sealed class WorkshopShowcase : Behaviour
{
    public string[] presses = Array.Empty<string>();

    protected override void OnFirstFrame() => StartSequence(Run());

    private IEnumerator Run()
    {
        // The bus announces itself at the end of its first frame; the workshop needs it registered.
        yield return null;
        foreach (var name in presses)
        {
            var button = SceneObject.Scene?.Find(name)?.GetComponent<Button>();
            if (button == null) Log.Error("Showcase: no button named " + name);
            else button.Press();
            if (AdService.Current is HouseAdService { InterstitialShowing: true } ads)
            {
                while (!ads.CloseInterstitial()) yield return null;
            }
            yield return null;
        }
    }
}
