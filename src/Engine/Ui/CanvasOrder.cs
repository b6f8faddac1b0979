namespace Electoral.Engine;

/// <summary>The order in which a scene's canvases take the pointer and Esc: the active ones, highest sort order first.</summary>
internal static class CanvasOrder
{
    /// <summary>Fills <paramref name="into"/> (cleared first) without allocating once it has grown to the scene's canvases.</summary>
    public static void TopFirst(Scene scene, List<Canvas> into)
    {
        into.Clear();
        var all = scene.OfKind<Canvas>();
        for (int i = 0; i < all.Count; i++)
            if (all[i] is { Alive: true } c && c.Object.ActiveInHierarchy) into.Add(c);
        into.Sort(static (a, b) => b.SortOrder.CompareTo(a.SortOrder));
    }
}
