using System.Globalization;
using CityBus.Game.Content;
using CityBus.Game.Game;

namespace CityBus;

/// <summary>
/// The executable's options, parsed from the command line. A value that cannot mean anything sensible (not
/// finite, beyond the bounds below, an empty path) is refused here with one line, before anything starts.
/// </summary>
internal sealed class CommandLine
{
    /// <summary>The longest simulated run: a day (a longer one would only look like a hang).</summary>
    public const float MaxRunSeconds = 24 * 60 * 60;

    /// <summary>Frames of a day at 60 a second.</summary>
    public const int MaxFrames = 24 * 60 * 60 * 60;

    /// <summary>The widest and tallest window asked for, pixels (beyond what any graphics driver opens).</summary>
    public const int MaxWindowSide = 16384;

    public bool Help { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public bool Fullscreen { get; private set; }

    /// <summary>True when --width or --height was given: the run's window size then overrules the saved one.</summary>
    public bool SizeGiven { get; private set; }

    /// <summary>"none" or "house" when given: which adverts this run shows (default: the saved setting, else none).</summary>
    public string? Ads { get; private set; }
    public int Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public bool Headless { get; private set; }
    public float Seconds { get; private set; }
    public string? PrefsFolder { get; private set; }
    public string? Scene { get; private set; }
    public string? RecordAudio { get; private set; }

    /// <summary>Print the test-track figures of every bus and exit.</summary>
    public bool VehicleReport { get; private set; }

    /// <summary>The graphics quality level 0..5 for this run, when given.</summary>
    public int? Quality { get; private set; }

    /// <summary>The sky 0..4 the level is played under in this run, when given.</summary>
    public int? Sky { get; private set; }

    /// <summary>"keyboard" or "touch" when given: the driving controls for this run.</summary>
    public string? Controls { get; private set; }

    /// <summary>Level index 0..29 to start the driving scene at (written to "level" as the menu would).</summary>
    public int? Level { get; private set; }

    /// <summary>Bus index 0..2 for the driving scene (written to "SelectedBus").</summary>
    public int? Bus { get; private set; }

    /// <summary>Let the autopilot drive the level (a demo in the window; headless it prints a result line).</summary>
    public bool Autopilot { get; private set; }

    /// <summary>Let the tests' keyboard driver press the keys (headless it prints a result line like the autopilot).</summary>
    public bool KeyboardDriver { get; private set; }

    /// <summary>The same driver on a gamepad's stick and triggers.</summary>
    public bool GamepadDriver { get; private set; }

    /// <summary>The stand-in driver steers by the rear axle and swings wide round corners.</summary>
    public bool SwingWide { get; private set; }

    /// <summary>Bound on the simulated seconds of a headless autopilot run.</summary>
    public float MaxSeconds { get; private set; } = 600f;

    /// <summary>Traffic density for this run (off, light, normal, busy), when given.</summary>
    public string? Traffic { get; private set; }

    /// <summary>Seed of the traffic for this run, when given.</summary>
    public int? Seed { get; private set; }

    /// <summary>Run the autopilot headless on every level with every bus and print a table.</summary>
    public bool AutopilotAll { get; private set; }

    /// <summary>A file the drive's replay is also written to when it ends.</summary>
    public string? RecordReplay { get; private set; }

    /// <summary>A replay to play instead of driving.</summary>
    public string? PlayReplay { get; private set; }

    /// <summary>Options other parts of the program read (added as the game grows), by name without dashes.</summary>
    public Dictionary<string, string?> Extra { get; } = new();

    public static readonly (string Name, string? Value, string Help)[] Options =
    {
        ("--help", null, "show this help and exit"),
        ("--width", "PIXELS", "window width (default 1280)"),
        ("--height", "PIXELS", "window height (default 720)"),
        ("--fullscreen", null, "open full screen at the screen's own size (this run only)"),
        ("--ads", "none|house", "adverts for this run: none, or the game's own house adverts (default: the saved setting, else none)"),
        ("--frames", "N", "quit after N frames"),
        ("--screenshot", "FILE", "write a PNG of the last frame before quitting"),
        ("--headless", null, "run without a window (no display needed)"),
        ("--seconds", "S", "simulated seconds to run (headless; default 10)"),
        ("--prefs", "DIR", "folder of the preference file (default: the user's data folder)"),
        ("--scene", "NAME", "start at the scene registered under NAME instead of the start-up scene"),
        ("--controls", "keyboard|touch", "driving controls for this run (default: the saved choice, else keyboard)"),
        ("--record-audio", "FILE", "write everything the game plays to a WAV file (also with --headless)"),
        ("--quality", "0-5", "graphics quality level for this run (0 fastest, 5 best)"),
        ("--sky", "0-4", "play the level under this sky instead of its own: 0 clear day, 1 sunset, 2 overcast, 3 night, 4 dawn"),
        ("--level", "N", $"start the driving scene at level N (0-{ProgressKeys.LastPickDropLevel} pick-up and drop-off, {ProgressKeys.FirstParkingLevel}-{ProgressKeys.LastParkingLevel} parking)"),
        ("--bus", "B", $"drive bus B (0-{ProgressKeys.BusCount - 1}) in the driving scene (default 0 with --level)"),
        ("--autopilot", null, "let the autopilot drive; with --headless print the result and exit 0 only when complete"),
        ("--keyboard-driver", null, "let the keyboard driver (digital keys, a quarter-second reaction) drive; headless as --autopilot"),
        ("--gamepad-driver", null, "the same driver on a gamepad's stick and triggers"),
        ("--swing-wide", null, "with --keyboard-driver or --gamepad-driver: steer by the rear axle, swinging wide round corners"),
        ("--max-seconds", "S", "bound on simulated seconds of a headless autopilot run (default 600)"),
        ("--traffic", "off|light|normal|busy", "traffic and walkers in the city for this run (default: the saved setting, else normal)"),
        ("--seed", "N", "seed of the traffic, so a drive repeats exactly (default: fixed per level headless, fresh per drive in the window)"),
        ("--record-replay", "FILE", "also write the drive's replay to FILE when it ends (headless: with a driver, after its result line and a pose: line)"),
        ("--play-replay", "FILE", "play a recorded drive: in the window with the replay controls; headless, print its result: and pose: lines"),
        ("--autopilot-all", null, "run the autopilot headless on all levels with all buses and print a table"),
        ("--vehicle-report", null, "drive every bus on a flat test track (headless) and print its figures, then exit"),
    };

    public static CommandLine Parse(string[] args)
    {
        var result = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            string? inlineValue = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inlineValue = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            var option = Array.Find(Options, o => o.Name == arg);
            if (option.Name == null) throw new ArgumentException($"Unknown option {Shown(arg)} (see --help).");
            string? value = null;
            if (option.Value != null)
            {
                value = inlineValue ?? (i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{arg} needs a value ({option.Value})."));
            }
            result.Apply(arg, value);
        }
        if (result.PlayReplay != null && (result.Level != null || result.Bus != null || result.Autopilot || result.KeyboardDriver || result.GamepadDriver || result.Scene != null || result.RecordReplay != null))
            throw new ArgumentException("--play-replay plays the drive it holds: it takes no --level, --bus, driver, --scene or --record-replay.");
        return result;
    }

    private void Apply(string name, string? value)
    {
        switch (name)
        {
            case "--help": Help = true; break;
            case "--width": Width = PositiveInt(name, value, MaxWindowSide); SizeGiven = true; break;
            case "--height": Height = PositiveInt(name, value, MaxWindowSide); SizeGiven = true; break;
            case "--ads": Ads = value is "none" or "house" ? value : throw new ArgumentException($"{name} needs none or house, not {Shown(value)}."); break;
            case "--fullscreen": Fullscreen = true; break;
            case "--frames": Frames = PositiveInt(name, value, MaxFrames); break;
            case "--screenshot": Screenshot = FilePath(name, value); break;
            case "--headless": Headless = true; break;
            case "--seconds": Seconds = Duration(name, value); break;
            case "--prefs": PrefsFolder = FilePath(name, value); break;
            case "--scene": Scene = value; break;
            case "--controls": Controls = ControlsName(name, value); break;
            case "--record-audio": RecordAudio = FilePath(name, value); break;
            case "--quality": Quality = QualityLevel(name, value); break;
            case "--sky": Sky = IndexBelow(name, value, Skies.Count); break;
            case "--level": Level = IndexBelow(name, value, ProgressKeys.LevelCount); break;
            case "--bus": Bus = IndexBelow(name, value, ProgressKeys.BusCount); break;
            case "--autopilot": Autopilot = true; break;
            case "--keyboard-driver": KeyboardDriver = true; break;
            case "--gamepad-driver": GamepadDriver = true; break;
            case "--swing-wide": SwingWide = true; break;
            case "--max-seconds": MaxSeconds = Duration(name, value); break;
            case "--autopilot-all": AutopilotAll = true; break;
            case "--traffic": Traffic = TrafficSettings.IsDensity(value) ? value : throw new ArgumentException($"{name} needs off, light, normal or busy, not {Shown(value)}."); break;
            case "--seed": Seed = int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed) ? seed : throw new ArgumentException($"{name} needs a whole number, not {Shown(value)}."); break;
            case "--record-replay": RecordReplay = FilePath(name, value); break;
            case "--play-replay": PlayReplay = FilePath(name, value); break;
            case "--vehicle-report": VehicleReport = true; break;
            default: Extra[name.TrimStart('-')] = value; break;
        }
    }

    private static string ControlsName(string name, string? value) =>
        value is "keyboard" or "touch" ? value : throw new ArgumentException($"{name} needs keyboard or touch, not {Shown(value)}.");

    private static int QualityLevel(string name, string? value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n is >= 0 and <= 5
            ? n : throw new ArgumentException($"{name} needs a level from 0 to 5, not {Shown(value)}.");

    private static int IndexBelow(string name, string? value, int count) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 0 && n < count
            ? n : throw new ArgumentException($"{name} needs a whole number from 0 to {count - 1}, not {Shown(value)}.");

    private static int PositiveInt(string name, string? value, int max) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 && n <= max
            ? n : throw new ArgumentException($"{name} needs a whole number from 1 to {max}, not {Shown(value)}.");

    private static float Duration(string name, string? value) =>
        float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && f > 0 && f <= MaxRunSeconds
            ? f : throw new ArgumentException($"{name} needs a number of seconds above 0 and at most {MaxRunSeconds:0} (a day), not {Shown(value)}.");

    // Only what no file system takes is refused; whether the path can be written is found out when it is used.
    private static string FilePath(string name, string? value) =>
        !string.IsNullOrEmpty(value) && !value.Contains('\0')
            ? value : throw new ArgumentException($"{name} needs a path, not {Shown(value)}.");

    /// <summary>A value quoted for an error line; control characters are spelled out so the message stays one line.</summary>
    private static string Shown(string? value)
    {
        if (value == null) return "nothing";
        var text = new System.Text.StringBuilder("\"");
        foreach (char c in value) text.Append(char.IsControl(c) ? $"\\u{(int)c:x4}" : c);
        return text.Append('"').ToString();
    }

    public static string HelpText()
    {
        var lines = new List<string>
        {
            "CityBus - drive a city bus: pick up and drop off passengers, park in the bay.",
            "",
            "Usage: CityBus [options]",
            "",
        };
        foreach (var (n, v, h) in Options)
            lines.Add($"  {(v == null ? n : n + " " + v),-22} {h}");
        return string.Join(Environment.NewLine, lines);
    }
}
