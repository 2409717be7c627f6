using CityBus.Engine.Audio;
using CityBus.Engine.Core;

namespace CityBus.Game.Game;

/// <summary>
/// The driving scene's voice prompts: seven clips and one source, so a new prompt cuts off the one still
/// playing and prompts never overlap. The bus's trigger component asks for them.
/// </summary>
public sealed class AudioManager : Behaviour
{
    /// <summary>The registered live instance.</summary>
    public static AudioManager? _inst
    {
        get => instance.Value;
        set => instance.Value = value;
    }

    private static readonly ContextSlot<AudioManager?> instance = new();

    /// <summary>The source on this object, taken on the first frame; every prompt plays through it.</summary>
    public AudioSource? _audiosource;

    /// <summary>The prompt clips, by <see cref="VoicePrompt"/>.</summary>
    public List<AudioClip?> _audioclip = new();

    /// <summary>Raised when a prompt starts, with its clip's length in seconds (the subtitles follow it).</summary>
    public event Action<VoicePrompt, float>? PromptStarted;

    /// <summary>The registered instance if it is still live (one of an unloaded scene is not).</summary>
    public static AudioManager? Live => _inst is { IsAlive: true } ? _inst : null;

    protected override void OnFirstFrame()
    {
        if (Live == null) _inst = this;
        _audiosource = GetComponent<AudioSource>();
    }

    public void Turn_left() => Play(VoicePrompt.TurnLeft);
    public void Turn_right() => Play(VoicePrompt.TurnRight);
    public void Continue_Straight() => Play(VoicePrompt.ContinueStraight);
    public void Exit_left() => Play(VoicePrompt.ExitLeft);
    public void Exit_right() => Play(VoicePrompt.ExitRight);
    public void Perfect_Park() => Play(VoicePrompt.PerfectPark);
    public void Gate_Open() => Play(VoicePrompt.GateOpen);

    public void Play(VoicePrompt prompt)
    {
        if (_audiosource == null) return;
        int index = (int)prompt;
        // A missing clip still cuts off the prompt before it: the player never hears a stale one.
        _audiosource.clip = index < _audioclip.Count ? _audioclip[index] : null;
        _audiosource.Play();
        PromptStarted?.Invoke(prompt, _audiosource.clip?.length ?? 0f);
    }
}
