using System.Diagnostics;
using CityBus.Engine.Storage;

namespace CityBus.Tests.Hosting;

/// <summary>
/// The executable's answer to arguments it cannot use and to outputs it cannot write: one clear line and an
/// exit code that says so, never an unhandled exception, and the preferences saved before outputs are judged.
/// Alone, because standard error is the whole process's.
/// </summary>
[Collection(TimedCollection.Name)]
public sealed class ExecutableExitTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "citybus-exit-" + Guid.NewGuid().ToString("N"));

    public ExecutableExitTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>Runs the program's entry in this process; its exit code and the lines it wrote to standard error.</summary>
    private static (int Code, string[] Errors) RunInProcess(params string[] args)
    {
        var (oldOut, oldError) = (Console.Out, Console.Error);
        var errors = new StringWriter();
        Console.SetOut(TextWriter.Null);
        Console.SetError(errors);
        try
        {
            return (Program.Main(args), errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldError);
        }
    }

    [Theory]
    [InlineData("--seconds", "Infinity")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--seconds", "1e30")]
    [InlineData("--seconds", "86401")] // a day and a second
    [InlineData("--max-seconds", "Infinity")]
    [InlineData("--width", "16385")]
    [InlineData("--height", "0")]
    [InlineData("--frames", "5184001")] // a day of frames at 60 a second, and one
    [InlineData("--prefs", "")]
    [InlineData("--screenshot", "")]
    [InlineData("--record-audio", "")]
    [InlineData("--prefs", "a\0b")]
    [InlineData("--bogus\nsecond line", null)]
    public void An_unusable_value_is_refused_with_one_line_and_exit_2(string option, string? value)
    {
        var args = value == null ? new[] { option } : new[] { "--headless", option, value };
        var (code, errors) = RunInProcess(args);
        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Contains(option.Split('\n')[0], Assert.Single(errors));
    }

    [Fact]
    public void The_largest_sensible_values_are_taken()
    {
        var options = CommandLine.Parse(["--seconds", "86400", "--width", "16384", "--height", "16384", "--frames", "5184000", "--max-seconds", "86400"]);
        Assert.Equal(86400f, options.Seconds);
        Assert.Equal(16384, options.Width);
        Assert.Equal(CommandLine.MaxFrames, options.Frames);
    }

    [Fact]
    public void A_preference_folder_that_is_a_file_ends_the_run_with_one_line_and_exit_4()
    {
        string blocked = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocked, "");
        var (code, errors) = RunInProcess("--headless", "--seconds", "0.2", "--prefs", blocked);
        Assert.Equal(ExitCodes.NotSaved, code);
        Assert.Contains("progress is lost", Assert.Single(errors));
    }

    /// <summary>
    /// The program in its own process with the file-size limit at <paramref name="limitKb"/>: every write past it
    /// fails, as on a full disk (the signal that would end the process is ignored, as a full disk sends none).
    /// </summary>
    private static (int Code, string[] Errors) RunWithFileLimit(int limitKb, params string[] args)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add($"trap '' XFSZ; ulimit -f {limitKb}; exec \"$0\" \"$@\"");
        start.ArgumentList.Add(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "CityBus.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        // The runtime's double-mapped code pages are files too; keep them out of the limit.
        start.Environment["DOTNET_EnableWriteXorExecute"] = "0";
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        string stderr = process.StandardError.ReadToEnd();
        process.WaitForExit();
        _ = stdout.Result;
        return (process.ExitCode, stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_full_disk_at_the_last_save_keeps_the_old_file_and_exits_4_with_one_line()
    {
        string prefs = Path.Combine(folder, "prefs");
        Directory.CreateDirectory(prefs);
        string file = Path.Combine(prefs, FilePreferenceStore.FileName);
        string old = "{\"pad\": {\"type\": \"string\", \"value\": \"" + new string('x', 4000) + "\"}}";
        File.WriteAllText(file, old);
        var (code, errors) = RunWithFileLimit(2, "--headless", "--seconds", "0.2", "--prefs", prefs);
        Assert.Equal(ExitCodes.NotSaved, code);
        Assert.Contains("progress is lost", Assert.Single(errors));
        Assert.Equal(old, File.ReadAllText(file));
        Assert.Equal(new[] { file }, Directory.GetFileSystemEntries(prefs));
    }

    [Fact]
    public void A_recording_cut_short_exits_5_with_one_line_after_the_preferences_are_saved()
    {
        string prefs = Path.Combine(folder, "prefs");
        var (code, errors) = RunWithFileLimit(64, "--headless", "--seconds", "3", "--prefs", prefs, "--record-audio", Path.Combine(folder, "a.wav"));
        Assert.Equal(ExitCodes.OutputNotWritten, code);
        Assert.Contains("a.wav", Assert.Single(errors));
        Assert.True(File.Exists(Path.Combine(prefs, FilePreferenceStore.FileName)));
    }
}
