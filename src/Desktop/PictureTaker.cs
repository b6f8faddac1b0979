using Electoral.Engine;
using Raylib_cs;

namespace Electoral.Desktop;

/// <summary>
/// Takes the pictures the scene asked for: the map and its canvases drawn off-screen at twice the window's size,
/// in the picture-only layout (the named interface parts left out, the picture's own parts shown), written as PNG.
/// </summary>
internal sealed class PictureTaker(Runtime runtime, Action<Scene> draw)
{
    public void TakePending(Scene? scene)
    {
        while (runtime.Pictures.TryTake(out var request))
        {
            string? problem;
            try
            {
                problem = scene is null ? "there is no map to picture" : Take(scene, request);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                problem = e.Message;
            }
            request.Completion(problem);
        }
    }

    private string? Take(Scene scene, PictureRequest request)
    {
        var input = runtime.Input;
        int width = input.ScreenWidth * 2, height = input.ScreenHeight * 2;
        var layout = PictureLayout.Enter(scene, request.Hidden);
        var pointer = input.PointerPosition;
        var target = Raylib.LoadRenderTexture(width, height);
        try
        {
            // The layout follows the picture's size while it is drawn; the pointer is kept off it (no hover colours).
            (input.ScreenWidth, input.ScreenHeight) = (width, height);
            input.PointerPosition = new System.Numerics.Vector2(-1000, -1000);
            Raylib.BeginTextureMode(target);
            draw(scene);
            Raylib.EndTextureMode();
        }
        finally
        {
            (input.ScreenWidth, input.ScreenHeight) = (width / 2, height / 2);
            input.PointerPosition = pointer;
            layout.Dispose();
        }
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        Raylib.ImageFlipVertical(ref image);
        var full = Path.GetFullPath(request.Path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        bool written = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        return written ? null : $"{full} could not be written";
    }
}
