/*
 * Paints a 64 by 64 picture in main memory, where later shapes cover earlier ones, and gives it to
 * the window, which must already be open.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CityBus.Desktop;

/// <summary>The window's icon, drawn at start: a yellow city bus on a blue tile.</summary>
internal static class WindowIcon
{
    public static void Apply()
    {
        const int size = 64;
        var image = GenImageColor(size, size, new Color(36, 92, 190, 255));
        var body = new Color(255, 190, 30, 255);
        var glass = new Color(40, 52, 70, 255);
        ImageDrawRectangle(ref image, 6, 16, 52, 30, body);
        ImageDrawRectangle(ref image, 10, 20, 10, 10, glass);
        ImageDrawRectangle(ref image, 23, 20, 10, 10, glass);
        ImageDrawRectangle(ref image, 36, 20, 10, 10, glass);
        ImageDrawRectangle(ref image, 49, 20, 6, 16, glass);
        // The wheels reach from 41 to 53, across the body's lower edge at 46.
        ImageDrawCircle(ref image, 17, 47, 6, new Color(20, 20, 24, 255));
        ImageDrawCircle(ref image, 47, 47, 6, new Color(20, 20, 24, 255));
        SetWindowIcon(image);
        // The window system keeps its own copy.
        UnloadImage(image);
    }
}
