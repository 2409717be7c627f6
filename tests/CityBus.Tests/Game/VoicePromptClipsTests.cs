/*
 * Loads voice prompts from a folder made for the test and from the default one, and checks that a
 * file that cannot be used costs only its own entry in the list.
 */
using CityBus.Engine.Audio;
using CityBus.Engine.Hosting;
using CityBus.Game.Content;

namespace CityBus.Tests.Game;

public class VoicePromptClipsTests
{
    [Fact]
    public void Missing_or_damaged_files_leave_only_their_prompts_silent()
    {
        using var host = new HeadlessHost();
        var folder = Directory.CreateTempSubdirectory("voice").FullName;
        try
        {
            var header = new byte[44];
            WavFile.WriteHeader16(header, channels: 1, rate: 22050, frames: 100);
            // The header promises 100 frames; at one channel of 16 bits that is 200 bytes of data,
            // so this file is complete.
            File.WriteAllBytes(Path.Combine(folder, VoicePromptClips.FileNames[1]), header.Concat(new byte[200]).ToArray());
            File.WriteAllText(Path.Combine(folder, VoicePromptClips.FileNames[6]), "not a sound");

            var clips = VoicePromptClips.Load(folder);
            Assert.Equal(7, clips.Count);
            Assert.Equal(100, clips[1]!.samples);
            // Entry 6 has a file that is no sound and the other five have none; both cases give
            // null.
            Assert.All(clips.Where((_, i) => i != 1), Assert.Null);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_shipped_prompts_load_when_they_are_present()
    {
        using var host = new HeadlessHost();
        if (!Directory.Exists(VoicePromptClips.DefaultFolder)) return; // a checkout without the recordings
        var clips = VoicePromptClips.Load();
        Assert.All(clips, c => Assert.InRange(c!.length, 0.3f, 5f));
    }
}
