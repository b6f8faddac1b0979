using System.Globalization;
using Electoral.Engine;
using Electoral.Packages;

namespace Electoral.Game;

/// <summary>
/// Under the pointer, a region's card: its full name, its votes on this map and who holds it, with the region's
/// outline highlighted. No card while a button is held (a drag or a press), while the pointer is over the interface
/// or while a panel is open.
/// </summary>
public sealed class HoverCard : Component
{
    private clickit? shown;
    private string holder = "";
    private System.Numerics.Vector2 lastPointer = new(float.NaN, float.NaN);
    private bool wasFree;
    private (System.Numerics.Vector3, float, float, int, int) lastView;
    private Material? outlineBefore;

    public SceneObject? Card { get; set; }

    public UiLabel? Title { get; set; }

    public UiLabel? Details { get; set; }

    public Material? Highlight { get; set; }

    /// <summary>On the prediction map: the prediction, whose rating and chance of a region the card adds.</summary>
    public Func<PredictionMap>? Prediction { get; set; }

    /// <summary>The line with the region's rating and the Democrat's chance; the card grows by it when it shows.</summary>
    public UiLabel? Forecast { get; set; }

    private PredictionMap? predictionShown;

    /// <summary>The region with the keyboard focus: its card shows whatever the pointer does.</summary>
    public Func<clickit?>? Focused { get; set; }

    /// <summary>True while a panel or popup covers the map.</summary>
    public Func<bool> PanelOpen { get; set; } = () => false;

    /// <summary>The region the card shows, if any.</summary>
    public string? Region => shown?.Key;

    protected override void OnFrame()
    {
        var pointer = Input.PointerPosition;
        // A new window size moves the map under the pointer as a moved camera does.
        var view = CardPlace.View(Scene, Input);
        bool moved = pointer != lastPointer || view != lastView;
        lastView = view;
        bool blocked = Input.PrimaryHeld || Input.TouchCount > 0 || PanelOpen();
        // The ray is cast again only when the pointer or the view moved (or the pointer was freed): an idle frame
        // costs next to nothing.
        clickit? tile;
        var focused = PanelOpen() ? null : Focused?.Invoke();
        if (focused is not null) tile = focused;
        else if (blocked) tile = null;
        else if (!moved && wasFree) tile = shown;
        else tile = Runtime.TopmostUi(pointer) is not null ? null : TileUnderPointer();
        lastPointer = pointer;
        wasFree = !blocked && focused is null;
        if (!ReferenceEquals(tile, shown) || (tile?.Key is { } key && (HolderWord(key) != holder || !ReferenceEquals(Prediction?.Invoke(), predictionShown))))
            Show(tile);
        if (tile is not null && Card?.Get<UiRect>() is { Canvas: { } canvas } rect)
        {
            // Beside the pointer; the focused region's card beside the region's label point, as if the pointer were there.
            var from = focused is not null && Scene.MainCamera is { } cam && cam.WorldToScreen(focused.Object.Position, out var label) ? label : pointer;
            CardPlace.Beside(rect, canvas, from, Input);
        }
    }

    private clickit? TileUnderPointer()
    {
        if (Scene.MainCamera is not { Alive: true } camera) return null;
        var hit = Physics.Raycast(Scene, camera.ScreenPointToRay(Input.PointerPosition));
        for (var o = hit?.Object; o is not null; o = o.Parent)
            if (o.Get<clickit>() is { } tile) return tile;
        return null;
    }

    private void Show(clickit? tile)
    {
        if (shown?.Object.Get<Renderer>() is { } before) before.OutlineMaterial = outlineBefore;
        shown = tile;
        Card?.SetActive(tile is not null);
        if (tile?.Key is not { } key) return;
        if (tile.Object.Get<Renderer>() is { } renderer)
        {
            outlineBefore = renderer.OutlineMaterial;
            renderer.OutlineMaterial = Highlight ?? outlineBefore;
        }
        var words = Runtime.Service<Localisation>();
        if (Title is not null) Title.Text = RegionNames.Of(key, words.Language, words.Text("district_name"));
        if (Details is not null)
            Details.Text = words.Count("hover_details", ElectoralCollege.VotesOf(key) ?? 0, words.Text(holder = HolderWord(key)));
        predictionShown = Prediction?.Invoke();
        var line = predictionShown is { } map && PredictionMap.IsRegion(key) ? ForecastLine(map, key, words) : null;
        if (Forecast is not null)
        {
            Forecast.Text = line ?? "";
            Forecast.Object.SetActive(line is not null);
        }
        if (Card?.Get<UiRect>() is { } rect) rect.Size = rect.Size with { Y = line is null ? 58 : 80 };
    }

    /// <summary>"Lean Republican · 25 %": the region's rating and the Democrat's chance; null when it has neither.</summary>
    internal static string? ForecastLine(PredictionMap map, string key, Localisation words)
    {
        var rating = map.RatingOf(key);
        var exact = map.ExactProbabilityOf(key);
        if (rating is null && exact is null) return null;
        var chance = string.Format(CultureInfo.InvariantCulture, words.Text("hover_chance"), ForecastPanel.Percent(map.ProbabilityOf(key) ?? 0.5, words.Language));
        return rating is { } r ? words.Text(MapScene.RatingWord(r) + "_long") + " · " + chance : chance;
    }

    private static string HolderWord(string key) =>
        ElectoralCollege.selectedStatesBlue.Contains(key) ? "held_democrat"
        : ElectoralCollege.selectedStatesRed.Contains(key) ? "held_republican"
        : ElectoralCollege.selectedStatesGrey.Contains(key) ? "held_third_party"
        : "held_nobody";
}
