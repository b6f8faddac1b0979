using System.Numerics;
using System.Runtime.InteropServices;
using Electoral.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Electoral.Desktop;

/// <summary>
/// Draws the map labels and the interface from a cached picture while they stay the same. Once a frame's list of
/// drawing calls equals the last frame's, the list is drawn into the window's own (multisampled) back buffer twice,
/// over white and over black, and both are copied out: over black is what the list adds to any background, white
/// minus black how much of the background shows through. Together they make one picture with premultiplied alpha,
/// and later frames with the same list draw the map and that picture over it: the same pixels, smoothed edges
/// included, as drawing the list itself. A list that changes from frame to frame (a pan, an animation) is drawn
/// directly, so it costs no more than without the cache.
/// </summary>
internal sealed unsafe class LayerCache : IDisposable
{
    private const int GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlFramebuffer = 0x8D40;
    private const int GlMultisample = 0x809D;
    private const int GlColorBufferBit = 0x4000, GlNearest = 0x2600, GlRgba = 0x1908, GlUnsignedByte = 0x1401;

    private readonly DrawList cached = new();
    private readonly DrawList previous = new();
    private readonly GlCalls? gl;
    private readonly Logger log;
    private readonly Shader combine;
    private readonly Shader flat;
    private readonly int overWhite;
    private RenderTexture2D picture;
    private RenderTexture2D bandOverBlack;
    private RenderTexture2D bandOverWhite;
    private bool valid;

    /// <summary>The screen in square tiles, row by row, each marked by what the cached picture does there.</summary>
    private const int Tile = 16;
    private TileCover[] tiles = [];
    private uint[] solid = [];
    private int columns;
    private uint[] band = [];

    private enum TileCover : byte
    {
        /// <summary>Nothing drawn: the map shows as it is.</summary>
        Clear,

        /// <summary>Partly covered: the picture is blended over the map.</summary>
        Partial,

        /// <summary>Covered everywhere: the picture replaces the map.</summary>
        Opaque,

        /// <summary>Covered everywhere in one colour (the inside of a panel): filled with it, no picture read.</summary>
        Solid,
    }

    /// <summary>Over black and over white as one picture: its colour over black, its alpha one minus what shows through.</summary>
    private const string CombineShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D overWhite;
        out vec4 finalColor;
        void main()
        {
            vec3 black = texture(texture0, fragTexCoord).rgb;
            vec3 white = texture(overWhite, fragTexCoord).rgb;
            vec3 through = white - black;
            finalColor = vec4(black, 1.0 - (through.r + through.g + through.b) / 3.0);
        }
        """;

    /// <summary>The vertices' colour as it is: the solid tiles need no texture read.</summary>
    private const string FlatShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    public LayerCache(bool enabled, Logger log)
    {
        this.log = log;
        gl = enabled ? GlCalls.Find() : null;
        if (gl is not null)
        {
            combine = Raylib.LoadShaderFromMemory(null, CombineShader);
            flat = Raylib.LoadShaderFromMemory(null, FlatShader);
            if (combine.Id == Rlgl.GetShaderIdDefault() || flat.Id == Rlgl.GetShaderIdDefault()) gl = null;
            else overWhite = Raylib.GetShaderLocation(combine, "overWhite");
        }
        Enabled = gl is not null;
        if (enabled && gl is null) log.Info("The map labels and the interface are drawn every frame: the driver cannot copy the window into a texture");
    }

    /// <summary>Off when asked, or when the driver lacks the framebuffer copy.</summary>
    public bool Enabled { get; }

    private bool everUsed;

    private bool Hit(DrawList list, int width, int height) =>
        valid && picture.Texture.Width == width && picture.Texture.Height == height && list.SameAs(cached);

    /// <summary>
    /// Called at the start of a frame's drawing, before anything else is drawn: when <paramref name="list"/> has
    /// stayed the same since the last frame and the cache does not hold it yet, draws it into the picture.
    /// </summary>
    public void Prepare(DrawList list, IDrawBackend backend, int width, int height, bool effectsLive)
    {
        if (!Enabled || effectsLive || width <= 0 || height <= 0 || Hit(list, width, height) || !list.SameAs(previous)) return;
        if (picture.Id == 0 || picture.Texture.Width != width || picture.Texture.Height != height)
        {
            Unload();
            picture = GlExtras.ColourTarget(width, height, "the interface's");
            bandOverBlack = GlExtras.ColourTarget(width, Tile, "the interface's");
            bandOverWhite = GlExtras.ColourTarget(width, Tile, "the interface's");
        }
        // Over white into the picture, then over black left in the back buffer.
        DrawOver(list, backend, Color.White);
        Copy(0, picture.Id, 0, 0, width, height, 0);
        DrawOver(list, backend, Color.Black);

        columns = (width + Tile - 1) / Tile;
        int rows = (height + Tile - 1) / Tile;
        if (tiles.Length != columns * rows)
        {
            tiles = new TileCover[columns * rows];
            solid = new uint[columns * rows];
        }
        for (int ty = 0; ty < rows; ty++)
        {
            int y = ty * Tile, h = Math.Min(height, y + Tile) - y;
            // Framebuffers count rows from the bottom of the window.
            int glY = height - y - h;
            Copy(picture.Id, bandOverWhite.Id, 0, glY, width, h, 0);
            Copy(0, bandOverBlack.Id, 0, glY, width, h, 0);
            Raylib.BeginTextureMode(picture);
            Rlgl.DisableColorBlend();
            Raylib.BeginShaderMode(combine);
            Raylib.SetShaderValueTexture(combine, overWhite, bandOverWhite.Texture);
            Raylib.DrawTextureRec(bandOverBlack.Texture, new Rectangle(0, 0, width, -h), new Vector2(0, y), Color.White);
            Raylib.EndShaderMode();
            Rlgl.EnableColorBlend();
            Raylib.EndTextureMode();
            Classify(ty, glY, width, h);
        }
        cached.CopyFrom(list);
        valid = true;
        if (!everUsed) log.Info("The map labels and the interface are drawn from a cached picture while they stay the same");
        everUsed = true;
    }

    private static void DrawOver(DrawList list, IDrawBackend backend, Color background)
    {
        Raylib.ClearBackground(background);
        list.Execute(backend, 0, list.Count);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Copies rows from one framebuffer to another (0 is the window's, whose samples are resolved on the way).</summary>
    private void Copy(uint from, uint to, int x, int y, int width, int height, int toY)
    {
        gl!.BindFramebuffer(GlReadFramebuffer, from);
        gl.BindFramebuffer(GlDrawFramebuffer, to);
        gl.BlitFramebuffer(x, y, x + width, y + height, x, toY, x + width, toY + height, GlColorBufferBit, GlNearest);
        gl.BindFramebuffer(GlFramebuffer, 0);
    }

    /// <summary>
    /// Draws <paramref name="list"/> over the map: from the cache when it holds this list, else directly.
    /// <paramref name="effects"/> draws the particle effects at the list's mark.
    /// </summary>
    public void Draw(DrawList list, IDrawBackend backend, int width, int height, bool effectsLive, Action effects)
    {
        if (Enabled && !effectsLive && Hit(list, width, height))
        {
            // The tiles lie on whole pixels, so every sample of a pixel gets the same colour either way; without
            // multisampling the driver fills them much faster.
            Rlgl.DrawRenderBatchActive();
            gl!.Disable(GlMultisample);
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            DrawTiles(picture.Texture, width, height, TileCover.Partial);
            Raylib.EndBlendMode();
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            DrawTiles(picture.Texture, width, height, TileCover.Opaque);
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginShaderMode(flat);
            DrawSolidTiles(width, height);
            Raylib.EndShaderMode();
            Rlgl.EnableColorBlend();
            gl.Enable(GlMultisample);
        }
        else
        {
            list.Execute(backend, effects);
        }
        previous.CopyFrom(list);
    }

    /// <summary>Draws the marked tiles of <paramref name="texture"/> where they belong, a run of a row as one quad.</summary>
    private void DrawTiles(Texture2D texture, int width, int height, TileCover cover)
    {
        int rows = tiles.Length / columns;
        for (int ty = 0; ty < rows; ty++)
        {
            int tx = 0;
            while (tx < columns)
            {
                if (tiles[ty * columns + tx] != cover) { tx++; continue; }
                int start = tx;
                while (tx < columns && tiles[ty * columns + tx] == cover) tx++;
                float x = start * Tile, y = ty * Tile;
                float w = Math.Min(tx * Tile, width) - x, h = Math.Min(y + Tile, height) - y;
                // The textures hold the picture bottom row first: a negative height turns it the right way up.
                var source = new Rectangle(x, height - y - h, w, -h);
                Raylib.DrawTextureRec(texture, source, new Vector2(x, y), Color.White);
            }
        }
    }

    /// <summary>Fills the solid tiles with their colours, a run of a row in one colour as one rectangle.</summary>
    private void DrawSolidTiles(int width, int height)
    {
        int rows = tiles.Length / columns;
        for (int ty = 0; ty < rows; ty++)
        {
            int tx = 0;
            while (tx < columns)
            {
                int at = ty * columns + tx;
                if (tiles[at] != TileCover.Solid) { tx++; continue; }
                int start = tx;
                uint colour = solid[at];
                while (tx < columns && tiles[ty * columns + tx] == TileCover.Solid && solid[ty * columns + tx] == colour) tx++;
                int x = start * Tile, y = ty * Tile;
                int w = Math.Min(tx * Tile, width) - x, h = Math.Min(y + Tile, height) - y;
                // Read back as bytes red, green, blue, alpha: the lowest byte is red.
                var c = new Color((byte)colour, (byte)(colour >> 8), (byte)(colour >> 16), (byte)255);
                Raylib.DrawRectangle(x, y, w, h, c);
            }
        }
    }

    /// <summary>Reads back a row of tiles of the picture and marks each tile clear, partly covered or opaque by its alpha.</summary>
    private void Classify(int ty, int glY, int width, int height)
    {
        if (band.Length < width * Tile) band = new uint[width * Tile];
        gl!.BindFramebuffer(GlReadFramebuffer, picture.Id);
        fixed (uint* p = band) gl.ReadPixels(0, glY, width, height, GlRgba, GlUnsignedByte, p);
        gl.BindFramebuffer(GlFramebuffer, 0);
        for (int tx = 0; tx < columns; tx++)
        {
            int x0 = tx * Tile, x1 = Math.Min(width, x0 + Tile);
            bool allClear = true, allOpaque = true, allSame = true;
            uint first = band[x0];
            for (int y = 0; y < height && (allClear || allOpaque); y++)
            {
                foreach (uint pixel in band.AsSpan(y * width + x0, x1 - x0))
                {
                    uint alpha = pixel >> 24;
                    allClear &= alpha == 0;
                    allOpaque &= alpha == 255;
                    allSame &= pixel == first;
                }
            }
            tiles[ty * columns + tx] = allClear ? TileCover.Clear : allOpaque ? (allSame ? TileCover.Solid : TileCover.Opaque) : TileCover.Partial;
            solid[ty * columns + tx] = first;
        }
    }

    /// <summary>Forgets the pictures (a new scene's first frames are drawn directly).</summary>
    public void Invalidate() => valid = false;

    private void Unload()
    {
        foreach (var t in new[] { picture, bandOverBlack, bandOverWhite })
            if (t.Id != 0) Raylib.UnloadRenderTexture(t);
        picture = bandOverBlack = bandOverWhite = default;
        valid = false;
    }

    public void Dispose()
    {
        Unload();
        if (combine.Id != 0 && Enabled) Raylib.UnloadShader(combine);
        if (flat.Id != 0 && Enabled) Raylib.UnloadShader(flat);
    }
}
