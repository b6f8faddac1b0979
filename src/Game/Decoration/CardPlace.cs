using System.Numerics;
using Electoral.Engine;

namespace Electoral.Game;

/// <summary>What the map's hover cards share: when the map moved under a still pointer, and where the card goes.</summary>
internal static class CardPlace
{
    /// <summary>The camera and the window a region under the pointer depends on: when it changes, the map moved.</summary>
    public static (Vector3, float, float, int, int) View(Scene scene, InputState input) =>
        scene.MainCamera is { } camera ? (camera.Position, camera.FieldOfView, camera.OrthographicSize, input.ScreenWidth, input.ScreenHeight) : default;

    /// <summary>The card beside a point of the screen (below and right of it, in the canvas's units), kept inside the window.</summary>
    public static void Beside(UiRect card, Canvas canvas, Vector2 point, InputState input)
    {
        var scale = canvas.ScaleFactor;
        var at = point / scale + new Vector2(18, 18);
        card.Offset = new Vector2(
            Math.Min(at.X, input.ScreenWidth / scale - card.Size.X - 8),
            Math.Min(at.Y, input.ScreenHeight / scale - card.Size.Y - 8));
    }
}
