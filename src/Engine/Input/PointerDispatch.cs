namespace Electoral.Engine;

/// <summary>Routes a press of the primary button: to the topmost canvas element under the pointer, else to the collider hit by the main camera's ray.</summary>
internal sealed class PointerDispatch
{
    // Scratch lists, emptied after every use so the runtime never keeps an ended scene's objects alive.
    private readonly List<Canvas> canvases = new();
    private readonly List<IOutsidePressTarget> closers = new();

    public void Press(Scene scene, InputState input)
    {
        if (ClosedByOutsidePress(scene, input.PointerPosition))
        {
            input.PressOnUi = true;
            return;
        }
        var ui = TopmostUi(scene, input.PointerPosition);
        input.PressOnUi = ui is not null;
        if (ui is not null)
        {
            ui.Get<UiButton>()?.Click();
            return;
        }
        if (scene.MainCamera is not { Alive: true } camera) return;
        var hit = Physics.Raycast(scene, camera.ScreenPointToRay(input.PointerPosition));
        if (hit is null) return;
        var comps = hit.Object.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Started || !c.Alive) continue;
            try { c.RunPress(); }
            catch (Exception e) { scene.Runtime.Log.Error($"{c.GetType().Name} on {c.Object.Name} failed in press: {e}"); }
        }
    }

    /// <summary>Whether an open component that closes on a press outside it took this press.</summary>
    private bool ClosedByOutsidePress(Scene scene, System.Numerics.Vector2 point)
    {
        closers.AddRange(scene.OfKind<IOutsidePressTarget>());
        try
        {
            foreach (var closer in closers)
            {
                if (closer is Component { Alive: true, Started: true } c && c.Object.ActiveInHierarchy && closer.TakeOutsidePress(point))
                    return true;
            }
            return false;
        }
        finally { closers.Clear(); }
    }

    /// <summary>The element that takes a press at this point, or null when the press reaches the map.</summary>
    public SceneObject? TopmostUi(Scene scene, System.Numerics.Vector2 point)
    {
        CanvasOrder.TopFirst(scene, canvases);
        try
        {
            foreach (var canvas in canvases)
            {
                var hit = Search(canvas.Object, point);
                if (hit is not null) return hit;
            }
            return null;
        }
        finally { canvases.Clear(); }
    }

    private static SceneObject? Search(SceneObject node, System.Numerics.Vector2 point)
    {
        if (!node.ActiveSelf) return null;
        if (node.Group is { BlocksPointer: false }) return null;
        var children = node.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = Search(children[i], point);
            if (hit is not null) return hit;
        }
        if (node.Rect is not { } rect || !rect.ContainsScreenPoint(point)) return null;
        if (node.Get<UiButton>() is not null) return node;
        if (node.Get<UiImage>() is { BlocksPresses: true }) return node;
        if (node.Get<IPointerTarget>() is not null) return node;
        return null;
    }
}
