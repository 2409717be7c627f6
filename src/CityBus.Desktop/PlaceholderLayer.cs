/*
 * Paints a 2D backdrop from back to front, sized from the window on each call and holding no state
 * between frames.
 */
using System.Numerics;
using Raylib_cs;
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using static Raylib_cs.Raylib;

namespace CityBus.Desktop;

/// <summary>Draws a sky gradient with the game's name and the scene's, until the scene renderer exists.</summary>
internal sealed class PlaceholderLayer : IDrawLayer
{
    public void Draw(EngineContext context, int width, int height)
    {
        DrawRectangleGradientV(0, 0, width, height, new Raylib_cs.Color(70, 140, 220, 255), new Raylib_cs.Color(200, 230, 255, 255));
        DrawRectangle(0, height * 3 / 4, width, height / 4, new Raylib_cs.Color(70, 74, 80, 255));
        // Dashes of 60 pixels repeat every 120, centred in the bottom quarter: at height 720 the
        // band starts at 540 and the dashes span 626 to 634.
        for (int x = 0; x < width; x += 120) DrawRectangle(x, height * 7 / 8 - 4, 60, 8, new Raylib_cs.Color(240, 240, 240, 255));
        const string title = "CityBus";
        int size = Math.Max(24, height / 8);
        int w = MeasureText(title, size);
        DrawText(title, (width - w) / 2, height / 4, size, new Raylib_cs.Color(255, 200, 40, 255));
        var scene = context.ActiveScene?.Name ?? "(no scene)";
        int small = Math.Max(12, height / 30);
        DrawText(scene, (width - MeasureText(scene, small)) / 2, height / 4 + size + 10, small, new Raylib_cs.Color(20, 30, 50, 255));
    }

    public void Dispose() { }
}
