namespace Emberhall.Engine;

/// <summary>How the game's window covers the screen.</summary>
public enum WindowMode { Windowed, Borderless, Fullscreen }

/// <summary>A window or screen size in pixels.</summary>
public readonly record struct DisplayMode(int Width, int Height)
{
    public override string ToString() => $"{Width} × {Height}";
}
