using System.Numerics;
using Electoral.Engine;

namespace Electoral.Game;

/// <summary>
/// The keyboard focus of a map. Tab and Shift+Tab walk one cycle: every region in the map's order (north to south in
/// bands, west to east, districts after their state), then every button of the window in reading order, then the
/// regions again. Ctrl with an arrow key moves among the regions only (Right and Down forwards, Left and Up back), so
/// the plain arrows still pan. Enter or Space on a region completes a double press on its tile; on a button it
/// presses it. While a popup covers the map, Tab walks the buttons of the topmost popup. A ring shows the focus; Esc
/// leaves it (after the open panels are closed), and so does a press of the mouse.
/// </summary>
public sealed class KeyboardFocus : Component
{
    private int regionIndex = -1;
    private int lastRegion = -1;
    private UiButton? button;
    private readonly List<UiButton> buttons = new();

    /// <summary>The tiles in the order the keyboard walks them.</summary>
    public IReadOnlyList<clickit> Regions { get; set; } = [];

    /// <summary>The popup canvas: while a popup covers the map only its buttons take the focus.</summary>
    public SceneObject? Popups { get; set; }

    /// <summary>The ring over the map and the interface of the main canvas.</summary>
    public UiRect? Ring { get; set; }

    /// <summary>The ring over a popup's buttons, on the popup canvas.</summary>
    public UiRect? PopupRing { get; set; }

    /// <summary>The hover card, which tells of the focused region beside its ring and so is drawn over the ring.</summary>
    public SceneObject? HoverCard { get; set; }

    /// <summary>The focused region's tile, if a region has the focus.</summary>
    public clickit? Region => regionIndex >= 0 && regionIndex < Regions.Count ? Regions[regionIndex] : null;

    /// <summary>The focused button, if a button has the focus.</summary>
    public UiButton? Button => button;

    /// <summary>The focused region, while no popup covers it (the hover card shows it).</summary>
    public clickit? ShownRegion => OpenPopups.Any(Popups) ? null : Region;

    /// <summary>
    /// Esc with nothing open: leaves the focus; false when there was none. A region keeps the focus under a popup (its
    /// ring hidden) until Esc, a press of the mouse or a button of the popup takes it.
    /// </summary>
    public bool Leave()
    {
        if (Region is null && button is null) return false;
        Clear();
        ShowRing();
        return true;
    }

    /// <summary>True while a button has the focus and Enter is for it (a text field then leaves Enter alone).</summary>
    public bool TakesEnter => button is not null;

    protected override void OnStart() => TellTextFields();

    /// <summary>A text field leaves Enter to the focused button (fields of rows made later are told when Tab gets there).</summary>
    private void TellTextFields()
    {
        foreach (var field in Scene.FindAll<TextField>())
            field.EnterTakenElsewhere ??= () => TakesEnter;
    }

    protected override void OnFrame()
    {
        if (Input.PrimaryDown && (Region is not null || button is not null)) Clear();
        bool covered = OpenPopups.Any(Popups);
        var scope = covered ? TopPopup() : null;
        // A button that went away (its panel closed) or a region under a popup loses the focus.
        if (button is not null && (!Usable(button) || (covered && !Within(button.Object, scope)))) button = null;

        var strokes = Input.Strokes;
        for (int i = 0; i < strokes.Count; i++)
        {
            var s = strokes[i];
            if ((s.Modifiers & KeyModifiers.Alt) != 0) continue;
            switch (s.Key)
            {
                case Key.Tab when !s.Control:
                    Step(s.Shift ? -1 : 1, scope, covered);
                    break;
                case Key.Right or Key.Down when s.Control && !covered:
                    StepRegion(1);
                    break;
                case Key.Left or Key.Up when s.Control && !covered:
                    StepRegion(-1);
                    break;
                case Key.Enter when !s.Repeat:
                    Act(covered, space: false);
                    break;
                case Key.Space when !s.Repeat:
                    Act(covered, space: true);
                    break;
            }
        }
        ShowRing();
    }

    private void Clear()
    {
        if (Region is not null) lastRegion = regionIndex;
        regionIndex = -1;
        button = null;
    }

    /// <summary>One step of the Tab cycle: the regions, then the buttons (inside a popup: its buttons only).</summary>
    private void Step(int direction, SceneObject? scope, bool covered)
    {
        CollectButtons(scope);
        if (covered) TellTextFields();
        int regions = covered ? 0 : Regions.Count;
        int total = regions + buttons.Count;
        if (total == 0) return;
        int at = Region is not null && !covered ? regionIndex : button is not null ? buttons.IndexOf(button) : -1;
        if (button is not null && at >= 0) at += regions;
        int next;
        if (at >= 0) next = ((at + direction) % total + total) % total;
        // Without a focus the walk starts again where it was left, else at the start (Shift+Tab: at the end).
        else if (!covered && lastRegion >= 0 && lastRegion < regions) next = lastRegion;
        else next = direction > 0 ? 0 : total - 1;
        Focus(next, regions);
    }

    private void Focus(int index, int regions)
    {
        if (index < regions)
        {
            regionIndex = index;
            button = null;
        }
        else
        {
            if (Region is not null) lastRegion = regionIndex;
            regionIndex = -1;
            button = buttons[index - regions];
        }
    }

    private void StepRegion(int direction)
    {
        int n = Regions.Count;
        if (n == 0) return;
        int at = Region is not null ? regionIndex : lastRegion;
        button = null;
        regionIndex = at < 0 ? (direction > 0 ? 0 : n - 1) : ((at + direction) % n + n) % n;
    }

    /// <summary>Enter or Space: a double press on the focused region, or a press of the focused button.</summary>
    private void Act(bool covered, bool space)
    {
        if (button is not null)
        {
            // Space in a panel with a text field is a typed space.
            if (space && covered && TopPopup() is { } popup && HasTextField(popup)) return;
            if (button.Interactable && Usable(button)) button.OnClick?.Invoke();
            // A button that closed its panel (or hid itself) keeps no focus.
            if (!Usable(button)) button = null;
            return;
        }
        if (!covered && Region is { } tile) tile.PressFromKeyboard();
    }

    private static bool HasTextField(SceneObject root)
    {
        if (root.ActiveSelf && root.Get<TextField>() is not null) return true;
        foreach (var child in root.Children)
            if (HasTextField(child)) return true;
        return false;
    }

    /// <summary>Every button that can be pressed now, in reading order (rows from the top, left to right in a row).</summary>
    private void CollectButtons(SceneObject? scope)
    {
        buttons.Clear();
        foreach (var candidate in Scene.FindAll<UiButton>())
            if (Usable(candidate) && (scope is null || Within(candidate.Object, scope))) buttons.Add(candidate);
        float row = 12 * Scale();
        buttons.Sort((a, b) =>
        {
            var ra = a.Object.GetRequired<UiRect>().ScreenRect;
            var rb = b.Object.GetRequired<UiRect>().ScreenRect;
            int byRow = MathF.Floor(ra.Center.Y / row).CompareTo(MathF.Floor(rb.Center.Y / row));
            return byRow != 0 ? byRow : ra.X.CompareTo(rb.X);
        });
    }

    private float Scale() => Ring?.Canvas?.ScaleFactor ?? 1f;

    private static bool Usable(UiButton b) =>
        b.Alive && b.Object.ActiveInHierarchy && b.Interactable && b.OnClick is not null && b.Object.Get<UiRect>() is { } r && r.ScreenRect.Width > 1;

    private static bool Within(SceneObject o, SceneObject? scope)
    {
        if (scope is null) return true;
        for (var node = o; node is not null; node = node.Parent)
            if (ReferenceEquals(node, scope)) return true;
        return false;
    }

    /// <summary>The topmost popup that covers the map (the last one open on the popup canvas).</summary>
    private SceneObject? TopPopup()
    {
        if (Popups is null) return null;
        var children = Popups.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var o = children[i];
            if (o.ActiveSelf && o.Get<UiRect>() is { Stretch: true } && o.Get<UiImage>() is { BlocksPresses: true }) return o;
        }
        return null;
    }

    /// <summary>Puts the ring around the focused region or button, on the canvas where it is seen.</summary>
    private void ShowRing()
    {
        Rect? onMap = null, onPopup = null;
        if (button?.Object.Get<UiRect>() is { } rect)
        {
            if (Within(button.Object, Popups)) onPopup = rect.ScreenRect;
            else onMap = rect.ScreenRect;
        }
        else if (ShownRegion is { } tile && RegionRect(tile) is { } r) onMap = r;
        Place(Ring, onMap);
        Place(PopupRing, onPopup);
        if (onMap is not null && HoverCard is { } card && ReferenceEquals(card.Parent, Ring?.Object.Parent)) card.SetAsLastSibling();
    }

    private static void Place(UiRect? ring, Rect? around)
    {
        if (ring is null) return;
        if (around is not { } r)
        {
            if (ring.Object.ActiveSelf) ring.Object.SetActive(false);
            return;
        }
        float scale = ring.Canvas?.ScaleFactor ?? 1f;
        const float Margin = 4, Least = 16;
        var size = new Vector2(MathF.Max(r.Width / scale + 2 * Margin, Least), MathF.Max(r.Height / scale + 2 * Margin, Least));
        var centre = r.Center / scale;
        ring.Offset = centre - size / 2;
        ring.Size = size;
        if (!ring.Object.ActiveSelf) ring.Object.SetActive(true);
        ring.Object.SetAsLastSibling();
    }

    /// <summary>The region's shape on the screen, through the map camera.</summary>
    private Rect? RegionRect(clickit tile)
    {
        if (Scene.MainCamera is not { Alive: true } camera || tile.Object.Get<Renderer>() is not { Mesh: { } mesh }) return null;
        var b = mesh.Bounds;
        var at = tile.Object.Position;
        Span<Vector2> corners = stackalloc Vector2[4];
        int n = 0;
        foreach (var (x, y) in new[] { (b.X, b.Y), (b.Right, b.Y), (b.X, b.Bottom), (b.Right, b.Bottom) })
            if (camera.WorldToScreen(new Vector3(at.X + x, at.Y + y, at.Z), out var s)) corners[n++] = s;
        return n == 0 ? null : Rect.Enclosing(corners[..n]);
    }
}
