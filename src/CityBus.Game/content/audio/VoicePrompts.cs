namespace CityBus.Game;

/// <summary>
/// The spoken navigation prompts, recorded as WAV files in assets/voice (made by tools/make-voice-prompts.sh)
/// and loaded once per run, in the order of <see cref="VoicePrompt"/>.
/// </summary>
public static class VoicePrompts
{
    /// <summary>File names in assets/voice, indexed by <see cref="VoicePrompt"/>.</summary>
    public static readonly string[] FileNames =
    {
        "turn_left.wav", "turn_right.wav", "continue_straight.wav", "exit_left.wav", "exit_right.wav",
        "perfect_parking.wav", "doors_opening.wav",
    };

    /// <summary>The folder of the prompt files beside the executable (the build copies assets/ there).</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "assets", "voice");

    /// <summary>
    /// The seven clips; a missing or damaged file is logged once and its entry left null (that prompt
    /// stays silent, the game goes on).
    /// </summary>
    public static AudioClip?[] Load(string? folder = null)
    {
        folder ??= DefaultFolder;
        var clips = new AudioClip?[FileNames.Length];
        for (int i = 0; i < FileNames.Length; i++)
        {
            string path = Path.Combine(folder, FileNames[i]);
            try
            {
                clips[i] = AudioClip.LoadWav(path);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Log.Error($"Voice prompt {(VoicePrompt)i} could not be loaded from {path}: {e.Message}");
            }
        }
        return clips;
    }

    /// <summary>The prompts of the current engine context, loaded on first use and shared by every scene.</summary>
    public static AudioClip?[] Current => EngineContext.Current.GetOrAddService(static () => new Holder(Load())).Clips;

    private sealed record Holder(AudioClip?[] Clips);
}
