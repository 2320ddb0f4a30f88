using System.Numerics;

namespace SalonDay.Desktop;

/// <summary>The play area inside the window, in render pixels (origin top left).</summary>
public readonly record struct PlayArea(int X, int Y, int Width, int Height)
{
    /// <summary>Window pixels to play-area pixels (may fall outside the area on the letterbox).</summary>
    public Vector2 ToPlay(Vector2 window) => new(window.X - X, window.Y - Y);
    public Vector2 ToWindow(Vector2 play) => new(play.X + X, play.Y + Y);
    /// <summary>Pixels per world unit: the world is 10 units tall.</summary>
    public float PixelsPerUnit => Height / 10f;
    /// <summary>True when the area is the whole window, so no backdrop shows around it.</summary>
    public bool Covers(int windowWidth, int windowHeight) => X <= 0 && Y <= 0 && Width >= windowWidth && Height >= windowHeight;
}

public static class Letterbox
{
    public const float Aspect = 9f / 16f;

    /// <summary>The largest 9:16 area that fits the window, centred; the rest is backdrop.</summary>
    public static PlayArea Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int w, h;
        if (windowWidth >= windowHeight * Aspect)
        {
            h = windowHeight;
            w = Math.Min(windowWidth, Math.Max(1, (int)MathF.Round(h * Aspect)));
        }
        else
        {
            w = windowWidth;
            h = Math.Min(windowHeight, Math.Max(1, (int)MathF.Round(w / Aspect)));
        }
        // a sliver of a pixel or two of backdrop looks like a glitch: take it into the play area
        // (the camera keeps square pixels, so this shows a hair more world instead of stretching)
        if (windowWidth - w <= 2) w = windowWidth;
        if (windowHeight - h <= 2) h = windowHeight;
        return new PlayArea((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>Default window: about 85 % of the monitor's height, portrait 9:16.</summary>
    public static (int width, int height) DefaultWindow(int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (540, 960);
        int h = (int)MathF.Round(monitorHeight * 0.85f);
        int w = (int)MathF.Round(h * Aspect);
        if (w > monitorWidth * 0.95f) { w = (int)(monitorWidth * 0.95f); h = (int)MathF.Round(w / Aspect); }
        return (Math.Max(MinWidth, w), Math.Max(MinHeight, h));
    }

    public const int MinWidth = 270, MinHeight = 480;
}

/// <summary>Turns the per-frame mouse report into the held state the engine gets, so a click too
/// quick for one frame is shown as one frame down, then one frame up, and is not lost.</summary>
public struct QuickClick
{
    bool _upPending;
    int _queued;

    /// <param name="down">The button's state after this frame's poll.</param>
    /// <param name="presses">Presses the window system delivered since the last frame.</param>
    public bool Next(bool down, int presses)
    {
        // presses that were released again before we could see them
        if (presses > 0 && !down) _queued = Math.Min(_queued + presses, 2);
        if (_upPending) { _upPending = false; return false; }
        if (down) { _queued = 0; return true; }
        if (_queued > 0) { _queued--; _upPending = true; return true; }
        return false;
    }
}
