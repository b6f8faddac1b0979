namespace Electoral.Engine;

/// <summary>
/// Offers Esc to the scene's <see cref="IBackHandler"/> components: those on canvas elements first, topmost first
/// (higher canvases first, later siblings before earlier ones, children before their parent, as presses are taken),
/// then those on the other objects in the order they were added.
/// </summary>
internal sealed class BackDispatch
{
    // Scratch, emptied after every use so the runtime never keeps an ended scene's canvases alive.
    private readonly List<Canvas> canvases = new();

    /// <summary>True when a component took the Esc.</summary>
    public bool Offer(Scene scene)
    {
        CanvasOrder.TopFirst(scene, canvases);
        try
        {
            foreach (var canvas in canvases)
                if (OfferTree(scene, canvas.Object)) return true;
        }
        finally { canvases.Clear(); }

        var all = scene.AllComponents;

        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not IBackHandler handler || !Ready(all[i]) || !all[i].Object.ActiveInHierarchy) continue;
            if (UnderCanvas(all[i].Object)) continue;
            if (Offer(scene, all[i], handler)) return true;
        }
        return false;
    }

    private static bool OfferTree(Scene scene, SceneObject node)
    {
        if (!node.ActiveSelf) return false;
        var children = node.Children;
        for (int i = children.Count - 1; i >= 0; i--)
            if (OfferTree(scene, children[i])) return true;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IBackHandler handler && Ready(comps[i]) && Offer(scene, comps[i], handler)) return true;
        return false;
    }

    private static bool Offer(Scene scene, Component component, IBackHandler handler)
    {
        try { return handler.OnBack(); }
        catch (Exception e)
        {
            scene.Runtime.Log.Error($"{component.GetType().Name} on {component.Object.Name} failed on Esc: {e}");
            return true;
        }
    }

    private static bool Ready(Component c) => c.Started && c.Alive;

    private static bool UnderCanvas(SceneObject o)
    {
        for (var node = o; node is not null; node = node.Parent)
            if (node.Get<Canvas>() is not null) return true;
        return false;
    }
}
