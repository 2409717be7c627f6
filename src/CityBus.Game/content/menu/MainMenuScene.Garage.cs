using System.Globalization;
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Services;
using CityBus.Engine.UI;
using CityBus.Game.Game;
using CityBus.Game.Ui;

namespace CityBus.Game.Content.Menu;

public static partial class MainMenuScene
{
    /// <summary>Height of the bus card at the top left (the garage's framing keeps the bus clear of it).</summary>
    public const float CardHeight = 520f;

    private static MenuKeyboard.Screen BuildGarage(Transform root, MainMenue menu, Action<string> press)
    {
        var panel = MenuWidgets.Page(root, "Bus Selection Panel", active: false);
        menu.Bus_Selection_Panel = panel;
        var t = panel.Transform;
        MenuWidgets.TopShade(t, 260f);
        MenuWidgets.BottomShade(t, 300f);
        var back = MenuWidgets.Back(t, "BackeBusSelection", press);
        MenuWidgets.Heading(t, "GARAGE", "Pick the bus for your shift");

        // The arrows flank the select and buy buttons, under the bus.
        var left = MenuWidgets.Arrow(t, "Left", UiPlace.Anchored(Anchors.Bottom, -360f, 54f, 128f, 128f), pointsLeft: true);
        left.AddNameListener(press);
        var right = MenuWidgets.Arrow(t, "Right", UiPlace.Anchored(Anchors.Bottom, 360f, 54f, 128f, 128f), pointsLeft: false);
        right.AddNameListener(press);

        var select = MenuWidgets.Named(t, "BusSelected", "SELECT", UiPlace.Anchored(Anchors.Bottom, 0f, 60f, 480f, 116f), ButtonStyle.Success, press, 52f);
        menu.Buse_SelectionBtn.Add(select.SceneObject);
        var buys = new List<Button>();
        for (int i = 0; i < ProgressKeys.BusCount; i++)
        {
            var info = GarageBuses.All[i];
            menu.Upgrade.Add(BusCard(t, i, info));
            var buy = BuyButton(t, info.Price, press);
            buys.Add(buy);
            menu.buyBus_1.Add(buy.SceneObject);
            menu.Lock_Imaes.Add(LockBadge(t, i));
        }
        menu.garageMessage = GarageMessage(t);
        return new MenuKeyboard.Screen { panel = panel, back = back, left = left, right = right, first = select, standIns = buys };
    }

    /// <summary>The card about one bus, shown while that bus is in view: its name, a line about it and its stats.</summary>
    private static SceneObject BusCard(Transform parent, int index, GarageBuses.Info info)
    {
        var card = UiFactory.Panel(parent, "Upgrade " + index, UiPlace.Anchored(Anchors.TopLeft, 60f, -200f, 640f, CardHeight));
        var c = card.Transform;
        var number = string.Create(CultureInfo.InvariantCulture, $"BUS {index + 1} OF {ProgressKeys.BusCount}");
        UiFactory.Label(c, "Number", number, UiPlace.Anchored(Anchors.TopLeft, 40f, -28f, 400f, 44f), 30f, UiTheme.Accent, TextAnchor.MiddleLeft, bold: true);
        UiFactory.Label(c, "Name", info.Name.ToUpperInvariant(), UiPlace.Anchored(Anchors.TopLeft, 40f, -72f, 560f, 70f), 56f, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        // Room for three lines even where the smallest readable size makes the text larger than drawn here.
        var line = UiFactory.Label(c, "Tagline", info.Tagline, UiPlace.Anchored(Anchors.TopLeft, 40f, -146f, 560f, 136f), 32f, UiTheme.TextMuted, TextAnchor.UpperLeft);
        line.wrap = true;
        const float barWidth = 250f;
        MenuWidgets.StatBar(c, "Top speed", info.Speed, -300f, barWidth);
        MenuWidgets.StatBar(c, "Acceleration", info.Acceleration, -350f, barWidth);
        MenuWidgets.StatBar(c, "Handling", info.Handling, -400f, barWidth);
        MenuWidgets.StatBar(c, "Passengers", info.Capacity, -450f, barWidth);
        card.SceneObject.SetActive(index == 0);
        return card.SceneObject;
    }

    /// <summary>The buy button of a bus: "BUY", a coin and the price. Every one is named alike; only the bus in view shows its own.</summary>
    private static Button BuyButton(Transform parent, int price, Action<string> press)
    {
        var buy = MenuWidgets.Named(parent, "BuyBuses", "", UiPlace.Anchored(Anchors.Bottom, 0f, 60f, 480f, 116f), ButtonStyle.Primary, press);
        var b = buy.Transform;
        UiFactory.Label(b, "Caption", "BUY", UiPlace.Anchored(Anchors.Left, 56f, 0f, 150f, 80f), 50f, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        MenuWidgets.CoinIcon(b, UiPlace.Anchored(Anchors.Right, -230f, 0f, 62f, 62f));
        UiFactory.Label(b, "Price", price.ToString(CultureInfo.InvariantCulture), UiPlace.Anchored(Anchors.Right, -50f, 0f, 170f, 80f), 50f, UiTheme.Text, TextAnchor.MiddleRight, bold: true);
        buy.SceneObject.SetActive(false);
        return buy;
    }

    /// <summary>The line over the lock badge that says why a bus cannot be driven yet or bought now; hidden while empty.</summary>
    private static Label GarageMessage(Transform parent)
    {
        var band = UiFactory.Image(parent, "Garage Message", UiPlace.Anchored(Anchors.Bottom, 0f, 276f, 1040f, 64f), new Color(0.05f, 0.06f, 0.1f, 0.85f), null, 32f);
        band.raycastTarget = false;
        var label = UiFactory.Label(band.Transform, "Text", "", UiPlace.Fill(), 36f, UiTheme.Accent, bold: true);
        band.SceneObject.SetActive(false);
        return label;
    }

    /// <summary>A "locked" badge over the buttons of a bus not owned yet.</summary>
    private static SceneObject LockBadge(Transform parent, int index)
    {
        var badge = UiFactory.Image(parent, "Lock " + index, UiPlace.Anchored(Anchors.Bottom, 0f, 200f, 250f, 60f), new Color(0.05f, 0.06f, 0.1f, 0.85f), null, 30f);
        badge.raycastTarget = false;
        var icon = UiFactory.Image(badge.Transform, "Padlock", UiPlace.Anchored(Anchors.Left, 24f, 0f, 40f, 40f), UiTheme.Accent, Sprites.Padlock);
        icon.raycastTarget = false;
        UiFactory.Label(badge.Transform, "Text", "LOCKED", UiPlace.Anchored(Anchors.Left, 76f, 0f, 160f, 50f), 30f, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        badge.SceneObject.SetActive(false);
        return badge.SceneObject;
    }
}
