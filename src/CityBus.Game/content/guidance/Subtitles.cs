using CityBus.Engine.Core;
using CityBus.Engine.UI;
using CityBus.Game.Game;

namespace CityBus.Game.Content.Guidance;

/// <summary>
/// The words of each voice prompt, written under the guidance while it plays (and a little after), unless
/// the player has switched subtitles off. The next prompt replaces the line, as it cuts off the voice.
/// </summary>
public sealed class Subtitles : Behaviour
{
    /// <summary>Seconds a line stays after its clip has ended, so a short prompt can still be read.</summary>
    public const float Linger = 1.5f;

    /// <summary>Shortest time a line is shown, seconds.</summary>
    public const float LeastShown = 2.5f;

    public Label? line;
    public Image? band;
    private AudioManager? prompts;
    private float hideAt;
    private bool shown;

    /// <summary>What each prompt says, by <see cref="VoicePrompt"/>.</summary>
    public static string Words(VoicePrompt prompt) => prompt switch
    {
        VoicePrompt.TurnLeft => "Turn left",
        VoicePrompt.TurnRight => "Turn right",
        VoicePrompt.ContinueStraight => "Continue straight",
        VoicePrompt.ExitLeft => "Take the exit on the left",
        VoicePrompt.ExitRight => "Take the exit on the right",
        VoicePrompt.PerfectPark => "Perfect parking",
        VoicePrompt.GateOpen => "Doors opening",
        _ => "",
    };

    protected override void OnFirstFrame() => Show(false);

    protected override void OnFrame()
    {
        // The prompts' manager registers itself on its own first frame; take it when it is there.
        if (prompts == null && AudioManager.Live is { } live)
        {
            prompts = live;
            prompts.PromptStarted += OnPrompt;
        }
        if (shown && Time.time >= hideAt) Show(false);
    }

    protected override void OnDestroyed()
    {
        if (prompts != null) prompts.PromptStarted -= OnPrompt;
    }

    private void OnPrompt(VoicePrompt prompt, float seconds)
    {
        if (line == null || !GuidanceSettings.Subtitles) return;
        line.text = Words(prompt);
        hideAt = Time.time + MathF.Max(LeastShown, seconds + Linger);
        Show(true);
    }

    private void Show(bool on)
    {
        shown = on;
        band?.SceneObject.SetActive(on);
    }
}
