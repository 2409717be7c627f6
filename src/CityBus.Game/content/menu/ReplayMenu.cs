/*
 * Builds a hidden page of row buttons once, then fills it from the replay files each time it is
 * opened. Build creates the component and its widgets and gives every row a fixed index; Open
 * swaps the main panel for the page and calls Fill, which lists the files and captions the rows.
 * Clicking a row goes through Watch, which uses that index into the same list and starts the
 * viewing. Build must run first, as it sets the panels, rows and note the other methods use.
 */
using System.Globalization;
using CityBus.Engine.Core;
using CityBus.Engine.Services;
using CityBus.Engine.UI;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Game;
using CityBus.Game.Game.Replay;
using CityBus.Game.Ui;

namespace CityBus.Game.Content.Menu;

/// <summary>
/// The menu's REPLAYS page: the last drives, newest first (level, bus, when, how it ended, how long), each a
/// button that watches it; a drive that cannot be played says why on the page instead.
/// </summary>
public sealed class ReplayMenu : Behaviour
{
    public const string PanelName = "Replays Panel";
    public const string OpenButtonName = "Replays";
    public const int Rows = ReplayLibrary.Kept;

    public SceneObject? panel, mainPanel;
    public readonly List<Button> rows = new();
    public Label? note;

    /// <summary>
    /// Paths matched to rows by position: files[i] belongs to rows[i]. Only Fill changes it, so
    /// captions and clicks agree while the page is open.
    /// </summary>
    [NotCopied] private readonly List<string> files = new();

    /// <summary>Builds the hidden page under <paramref name="root"/>; the keyboard's screen for it is returned.</summary>
    public static MenuKeyboard.Screen Build(Transform root, SceneObject mainPanel, SceneObject owner)
    {
        var menu = owner.AddComponent<ReplayMenu>();
        var panel = MenuWidgets.Page(root, PanelName, active: false);
        var t = panel.Transform;
        var veil = UiFactory.Image(t, "Veil", UiPlace.Fill(), MenuWidgets.Shade.WithAlpha(0.86f));
        veil.raycastTarget = false;
        var back = MenuWidgets.Back(t, "BackReplays", _ => menu.Close());
        MenuWidgets.Heading(t, "REPLAYS", $"Your last {ReplayLibrary.Kept} drives. Pick one to watch it again.");
        // Two columns of ten.
        for (int i = 0; i < Rows; i++)
        {
            // A for loop's variable is shared by all lambdas made in it; without this copy every
            // row would call Watch with the final value of i.
            int index = i;
            // The first half of the rows goes left, the rest right, and the remainder restarts the
            // height: with ten to a column, index 10 gives x = 450, y = 300, level with index 0.
            float x = i < Rows / 2 ? -450f : 450f, y = 300f - (i % (Rows / 2)) * 78f;
            var row = UiFactory.Button(t, $"Replay {i + 1}", "", UiPlace.At(x, y - 60f, 860f, 68f), ButtonStyle.Secondary, 26f);
            // Fill finds this label by the name "Text", so the two must match.
            UiFactory.Label(row.Transform, "Text", "", UiPlace.Fill(10f), 26f, UiTheme.Text, TextAnchor.MiddleCenter);
            row.onClick.AddListener(() => menu.Watch(index));
            menu.rows.Add(row);
        }
        menu.note = UiFactory.Label(t, "Replays Note", "", UiPlace.Anchored(Anchors.Bottom, 0f, 50f, 1700f, 56f), 32f, UiTheme.Accent);
        menu.panel = panel;
        menu.mainPanel = mainPanel;
        return new MenuKeyboard.Screen { panel = panel, back = back, first = menu.rows[0] };
    }

    public void Open()
    {
        mainPanel?.SetActive(false);
        panel?.SetActive(true);
        Fill();
    }

    public void Close()
    {
        panel?.SetActive(false);
        mainPanel?.SetActive(true);
    }

    // Read when the page opens (not every frame): the files' own headers give each row its line.
    private void Fill()
    {
        files.Clear();
        files.AddRange(ReplayLibrary.Files(EngineContext.Current));
        for (int i = 0; i < rows.Count; i++)
        {
            bool shown = i < files.Count;
            rows[i].SceneObject.SetActive(shown);
            if (!shown) continue;
            // A file that fails to load keeps its row, captioned with the file name; the reason is
            // shown only when the row is clicked.
            var replay = ReplayFile.Load(files[i], out var error);
            if (rows[i].Transform.Find("Text")?.SceneObject.GetComponent<Label>() is { } caption)
                caption.text = replay != null ? Describe(replay) : Path.GetFileName(files[i]) + ": cannot be played";
        }
        if (note != null) note.text = files.Count == 0 ? "No drives yet: every drive you make is kept here." : "";
    }

    /// <summary>One row's line: level, bus, when, how the drive ended, how long it was.</summary>
    public static string Describe(Replay replay)
    {
        string ended = AutopilotResultWord(replay.ResultLine);
        var local = replay.RecordedUtc.ToLocalTime();
        // Truncates to whole seconds: 125.9 becomes 125, shown as 2:05.
        int seconds = (int)replay.Seconds;
        return string.Create(CultureInfo.InvariantCulture,
            $"{LevelResultTexts.LevelName(replay.Level)}  ·  bus {replay.Bus + 1}  ·  {local:d MMM HH:mm}  ·  {ended}  ·  {seconds / 60}:{seconds % 60:00}");
    }

    private static string AutopilotResultWord(string line)
    {
        // A result line that does not parse counts as a drive left early, as does any outcome
        // other than complete or failed.
        if (!AutopilotResult.TryParse(line, out var result)) return "left early";
        return result.Outcome switch
        {
            AutopilotOutcome.Complete => result.Stars > 0 ? $"complete, {result.Stars} stars" : "complete",
            AutopilotOutcome.Failed => "failed",
            _ => "left early",
        };
    }

    private void Watch(int index)
    {
        if (index >= files.Count) return;
        // Loads the file again, since Fill keeps only paths; one that has become unreadable since
        // then ends in the note, not in a viewing.
        var replay = ReplayFile.Load(files[index], out var error);
        if (replay == null)
        {
            if (note != null) note.text = error ?? "";
            Log.Line(error ?? "");
            return;
        }
        ReplayViewing.Start(EngineContext.Current, replay);
    }
}
