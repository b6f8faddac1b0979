using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Electoral.Desktop;

/// <summary>Draws text with the program's font; keeps the UTF-8 form of each text so steady frames allocate nothing.</summary>
public sealed unsafe class TextRenderer : IDisposable
{
    private static readonly int[] Sizes = { 16, 24, 36, 56 };
    private readonly Font[] regular;
    private readonly Font[] bold;
    private readonly Dictionary<string, byte[]> utf8 = new(StringComparer.Ordinal);

    /// <summary>Dashes, bullet, ellipsis and arrows, beyond Latin-1.</summary>
    private static readonly int[] Punctuation = [0x2013, 0x2014, 0x2022, 0x2026, 0x2191, 0x2193];

    public TextRenderer(string regularPath, string boldPath)
    {
        var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(0xA0, 0x60)).Concat(Punctuation).ToArray();
        regular = Sizes.Select(s => Load(regularPath, s, codepoints)).ToArray();
        bold = Sizes.Select(s => Load(boldPath, s, codepoints)).ToArray();
    }

    private static Font Load(string path, int size, int[] codepoints)
    {
        var font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private Font Pick(float size, bool isBold)
    {
        var set = isBold ? bold : regular;
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= size * 0.95f) return set[i];
        return set[^1];
    }

    private byte[] Bytes(string text)
    {
        if (utf8.TryGetValue(text, out var b)) return b;
        if (utf8.Count > 2048) utf8.Clear();
        var n = Encoding.UTF8.GetByteCount(text);
        b = new byte[n + 1];
        Encoding.UTF8.GetBytes(text, 0, text.Length, b, 0);
        utf8[text] = b;
        return b;
    }

    public Vector2 Measure(string text, float size, bool isBold)
    {
        var font = Pick(size, isBold);
        fixed (byte* p = Bytes(text)) return Raylib.MeasureTextEx(font, (sbyte*)p, size, Spacing(size));
    }

    public void Draw(string text, Vector2 at, float size, bool isBold, Color color)
    {
        var font = Pick(size, isBold);
        fixed (byte* p = Bytes(text)) Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), size, Spacing(size), color);
    }

    private static float Spacing(float size) => size * 0.02f;

    public void Dispose()
    {
        foreach (var f in regular.Concat(bold)) Raylib.UnloadFont(f);
    }
}
