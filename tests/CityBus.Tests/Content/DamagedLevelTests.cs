/*
 * Runs each test against a private copy of the level files. The constructor fills a temporary
 * folder and points LevelCatalog at it, Damage spoils level 3's file there, and Dispose undoes the
 * redirection and deletes the folder. xUnit creates a new instance for each case, so one kind of
 * damage does not reach the next. Each test damages the file before anything asks for the level,
 * then looks at the outcome from the catalog, from an autopilot drive or from the menu.
 */
using System.Text.Json.Nodes;
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.UI;
using CityBus.Game.Content;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Content.Levels;
using CityBus.Game.Content.Menu;
using CityBus.Game.Game;

namespace CityBus.Tests.Content;

/// <summary>
/// A level file that is missing, cut short or holds what no level can: that level alone is unavailable
/// (one line naming the file), and every other level still loads and plays. The damaged copy is read only
/// by this class's engine contexts; tests beside it read the shipped levels.
/// </summary>
public sealed class DamagedLevelTests : IDisposable
{
    /// <summary>
    /// A pick-up level, so its tile is on the menu panel the last test opens, and not one of levels
    /// 0 and 10, which have to stay playable.
    /// </summary>
    private const int Damaged = 3;
    /// <summary>
    /// The random suffix keeps the folders of separate test instances and test processes apart.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "citybus-levels-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host = new(rethrowHookExceptions: false);

    public DamagedLevelTests()
    {
        Directory.CreateDirectory(folder);
        foreach (var file in Directory.GetFiles(LevelCatalog.DefaultFolder, "*.json")) File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        // Set only after the copies are in place, and after the field initialiser has created the
        // host whose engine context is to read them.
        LevelCatalog.Folder = folder;
        host.Context.Log.Echo = false;
    }

    public void Dispose()
    {
        // The order matters: the redirection is cleared while the host still exists, and the
        // folder is deleted last, when the catalog no longer points at it.
        LevelCatalog.Folder = null;
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private string DamagedPath => Path.Combine(folder, LevelCatalog.FileName(Damaged));

    /// <summary>Damages level 3's file in one of the ways a disk, an editor or a bad merge does.</summary>
    private void Damage(string how)
    {
        string text = File.ReadAllText(DamagedPath);
        // Edits to this tree change nothing on disk until a case serialises it back into text.
        var level = JsonNode.Parse(text)!;
        switch (how)
        {
            // Returns early, as the \"folder\" case does, because the check and the write below
            // need a readable file at this path.
            case "missing": File.Delete(DamagedPath); return;
            case "truncated": text = text[..300]; break;
            case "empty object": text = "{}"; break;
            // The search text must match the shipped file's line breaks and spacing exactly. 1e308
            // is a valid JSON number but far above the largest float, about 3.4e38, so it turns
            // infinite as a coordinate.
            case "infinite start": text = text.Replace("\"position\": [\n   -150.0,\n   87.5\n  ]", "\"position\": [1e308, -1e308]"); break;
            case "unknown stop tag": level["stops"]![0]!["tag"] = "Pick_Eleven"; text = level.ToJsonString(); break;
            case "unknown prompt tag": level["prompts"]![0]!["tag"] = "Turn_Around"; text = level.ToJsonString(); break;
            case "no stops": level["stops"] = new JsonArray(); text = level.ToJsonString(); break;
            case "null stop": level["stops"]![0] = null; text = level.ToJsonString(); break;
            case "short route point": level["route"]![1] = new JsonArray(35.0); text = level.ToJsonString(); break;
            case "a folder": File.Delete(DamagedPath); Directory.CreateDirectory(DamagedPath); return;
            default: throw new ArgumentException(how);
        }
        // Catches damage that changed nothing, such as a Replace that found no match, which would
        // otherwise leave a healthy file under test.
        Assert.NotEqual(File.ReadAllText(DamagedPath), text);
        File.WriteAllText(DamagedPath, text);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("truncated")]
    [InlineData("empty object")]
    [InlineData("infinite start")]
    [InlineData("unknown stop tag")]
    [InlineData("unknown prompt tag")]
    [InlineData("no stops")]
    [InlineData("null stop")]
    [InlineData("short route point")]
    [InlineData("a folder")]
    public void A_damaged_level_file_makes_only_that_level_unavailable_with_one_line(string how)
    {
        Damage(how);
        // Opened before the first load, so the one error line is counted wherever it is written.
        using var capture = host.Context.Log.Capture();
        Assert.Null(LevelCatalog.Load(Damaged));
        Assert.False(LevelCatalog.IsAvailable(Damaged));
        // Asking again must give the same answer without a second line, which the Assert.Single
        // below verifies.
        Assert.Null(LevelCatalog.Load(Damaged));
        Assert.Contains(LevelCatalog.FileName(Damaged), Assert.Single(capture.Errors));
        for (int i = 0; i < LevelCatalog.LevelCount; i++)
            if (i != Damaged) Assert.True(LevelCatalog.IsAvailable(i), $"level {i}");
        // Still one line after every other level was checked, so none of them logged an error.
        Assert.Single(capture.Errors);
    }

    [Fact]
    public void The_damaged_level_returns_to_the_menu_and_the_others_still_play_to_the_end()
    {
        Damage("truncated");
        GameSetup.Register(host.Context);
        var unavailable = AutopilotRun.Run(host, Damaged, 0, 400f);
        Assert.Equal(AutopilotOutcome.Failed, unavailable.Outcome);
        Assert.Contains("level-unavailable", unavailable.Note);
        // Gives the return to the menu time to take effect before the active scene is inspected.
        host.RunFrames(2);
        Assert.NotEqual(SceneNames.GamePlay, host.ActiveScene!.Name);
        Assert.Null(host.ActiveScene.FindFirst<GameManagerScript>());

        // The same host goes on to drive a pick-up level and a parking level, which shows that the
        // failed start left nothing behind that blocks later ones.
        foreach (int level in new[] { 0, 10 })
        {
            var result = AutopilotRun.Run(host, level, 0, 400f);
            Assert.True(result.Completed, result.Line);
        }
    }

    [Fact]
    public void The_level_list_marks_the_damaged_level_unavailable_and_keeps_the_others_open()
    {
        Damage("infinite start");
        // With all pick-up levels unlocked, progress cannot be the reason that level 3 is closed.
        using var rig = new Game.MenuRig(p => p.SetInt(ProgressKeys.LevelsUnlocked, ProgressKeys.LastPickDropLevel));
        LevelCatalog.Folder = folder; // the menu's own engine context reads the damaged copy too
        rig.Press("Play");
        rig.Press("BusSelected");
        rig.Press("PickDrop");
        rig.Press("3");
        Assert.Equal(new[] { "Level Selection Panel 1" }, rig.PanelsUp()); // the press did not start it
        var tiles = rig.Menu.Level_Selection_Panel1!.GetComponentsInChildren<Button>(includeInactive: true).ToDictionary(b => b.SceneObject.Name);
        Assert.False(tiles["3"].interactable);
        Assert.NotNull(tiles["3"].Transform.Find(UnavailableMark.Name));
        // The padlock shows although the level is unlocked, so here it comes from the damage.
        Assert.True(tiles["3"].Transform.Find("Padlock")!.SceneObject.ActiveSelf);
        foreach (var open in new[] { "0", "2", "4", "9" })
        {
            Assert.True(tiles[open].interactable, open);
            Assert.Null(tiles[open].Transform.Find(UnavailableMark.Name));
        }
    }
}
