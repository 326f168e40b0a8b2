namespace Emberhall.Engine;

public enum UiDrawKind { Image, Text, Rect }

/// <summary>One thing to draw on screen, in pixels, clipped to <see cref="Clip"/> when <see cref="Clipped"/>.</summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public Rect Rect;
    public Color Color;
    public Image? Image;
    public Text? Text;
    /// <summary>Screen pixels per reference unit of the canvas.</summary>
    public float Scale;
    public bool Clipped;
    public Rect Clip;
}

/// <summary>The UI of a frame in drawing order, back to front; reused from frame to frame.</summary>
public sealed class UiDrawList
{
    public UiDrawCommand[] Commands = new UiDrawCommand[128];
    public int Count;

    public void Clear() => Count = 0;

    public void Add(in UiDrawCommand c)
    {
        if (Count == Commands.Length) Array.Resize(ref Commands, Count * 2);
        Commands[Count++] = c;
    }
}
