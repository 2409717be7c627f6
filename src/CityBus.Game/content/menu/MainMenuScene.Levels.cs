/*
 * Builds the two level selection pages, one for the pick-up and drop-off routes and one for
 * parking, whose tiles are split over two sub-pages with arrows between them. Both lay out their
 * tiles through LevelGrid, which calls LevelTile for the look and then hooks the click to the
 * menu's levelSelect with the level index. Levels share one index range across the modes, and just
 * the number drawn on a tile restarts at 1 for parking. After the build, components on each tile
 * keep its look up to date.
 */
using System.Globalization;
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Services;
using CityBus.Engine.UI;
using CityBus.Game.Content.Guidance;
using CityBus.Game.Game;
using CityBus.Game.Ui;

namespace CityBus.Game.Content.Menu;

public static partial class MainMenuScene
{
    /// <summary>
    /// LevelGrid derives rows and columns from this, but its frame is sized for two rows, so a grid
    /// holds at most ten tiles before it spills out.
    /// </summary>
    private const int Columns = 5;
    private const float TileWidth = 230f, TileHeight = 210f, TileGap = 46f;

    /// <summary>Tile colour of a level that is still locked; an unlocked tile turns white.</summary>
    public static readonly Color LockedTile = new(0.34f, 0.39f, 0.5f);

    private static MenuKeyboard.Screen BuildPickDropLevels(Transform root, MainMenue menu, Action<string> press)
    {
        var (panel, t, back) = ShadedPage(root, "Level Selection Panel 1", 0.74f, "BackePickDropSelection", "PICK & DROP",
            "Choose a route. Finish one to open the next.", press);
        menu.Level_Selection_Panel1 = panel;
        // Level indices start at 0, so the count is the last index plus one.
        var first = LevelGrid(t, menu, 0, ProgressKeys.LastPickDropLevel + 1, parking: false);
        return new MenuKeyboard.Screen { panel = panel, back = back, first = first };
    }

    private static MenuKeyboard.Screen BuildParkingLevels(Transform root, MainMenue menu, Action<string> press)
    {
        var (panel, t, back) = ShadedPage(root, "Level Selection Panel 2", 0.74f, "BackeParkingSelection", "PARKING",
            "Choose a bay. Park one to open the next.", press);
        menu.Level_Selection_Panel2 = panel;

        var page1 = MenuWidgets.Page(t, "Panel 1", active: true);
        // The screen's first button comes from this sub-page because it is the one showing at the
        // start; the first tile of page 2 is dropped.
        var first = LevelGrid(page1.Transform, menu, ProgressKeys.FirstParkingLevel, 10, parking: true);
        PageNumber(page1.Transform, "PAGE 1 / 2");
        var page2 = MenuWidgets.Page(t, "Panel 2", active: false);
        LevelGrid(page2.Transform, menu, ProgressKeys.FirstParkingLevel + 10, 10, parking: true);
        PageNumber(page2.Transform, "PAGE 2 / 2");
        menu.Panel_1 = page1;
        menu.Panel_2 = page2;

        var next = MenuWidgets.Arrow(t, "Right_Panel_1", UiPlace.Anchored(Anchors.Right, -60f, -40f, 130f, 130f), pointsLeft: false);
        next.AddNameListener(press);
        var previous = MenuWidgets.Arrow(t, "Left_Panel_2", UiPlace.Anchored(Anchors.Left, 60f, -40f, 130f, 130f), pointsLeft: true);
        previous.AddNameListener(press);
        // Page 1 is showing, so there is nothing to go back to yet.
        previous.SceneObject.SetActive(false);
        menu.Right_Btn = next.SceneObject;
        menu.Left_Btn = previous.SceneObject;
        return new MenuKeyboard.Screen { panel = panel, back = back, first = first };
    }

    private static void PageNumber(Transform page, string text) =>
        UiFactory.Label(page, "Page", text, UiPlace.Anchored(Anchors.Bottom, 0f, 150f, 400f, 44f), 28f, UiTheme.TextMuted, TextAnchor.MiddleCenter, bold: true);

    /// <summary>Ten level tiles in two rows; each tile's object is named with its level index. Returns the first tile.</summary>
    private static Button LevelGrid(Transform parent, MainMenue menu, int firstLevel, int count, bool parking)
    {
        Button? first = null;
        // Five tiles and the four gaps between them: 5 * 230 + 4 * 46 = 1334.
        float gridWidth = Columns * TileWidth + (Columns - 1) * TileGap;
        UiFactory.Panel(parent, "Grid Frame", UiPlace.At(0f, -58f, gridWidth + 120f, 2f * TileHeight + TileGap + 120f), UiTheme.Panel.WithAlpha(0.8f));
        for (int i = 0; i < count; i++)
        {
            // Declared inside the loop so that each click handler captures its own level;
            // capturing i would give every tile the final value.
            int level = firstLevel + i;
            // Tiles fill a row from the left before the next begins: i = 7 lands in row 1, column
            // 2.
            int row = i / Columns, column = i % Columns;
            // Positions are tile centres measured from the middle of the parent, so the columns
            // run from -552 to 552 in steps of 276.
            float x = -gridWidth / 2f + TileWidth / 2f + column * (TileWidth + TileGap);
            // The rows sit at 70 and -186, whose middle, -58, is the centre of the frame above.
            float y = 70f - row * (TileHeight + TileGap);
            var tile = LevelTile(parent, level, UiPlace.At(x, y, TileWidth, TileHeight), parking);
            tile.onClick.AddListener(() => menu.levelSelect(level));
            first ??= tile;
        }
        // Not null as long as count is at least 1.
        return first!;
    }

    /// <summary>
    /// A level tile: grey and padlocked until its level button component finds the level unlocked, then
    /// white with the level's number within its mode.
    /// </summary>
    private static Button LevelTile(Transform parent, int level, UiPlace place, bool parking)
    {
        string name = level.ToString(CultureInfo.InvariantCulture);
        var image = UiFactory.Image(parent, name, place, LockedTile, MenuArt.Tile);
        var button = image.SceneObject.AddComponent<Button>();
        button.targetGraphic = image;
        // Locked tiles stay solid (their grey and the padlock say enough) rather than fading into the veil.
        var colors = button.colors;
        colors.disabledColor = Color.White;
        button.colors = colors;
        button.dimWhenDisabled = false;
        // The two modes use different unlock components, so the flag must match the range the
        // level comes from.
        if (parking) image.SceneObject.AddComponent<LevelUnlock_1>();
        else image.SceneObject.AddComponent<LevelUnlock>();

        // Level index 0 shows as 1, and so does the first parking level, once its offset is taken
        // off.
        int shownNumber = level - (parking ? ProgressKeys.FirstParkingLevel : 0) + 1;
        // The word, the number and the stars all hang under this one object, so LockedLook can
        // hide them together.
        var caption = UiFactory.Rect(image.Transform, "Caption", UiPlace.Fill());
        UiFactory.Label(caption.Transform, "Level Word", "LEVEL", UiPlace.Anchored(Anchors.Top, 0f, -22f, 200f, 36f), 26f, new Color(0.35f, 0.4f, 0.52f), TextAnchor.MiddleCenter, bold: true);
        UiFactory.Label(caption.Transform, "Number", shownNumber.ToString(CultureInfo.InvariantCulture), UiPlace.At(0f, -18f, 200f, 120f), 104f, Color.FromBytes(22, 40, 78), TextAnchor.MiddleCenter, bold: true);
        var padlock = UiFactory.Image(image.Transform, "Padlock", UiPlace.At(0f, 0f, 92f, 92f), new Color(0.72f, 0.76f, 0.84f), Sprites.Padlock);
        padlock.raycastTarget = false;
        padlock.SceneObject.SetActive(false);

        var best = image.SceneObject.AddComponent<BestStarsLook>();
        best.level = level;
        best.row = StarRow.Build(caption.Transform, "Best Stars", UiPlace.Anchored(Anchors.Bottom, 0f, 4f, 150f, 34f), 34f);

        // LockedLook starts with no remembered state, so its first frame sets both padlock and
        // caption from the button, whatever was active here.
        var look = image.SceneObject.AddComponent<LockedLook>();
        look.button = button;
        look.lockIcon = padlock.SceneObject;
        look.caption = caption.SceneObject;
        return button;
    }
}
