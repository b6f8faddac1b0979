using System.Runtime.InteropServices;
using Electoral.Engine;
using Raylib_cs;

namespace Electoral.Desktop;

/// <summary>
/// A frame in which only labels' texts changed (the countdown's seconds) is drawn only where those labels are: the
/// whole frame is drawn through a scissor around them, and the rest of the window keeps the previous frame. That needs
/// the window's buffer to still hold the previous frame after it was presented. Mesa's software renderers keep it
/// (they copy on present), and there a whole frame costs tens of milliseconds of CPU; elsewhere every drawn frame is
/// whole. The first clipped frame is also drawn whole and the two are compared: when they differ, clipping stays off.
/// </summary>
internal sealed class ClippedFrames
{
    private enum State { Off, Unchecked, On }

    private State state;

    public ClippedFrames(bool bufferKept) => state = bufferKept ? State.Unchecked : State.Off;


    /// <summary>
    /// The part of the window to draw when every change since the last drawn frame was a label's text
    /// (<paramref name="onlyText"/>); null to draw the whole frame.
    /// </summary>
    public Rectangle? Area(bool onlyText, TextChangeLog log, TextMeasure text, int width, int height)
    {
        if (state == State.Off || !onlyText || log.Changes.Count == 0) return null;
        Electoral.Engine.Rect? union = null;
        foreach (var change in log.Changes)
        {
            if (LabelArea(change, text) is not { } area) return null;
            union = union is { } u ? Union(u, area) : area;
        }
        if (union is not { } r) return null;
        int x0 = Math.Max(0, (int)MathF.Floor(r.X)), y0 = Math.Max(0, (int)MathF.Floor(r.Y));
        int x1 = Math.Min(width, (int)MathF.Ceiling(r.Right)), y1 = Math.Min(height, (int)MathF.Ceiling(r.Y + r.Height));
        if (x1 <= x0 || y1 <= y0) return null;
        // A large part of the window costs about as much as the whole.
        if ((long)(x1 - x0) * (y1 - y0) * 4 > (long)width * height) return null;
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Where a label drew its old text and draws its new one, as the interface drawer places it (in its rectangle,
    /// at the scale of its canvas), with a margin for the glyphs' edges; null when that is not known.
    /// </summary>
    internal static Electoral.Engine.Rect? LabelArea(LabelTextChange change, TextMeasure text)
    {
        var label = change.Label;
        if (!label.Alive) return null;
        var node = label.Object;
        if (node.Get<UiRect>() is not { } rect) return null;
        float nodeScale = node.Scale.X;
        var r = rect.ScreenRect;
        if (MathF.Abs(nodeScale - 1f) >= 1e-4f)
        {
            var c = r.Center;
            r = new Electoral.Engine.Rect(c.X - r.Width * nodeScale / 2, c.Y - r.Height * nodeScale / 2, r.Width * nodeScale, r.Height * nodeScale);
        }
        var area = r;
        bool onCanvas = false;
        float largest = 0;
        for (var o = node; o is not null; o = o.Parent)
        {
            if (o.Get<Canvas>() is not { } canvas) continue;
            onCanvas = true;
            float size = label.FontSize * canvas.ScaleFactor * nodeScale;
            largest = MathF.Max(largest, size);
            foreach (var t in new[] { change.Before, label.Text })
            {
                if (string.IsNullOrEmpty(t)) continue;
                var m = text.Measure(t, size, label.Bold);
                float x = label.Align switch
                {
                    TextAlign.Left => r.X,
                    TextAlign.Right => r.Right - m.X,
                    _ => r.X + (r.Width - m.X) / 2,
                };
                area = Union(area, new Electoral.Engine.Rect(x, r.Y + (r.Height - m.Y) / 2, m.X, m.Y));
            }
        }
        if (!onCanvas) return null;
        float pad = 3 + largest / 4;
        return new Electoral.Engine.Rect(area.X - pad, area.Y - pad, area.Width + 2 * pad, area.Height + 2 * pad);
    }

    private static Electoral.Engine.Rect Union(Electoral.Engine.Rect a, Electoral.Engine.Rect b)
    {
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        float x1 = MathF.Max(a.Right, b.Right), y1 = MathF.Max(a.Y + a.Height, b.Y + b.Height);
        return new Electoral.Engine.Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Draws the frame, clipped to <paramref name="area"/> when one is given; the first clipped frame is checked. True
    /// when only that area was drawn (the rest of the buffer is the frame presented before).
    /// </summary>
    public bool Draw(Rectangle? area, Action draw, Logger log)
    {
        if (area is not { } a || state == State.Off)
        {
            draw();
            return false;
        }
        Raylib.BeginScissorMode((int)a.X, (int)a.Y, (int)a.Width, (int)a.Height);
        draw();
        Raylib.EndScissorMode();
        if (state == State.On) return true;

        var clipped = ScreenPixels();
        draw();
        var whole = ScreenPixels();
        state = clipped.AsSpan().SequenceEqual(whole) ? State.On : State.Off;
        log.Info(state == State.On
            ? "Frames in which only a text changed are drawn only where it is"
            : "Every frame is drawn whole: the window does not keep the previous frame");
        return false;
    }

    private static unsafe byte[] ScreenPixels()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            int bytes = image.Width * image.Height * 4;
            return new ReadOnlySpan<byte>(image.Data, bytes).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>True when the window is drawn by one of Mesa's software renderers.</summary>
    public static bool SoftwareRenderer() => Renderer() is { } name && IsSoftware(name);

    /// <summary>The current OpenGL context's renderer name; null off Linux or when OpenGL cannot be asked.</summary>
    public static string? Renderer()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            return Marshal.PtrToStringAnsi(glGetString(GlRenderer));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Whether a renderer of that name draws on the CPU (Mesa's software renderers).</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase);

    private const uint GlRenderer = 0x1F01;

    [DllImport("libGL.so.1")]
    private static extern nint glGetString(uint name);
}
