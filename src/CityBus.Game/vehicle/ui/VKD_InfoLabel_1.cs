using CityBus.Engine.Core;
using CityBus.Engine.UI;

namespace CityBus.Game.Vehicle.Ui;

/// <summary>A one-line message label: <see cref="ShowInfo"/> shows a text for one second; a new text restarts the second.</summary>
public sealed class VKD_InfoLabel_1 : Behaviour
{
    private static readonly ContextSlot<VKD_InfoLabel_1?> instance = new();

    public Label? text;

    /// <summary>Seconds since the last message; the label shows while it is below 1.</summary>
    public float timer = 1f;

    /// <summary>The scene's label: the stored one, else the first found in the scene (or null).</summary>
    public static VKD_InfoLabel_1? Instance
    {
        get
        {
            // A label of an unloaded scene must not answer for the next one.
            if (instance.Value == null || !instance.Value.IsAlive) instance.Value = FindFirst<VKD_InfoLabel_1>();
            return instance.Value;
        }
    }

    protected override void OnFirstFrame()
    {
        text = GetComponent<Label>();
        if (text != null) text.Enabled = false;
    }

    protected override void OnFrame()
    {
        if (text != null)
        {
            bool shown = timer < 1f;
            if (text.Enabled != shown) text.Enabled = shown;
        }
        timer += Time.deltaTime;
    }

    public void ShowInfo(string info)
    {
        if (text == null) return;
        text.text = info;
        timer = 0f;
    }

    /// <summary>Shows <paramref name="info"/> for <paramref name="time"/> seconds.</summary>
    public System.Collections.IEnumerator ShowInfoCo(string info, float time)
    {
        if (text != null)
        {
            text.text = info;
            text.Enabled = true;
        }
        yield return Wait.Seconds(time);
        if (text != null) text.Enabled = false;
    }
}
