using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tablemate.Host.Raylib;

/// <summary>The window's icon, drawn here rather than shipped: a white die showing five on the table's green.</summary>
static class WindowIcon
{
    const int Size = 64;

    public static unsafe void Apply()
    {
        var image = GenImageColor(Size, Size, new Color(0, 0, 0, 0));
        ImageDrawRectangle(&image, 4, 4, Size - 8, Size - 8, new Color(31, 122, 63, 255));
        ImageDrawRectangle(&image, 12, 12, Size - 24, Size - 24, new Color(245, 245, 240, 255));
        foreach (var (x, y) in new[] { (22, 22), (42, 22), (32, 32), (22, 42), (42, 42) })
            ImageDrawCircle(&image, x, y, 4, new Color(20, 20, 24, 255));
        SetWindowIcon(image);
        UnloadImage(image);
    }
}
