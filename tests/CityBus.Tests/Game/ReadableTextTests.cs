/*
 * Measures the font size of the text that the menus, the driving scene and the workshop really
 * draw. Each test shows one panel or page at a time, runs a frame so the change can take effect,
 * and passes the scene to SmallTexts, which builds the UI draw list at 800×600 and returns the
 * texts that are too small. The findings are gathered over the whole walk and checked once at the
 * end, so one failure message names every offending text.
 */
using CityBus.Engine.Hosting;
using CityBus.Engine.Services;
using CityBus.Engine.UI;
using CityBus.Game.Content.Menu;
using CityBus.Game.Game;
using CityBus.Tests.Content;

namespace CityBus.Tests.Game;

/// <summary>
/// Every text the menus, the driving scene's HUD and its panels draw is at least 14 pixels tall in an
/// 800×600 window, the smallest window the settings offer.
/// </summary>
public class ReadableTextTests
{
    private const float SmallestPixels = 14f;

    /// <summary>The texts on screen now drawn under the smallest size, each with where it was seen.</summary>
    private static IEnumerable<string> SmallTexts(HeadlessHost host, string where)
    {
        // The window size belongs to the application, which the scene goes on using, so it is
        // remembered here and put back in the finally block even if building the list throws.
        var app = host.Context.Application;
        (int w, int h) = (app.ScreenWidth, app.ScreenHeight);
        (app.ScreenWidth, app.ScreenHeight) = (800, 600);
        try
        {
            var list = new UiDrawList();
            host.ActiveScene!.GetSystem<UiEventSystem>().BuildDrawList(list);
            var found = new List<string>();
            // The 0.05 absorbs rounding from scaling the layout: 13.96 passes, 13.9 is reported.
            // Blank texts are skipped because nobody has to read them.
            foreach (var c in list.Commands)
                if (c.kind == UiDrawKind.Text && c.fontSize < SmallestPixels - 0.05f && !string.IsNullOrWhiteSpace(c.text))
                    found.Add($"{where}: \"{c.text}\" {c.fontSize:0.0} px");
            return found;
        }
        finally { (app.ScreenWidth, app.ScreenHeight) = (w, h); }
    }

    [Fact]
    public void Every_menu_panel_draws_its_text_at_a_readable_size()
    {
        using var rig = new MenuRig(startAt: MainMenuScene.Name);
        var m = rig.Menu;
        var panels = new[]
        {
            m.Main_Menu_Panel, m.Bus_Selection_Panel, m.Mode_Selection_Panel, m.Level_Selection_Panel1,
            m.Level_Selection_Panel2, m.Setting_Panel, m.Quite_Game_Panel, m.Loading_Screen,
        };
        var small = new List<string>();
        foreach (var panel in panels)
        {
            // Exactly one panel is active at a time, so each finding is labelled with the panel it
            // came from.
            foreach (var p in panels) p!.SetActive(ReferenceEquals(p, panel));
            rig.Host.RunFrame();
            small.AddRange(SmallTexts(rig.Host, panel!.Name));
            // The bus panel changes its text with the bus shown. Bus 0 was measured just above, so
            // pressing Right BusCount - 1 times covers the others.
            if (ReferenceEquals(panel, m.Bus_Selection_Panel))
                for (int bus = 1; bus < ProgressKeys.BusCount; bus++)
                {
                    rig.Press("Right");
                    small.AddRange(SmallTexts(rig.Host, $"{panel.Name}, bus {bus}"));
                }
        }
        Assert.True(small.Count == 0, string.Join("\n", small));
    }

    [Fact]
    public void The_driving_scene_its_panels_and_the_workshop_draw_their_text_at_a_readable_size()
    {
        using var host = GamePlaySceneTests.Start(0, 0, out _);
        host.RunSeconds(1f);
        var scene = host.ActiveScene!;
        var manager = scene.FindFirst<GameManagerScript>()!;
        var small = new List<string>(SmallTexts(host, "driving"));
        foreach (var panel in new[] { manager.pause_Panel, manager.complete_Panel, manager.faild_Panel })
        {
            // Panels open over the running scene and are closed again before the next, so their
            // texts do not mix.
            panel!.SetActive(true);
            host.RunFrame();
            small.AddRange(SmallTexts(host, panel.Name));
            panel.SetActive(false);
        }
        var workshop = scene.FindFirst<Workshop>()!;
        workshop.Open();
        foreach (var page in workshop.pages)
        {
            // Open may leave any page showing, so the pages are switched explicitly, one active
            // per round.
            foreach (var p in workshop.pages) p.SetActive(ReferenceEquals(p, page));
            host.RunFrame();
            small.AddRange(SmallTexts(host, "workshop " + page.Name));
        }
        Assert.True(small.Count == 0, string.Join("\n", small));
    }
}
