/*
 * Feeds damaged preference files and random command lines to the code that reads them, and checks
 * that each is either refused in one line or read into usable values. Mutate turns one valid file
 * into a damaged or odd one, which the preference test writes, loads, reads through the typed
 * readers, saves and loads again. The command-line test draws its arguments from Tokens and needs
 * no folder. Both use a fixed seed, so a failing round comes back on the next run, and many checks
 * carry the input as their message.
 */
using System.Text;
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Storage;
using CityBus.Game.Game;
using CityBus.Game.Vehicle.Customization;

namespace CityBus.Tests.Hosting;

/// <summary>
/// Random and malformed preference files and command lines: whatever comes in, the game answers with at most
/// one clear line and carries on from defaults; it never throws, never reads a value it cannot save, and
/// never takes an option value it cannot use.
/// </summary>
public sealed class InputFuzzTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "citybus-fuzz-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder is made only inside the preference test, so after the command-line test there
        // is nothing to delete, and deleting a missing folder would throw.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The keys are those the preference test reads back, so a mutation here can reach the typed
    /// readers. Mutate also relies on the exact spelling of "value": with one space after the
    /// colon.
    /// </summary>
    private static readonly string ValidFile = """
        {
          "Winscore": {"type": "int", "value": 900},
          "LevelsUnlocked": {"type": "int", "value": 4},
          "Bus 1FrontCamber": {"type": "float", "value": -2.5},
          "Bus 1HeadlightColor": {"type": "string", "value": "AAAAgD8AAIA/AACAPwAAgD8="},
          "Bus 1Flags": {"type": "string", "value": "AgMAAAAF"},
          "names": {"type": "string", "value": "AwIB|abc"}
        }
        """;

    /// <summary>
    /// Fragments to drop in at any position, even in the middle of a name or number. Some are valid
    /// JSON on their own, but where they land usually breaks the file.
    /// </summary>
    private static readonly string[] Splices =
    {
        "1e400", "-1e999", "1e39", "NaN", "Infinity", "9223372036854775808", "-9223372036854775809", "4294967306", "null", "[]", "{}",
        "\"", "\\u0000", "\"type\": \"float\"", "\"type\": \"bool\"", "{\"type\": \"int\", \"value\": 1.5}", new string('[', 300), "\uFEFF", "\u0001",
        "\"AgAAAAE=\"", "\"Av////8=\"", "\"Aw|\"", "\"%%%\"",
    };

    /// <summary>Values that are valid JSON but not what the game wrote: huge or negative counts, floats past their range, damaged blocks.</summary>
    private static readonly string[] OddValues =
    {
        "1e39", "-1e38", "4294967306", "-5000", "2147483648", "1.5", "0", "\"\"", "\"AgAAAAE=\"", "\"Av////8=\"", "\"AgoAAAD/\"", "\"Aw|\"", "\"AwIB|a\"",
        "\"AAAA\"", "\"BQAAAAAAAAAAAAAAAAAA\"", "\"%%%\"", "\"AAAAgD8=\"",
    };

    /// <summary>
    /// Four of the seven draws damage the text itself; the other three, under default, swap values
    /// and keep the JSON whole. Without that share few files would get past the parser to the typed
    /// readers.
    /// </summary>
    private static string Mutate(Random random, string text)
    {
        switch (random.Next(7))
        {
            // The length drawn is below the full length, so at least the last character goes, and
            // the result can be empty.
            case 0: return text[..random.Next(text.Length)];
            case 1:
                var chars = text.ToCharArray();
                // One to three characters are overwritten with codes from 1 to 127, so NUL is not
                // among them.
                for (int n = random.Next(1, 4); n > 0; n--) chars[random.Next(chars.Length)] = (char)random.Next(1, 128);
                return new string(chars);
            case 2:
                int at = random.Next(text.Length);
                return text[..at] + Splices[random.Next(Splices.Length)] + text[at..];
            case 3:
                var bytes = new byte[random.Next(0, 64)];
                random.NextBytes(bytes);
                // Latin-1 turns each byte into one character, so the text can hold any code from 0
                // to 255. It is written out as UTF-8 later, so codes above 127 become two bytes in
                // the file.
                return Encoding.Latin1.GetString(bytes);
            default:
                // Values replaced whole, keeping the file valid JSON.
                for (int n = random.Next(1, 4); n > 0; n--)
                {
                    // The search starts somewhere in the first half and takes the next value after
                    // that point. The same value can be hit twice, and a search that finds none is
                    // skipped.
                    int colon = text.IndexOf("\"value\": ", random.Next(text.Length / 2), StringComparison.Ordinal);
                    if (colon < 0) continue;
                    int end = text.IndexOf('}', colon);
                    // Nine is the length of the marker searched for, so the marker stays and the
                    // text up to the closing brace is replaced: "value": 900} can become "value":
                    // 1e39}. The declared type is left alone and may no longer fit.
                    text = text[..(colon + 9)] + OddValues[random.Next(OddValues.Length)] + text[end..];
                }
                return text;
        }
    }

    [Fact]
    public void Malformed_preference_files_give_at_most_one_line_and_defaults()
    {
        var random = new Random(2512);
        using var host = new HeadlessHost();
        var log = host.Context.Log;
        log.Echo = false;
        int damagedFiles = 0, readFiles = 0;
        for (int round = 0; round < 150; round++)
        {
            // Each round starts with an empty folder; a damaged copy left by an earlier round
            // would upset the count of such files below.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            Directory.CreateDirectory(folder);
            string text = Mutate(random, ValidFile);
            File.WriteAllText(Path.Combine(folder, FilePreferenceStore.FileName), text);
            // Opened before the store is built, so that a complaint made while loading the file is
            // caught.
            using var capture = log.Capture();
            host.Context.UsePreferenceStore(new FilePreferenceStore(folder, log));
            var prefs = host.Context.Preferences;
            // Decided before any value is read, so it tells only whether loading the file gave an
            // error.
            bool damaged = capture.Errors.Any();
            Assert.True(capture.Errors.Count() <= 1, text);
            if (damaged) damagedFiles++;
            else readFiles++;

            // Everything the game reads from the store, with the typed readers over its strings.
            _ = prefs.GetInt("Winscore") + prefs.GetInt("LevelsUnlocked") + ProgressKeys.ReadCoins();
            Assert.True(ProgressKeys.ReadCoins() >= 0);
            // A number such as 1e39 is valid JSON but too large for a float, and must not come
            // through as infinity.
            Assert.True(float.IsFinite(prefs.GetFloat("Bus 1FrontCamber")), text);
            _ = VKD_PlayerPrefsX_1.GetColor("Bus 1HeadlightColor");
            // A corrupt count inside the block must not turn into a huge array; 512 entries is the
            // most allowed here.
            Assert.True(VKD_PlayerPrefsX_1.GetBoolArray("Bus 1Flags").Length <= 8 * 64, text);
            _ = VKD_PlayerPrefsX_1.GetStringArray("names");
            _ = VKD_PlayerPrefsX_1.GetFloatArray("Bus 1HeadlightColor");

            Assert.All(capture.Errors, e => Assert.DoesNotContain('\n', e));
            // A file that could not be read is kept under a new name, exactly once, so the save
            // that follows does not destroy it.
            if (damaged) Assert.Single(Directory.GetFileSystemEntries(folder, FilePreferenceStore.FileName + ".damaged-*"));
            // Whatever was read has to be savable again. A second service opened on the same
            // folder then proves that the score on disk is the score that was read.
            Assert.True(prefs.Save(), text);
            Assert.Equal(prefs.GetInt("Winscore"), new PreferenceService(new FilePreferenceStore(folder, log), log).GetInt("Winscore"));
        }
        // The mutations must reach both paths to mean anything.
        Assert.True(damagedFiles > 15 && readFiles > 15, $"{damagedFiles} damaged, {readFiles} read");
    }

    private static readonly string[] Tokens =
    {
        "--help", "--width", "--height", "--fullscreen", "--frames", "--screenshot", "--headless", "--seconds", "--prefs", "--scene",
        "--controls", "--record-audio", "--quality", "--level", "--bus", "--autopilot", "--max-seconds", "--autopilot-all",
        "--seconds=", "--width=1e5", "--level=-0", "--", "-x", "--bogus", "=", "",
        "0", "-1", "1", "29", "30", "86400", "86401", "16384", "16385", "2147483648", "NaN", "Infinity", "-Infinity", "1e30", "1e-30",
        " 5", "5 ", "0x10", "1_000", "\u0661", "\n", "a\0b", "keyboard", "touch", "/tmp/x.png", "\u00e9\u00e8", "5184001",
    };

    [Fact]
    public void Random_command_lines_are_parsed_into_usable_values_or_refused_in_one_line()
    {
        var random = new Random(2612);
        for (int round = 0; round < 5000; round++)
        {
            var args = new string[random.Next(0, 7)];
            // Names and values are drawn alike, so an option may be followed by another option, by
            // a value meant for something else or by nothing.
            for (int i = 0; i < args.Length; i++) args[i] = Tokens[random.Next(Tokens.Length)];
            CommandLine options;
            try
            {
                options = CommandLine.Parse(args);
            }
            catch (ArgumentException e)
            {
                // Only an ArgumentException counts as a refusal; any other exception escapes and
                // fails the test. The message must be one line even when the refused token holds a
                // line break.
                Assert.False(string.IsNullOrWhiteSpace(e.Message));
                Assert.DoesNotContain('\n', e.Message);
                continue;
            }
            string shown = string.Join(" | ", args);
            Assert.InRange(options.Width, 1, CommandLine.MaxWindowSide);
            Assert.InRange(options.Height, 1, CommandLine.MaxWindowSide);
            Assert.InRange(options.Frames, 0, CommandLine.MaxFrames);
            // Seconds may be 0, but MaxSeconds on the next line must be above 0. NaN and the
            // infinities are ruled out for both.
            Assert.True(options.Seconds == 0 || (float.IsFinite(options.Seconds) && options.Seconds > 0 && options.Seconds <= CommandLine.MaxRunSeconds), shown);
            Assert.True(float.IsFinite(options.MaxSeconds) && options.MaxSeconds > 0 && options.MaxSeconds <= CommandLine.MaxRunSeconds, shown);
            // Null means that no path was given. An empty path, or one with a NUL character, must
            // have been refused by the parser.
            foreach (var path in new[] { options.PrefsFolder, options.Screenshot, options.RecordAudio })
                Assert.True(path == null || (path.Length > 0 && !path.Contains('\0')), shown);
            // In this pattern "and" binds tighter than "or", so it reads as null, or from 0 up to
            // but not including the count.
            Assert.True(options.Level is null or >= 0 and < ProgressKeys.LevelCount, shown);
            Assert.True(options.Bus is null or >= 0 and < ProgressKeys.BusCount, shown);
            Assert.True(options.Quality is null or >= 0 and <= 5, shown);
        }
    }
}
