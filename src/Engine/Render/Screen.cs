using Digtown.Engine.Host;

namespace Digtown.Engine.Render;

/// <summary>
/// The window and its play area. The game is portrait: whatever the window's shape, drawing
/// and the UI use the largest centred 9:16 rectangle that fits (the rest is letterbox bars).
/// All positions here are window pixels, origin at the top left, y down, like the pointer's.
/// </summary>
public static class Screen
{
    public const int AspectWidth = 9, AspectHeight = 16;

    public static int Width => GameHost.Current?.Backend.ScreenWidth is int w and > 0 ? w : 540;
    public static int Height => GameHost.Current?.Backend.ScreenHeight is int h and > 0 ? h : 960;

    /// <summary>The letterboxed 9:16 play area of the current window.</summary>
    public static Rect PlayArea => PlayAreaOf(Width, Height);

    /// <summary>The largest centred 9:16 rectangle, in whole pixels, inside a window of that size.</summary>
    public static Rect PlayAreaOf(int width, int height)
    {
        int w = width, h = height;
        if ((long)w * AspectHeight > (long)h * AspectWidth) w = (int)Math.Round(h * (double)AspectWidth / AspectHeight);
        else h = (int)Math.Round(w * (double)AspectHeight / AspectWidth);
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        return new Rect((width - w) / 2, (height - h) / 2, w, h);
    }
}
