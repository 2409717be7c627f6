/*
 * Checks how often the score panel rebuilds its texts, how it shows bomb health and combo, and how
 * its combo badge slides. PanelRig puts the panel, its widgets, a round in Bomb mode and a player
 * into one scene but runs no frame. Each test therefore runs one first, after which the panel
 * holds the player, then changes the player's fields and reads the widgets after more frames.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Mathematics;
using CityBus.Engine.UI;
using CityBus.Game.Platform;
using CityBus.Game.Ui;
using CityBus.Game.Vehicle.Ui;

namespace CityBus.Tests.VehicleUi;

public class ScorePanelTests
{
    private sealed class PanelRig : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public VKD_UIDashboardDisplay_1 Panel = null!;
        public TZ_PlayerHandler Player = null!;
        public Image ComboBadge = null!;

        public PanelRig()
        {
            Host.CreateScene("score", _ =>
            {
                var root = UiFactory.Canvas().Transform;
                new SceneObject("Round").AddComponent<TZ_GamePlayHandler>().mode = TZ_GamePlayHandler.Mode.Bomb;
                var obj = new SceneObject("Score Panel", root);
                obj.AddComponent<RectTransform>();
                Panel = obj.AddComponent<VKD_UIDashboardDisplay_1>();
                Panel.score = UiFactory.Label(root, "Score", "", UiPlace.At(0, 400, 300, 60));
                ComboBadge = UiFactory.Image(root, "Combo Badge", UiPlace.At(200, 300, 200, 80), Color.White);
                // The label is a child of the badge, so it travels with it when the badge slides.
                Panel.combo = UiFactory.Label(ComboBadge.Transform, "Combo", "", UiPlace.Fill());
                Panel.bombSlider = UiFactory.Slider(root, "Bomb", UiPlace.At(0, 200, 300, 30));
                Player = new SceneObject("Player").AddComponent<TZ_PlayerHandler>();
            });
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Texts_are_rebuilt_twenty_five_times_a_second_from_the_spawned_player()
    {
        using var rig = new PanelRig();
        rig.Host.RunFrame();
        Assert.Same(rig.Player, rig.Panel.player);

        int changes = 0;
        string last = rig.Panel.score!.text;
        for (int frame = 0; frame < 60; frame++)
        {
            // The score grows by one each frame, so every rebuild shows a new text and counting
            // changes counts rebuilds: 60 frames at one in three give 20.
            rig.Player.score = frame + 0.4f;
            rig.Host.RunFrame();
            if (rig.Panel.score.text != last) changes++;
            last = rig.Panel.score.text;
        }
        // Not every frame: at most every 0.04 s, and a wait ends on the first frame after it (every third one at 60 a second).
        Assert.InRange(changes, 20, 25);
        Assert.Matches("^[0-9]+$", last);

        rig.Player.bombHealth = 40f;
        rig.Player.combo = 3;
        // Six frames at 60 a second outlast the refresh wait, so both new values are on show; a
        // health of 40 puts the slider at 0.4.
        rig.Host.RunSeconds(0.1f);
        Assert.Equal(0.4f, rig.Panel.bombSlider!.value, 4);
        Assert.Equal("3", rig.Panel.combo!.text);
    }

    [Fact]
    public void The_combo_badge_slides_out_below_a_combo_of_two_and_back_at_two()
    {
        using var rig = new PanelRig();
        rig.Host.RunFrame();
        var badge = rig.ComboBadge.rectTransform;
        var rest = rig.Panel.comboDefPos;
        rig.Player.combo = 1;
        // Three seconds give the slide time to settle; X is compared to one decimal because only
        // the resting place matters, and Y must stay put.
        rig.Host.RunSeconds(3f);
        Assert.Equal(rest.X - VKD_UIDashboardDisplay_1.BadgeTravel, badge.anchoredPosition.X, 1);
        Assert.Equal(rest.Y, badge.anchoredPosition.Y, 3);

        rig.Player.combo = 2;
        rig.Host.RunSeconds(3f);
        Assert.Equal(rest.X, badge.anchoredPosition.X, 1);
    }
}
