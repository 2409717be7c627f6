using CityBus.Engine.Audio;
using CityBus.Engine.Core;

namespace CityBus.Game.Content;

/// <summary>
/// The recorded voice prompts, read from WAV files in assets/voice (shipped beside the executable). A
/// missing or unreadable file leaves its prompt silent, with one logged line: a build without the
/// recordings still plays.
/// </summary>
public static class VoicePromptClips
{
    /// <summary>The file of each prompt, by <see cref="VoicePrompt"/>.</summary>
    public static readonly IReadOnlyList<string> FileNames = new[]
    {
        "turn_left.wav", "turn_right.wav", "continue_straight.wav", "exit_left.wav", "exit_right.wav",
        "perfect_parking.wav", "doors_opening.wav",
    };

    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "assets", "voice");

    /// <summary>Seven clips in prompt order for <see cref="AudioManager._audioclip"/>; null where a file is missing.</summary>
    public static List<AudioClip?> Load(string? folder = null)
    {
        var (clips, problems) = Read(folder ?? DefaultFolder);
        foreach (var problem in problems) Log.Line(problem);
        return clips;
    }

    private static readonly Lazy<(List<AudioClip?> Clips, List<string> Problems)> shipped = new(() => Read(DefaultFolder));

    /// <summary>
    /// The shipped prompts, read once a run (a worker reads them while the game starts) and shared by every
    /// load; what could not be read is logged in each load's own log, as <see cref="Load"/> does.
    /// </summary>
    public static IReadOnlyList<AudioClip?> Shipped()
    {
        var (clips, problems) = shipped.Value;
        foreach (var problem in problems) Log.Line(problem);
        return clips;
    }

    /// <summary>Reads the shipped prompts now, off the thread that loads the first scene.</summary>
    public static void ReadAhead() => _ = shipped.Value;

    private static (List<AudioClip?> Clips, List<string> Problems) Read(string folder)
    {
        var clips = new List<AudioClip?>(FileNames.Count);
        var problems = new List<string>();
        foreach (var file in FileNames)
        {
            string path = Path.Combine(folder, file);
            try
            {
                clips.Add(AudioClip.LoadWav(path));
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                problems.Add($"Voice prompt \"{file}\" not loaded: {e.Message}");
                clips.Add(null);
            }
        }
        return (clips, problems);
    }
}
