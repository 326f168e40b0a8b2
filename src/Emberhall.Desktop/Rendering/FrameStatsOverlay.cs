using System.Text.Unicode;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Emberhall.Desktop.Rendering;

/// <summary>
/// The frame-time overlay (F3): frames per second, frame time (mean and worst of the last second), draw calls,
/// triangles, and the shares of the game step, the render list, drawing and waiting for GL, in the top-right
/// corner. Its lines are formatted once a second into fixed buffers, so showing it allocates nothing.
/// </summary>
sealed unsafe class FrameStatsOverlay
{
    const int LineCount = 3, LineBytes = 128, FontSize = 16, Pad = 8, LineHeight = 20;

    readonly byte[][] lines = [new byte[LineBytes], new byte[LineBytes], new byte[LineBytes]];
    double windowStart = -1, frameSum, frameWorst, stepSum, listSum, drawSum, waitSum;
    int frames;

    /// <summary>Adds one frame (all in milliseconds); once a second the lines are written anew.</summary>
    public void Add(double now, double frameMs, double stepMs, double listMs, double drawMs, double waitMs, int drawCalls, long triangles)
    {
        if (windowStart < 0) windowStart = now;
        frames++;
        frameSum += frameMs;
        frameWorst = Math.Max(frameWorst, frameMs);
        stepSum += stepMs;
        listSum += listMs;
        drawSum += drawMs;
        waitSum += waitMs;
        double span = now - windowStart;
        if (span < 1.0 && lines[0][0] != 0) return;
        double total = Math.Max(1e-6, stepSum + listSum + drawSum + waitSum);
        int n;
        if (!Utf8.TryWrite(Line(0), $"{frames / Math.Max(span, 1e-6):0} fps  {frameSum / frames:0.0} ms (worst {frameWorst:0.0})", out n)) n = 0;
        End(0, n);
        if (!Utf8.TryWrite(Line(1), $"{drawCalls} draws  {triangles / 1000.0:0.0}k triangles", out n)) n = 0;
        End(1, n);
        if (!Utf8.TryWrite(Line(2), $"step {100 * stepSum / total:0}%  list {100 * listSum / total:0}%  draw {100 * drawSum / total:0}%  GL wait {100 * waitSum / total:0}%", out n)) n = 0;
        End(2, n);
        windowStart = now;
        frames = 0;
        frameSum = frameWorst = stepSum = listSum = drawSum = waitSum = 0;
    }

    Span<byte> Line(int line) => lines[line].AsSpan(0, LineBytes - 1);

    void End(int line, int written) => lines[line][written] = 0;

    /// <summary>Draws the lines in the top-right corner of a target <paramref name="width"/> pixels wide.</summary>
    public void Draw(int width)
    {
        int w = 0;
        for (int i = 0; i < LineCount; i++)
            fixed (byte* p = lines[i]) w = Math.Max(w, MeasureText((sbyte*)p, FontSize));
        int x = width - w - Pad * 3;
        DrawRectangle(x, Pad, w + Pad * 2, LineCount * LineHeight + Pad, new RL.Color(12, 10, 14, 190));
        for (int i = 0; i < LineCount; i++)
            fixed (byte* p = lines[i]) DrawText((sbyte*)p, x + Pad, Pad * 2 + i * LineHeight, FontSize, new RL.Color(240, 214, 140, 255));
    }
}
