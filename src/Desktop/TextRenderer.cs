using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Electoral.Desktop;

/// <summary>Draws text with the program's font; keeps the UTF-8 form of each text so steady frames allocate nothing.</summary>
public sealed unsafe class TextRenderer : IDisposable
{
    internal static readonly int[] Sizes = { 16, 24, 36, 56 };
    private readonly Font[] regular;
    private readonly Font[] bold;
    private readonly Dictionary<string, byte[]> utf8 = new(StringComparer.Ordinal);

    /// <summary>Makes the fonts' textures from their atlases (on the window's thread).</summary>
    public TextRenderer(FontAtlases atlases)
    {
        regular = Load(atlases.Regular);
        bold = Load(atlases.Bold);
    }

    private static Font[] Load(FontAtlases.Face[] faces)
    {
        var fonts = new Font[faces.Length];
        for (int i = 0; i < faces.Length; i++) fonts[i] = Load(faces[i]);
        return fonts;
    }

    private static Font Load(FontAtlases.Face face)
    {
        // A font file raylib could not read gives its default font, as LoadFontEx does.
        if (face.Glyphs == null)
        {
            var fallback = Raylib.GetFontDefault();
            Raylib.SetTextureFilter(fallback.Texture, TextureFilter.Bilinear);
            return fallback;
        }
        var texture = Raylib.LoadTextureFromImage(face.Atlas);
        Raylib.UnloadImage(face.Atlas);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return new Font
        {
            BaseSize = face.Size,
            GlyphCount = face.GlyphCount,
            GlyphPadding = FontAtlases.GlyphPadding,
            Texture = texture,
            Recs = face.Recs,
            Glyphs = face.Glyphs,
        };
    }

    private Font Pick(float size, bool isBold) => (isBold ? bold : regular)[SizeIndex(size)];

    /// <summary>Which of <see cref="Sizes"/> draws text of this size: the smallest that is not much smaller.</summary>
    internal static int SizeIndex(float size)
    {
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= size * 0.95f) return i;
        return Sizes.Length - 1;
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

    internal static float Spacing(float size) => size * 0.02f;

    public void Dispose()
    {
        foreach (var f in regular) Raylib.UnloadFont(f);
        foreach (var f in bold) Raylib.UnloadFont(f);
    }
}
