namespace CityBus;

/// <summary>What the executable's exit code says; the README's table lists the same.</summary>
internal static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>A headless autopilot drive that did not complete its level.</summary>
    public const int NotComplete = 1;

    /// <summary>An option or its value was refused, or the named scene does not exist.</summary>
    public const int BadArguments = 2;

    public const int NoDisplay = 3;

    /// <summary>The preferences could not be written at the end of the run: its progress is lost.</summary>
    public const int NotSaved = 4;

    /// <summary>The screenshot, the sound recording or the replay asked for could not be written.</summary>
    public const int OutputNotWritten = 5;
}
