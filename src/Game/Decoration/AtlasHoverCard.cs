using System.Numerics;
using Electoral.Engine;
using Electoral.Packages;

namespace Electoral.Game;

/// <summary>
/// Under the pointer on an early election's map, a region's card: its name and how its electors voted (the counts of
/// a split state, a state not yet a state, one that did not vote and why, one counted within another), with its
/// outline highlighted. No card while a button is held, over the interface or while a panel is open.
/// </summary>
public sealed class AtlasHoverCard : Component, ILocalisable
{
    /// <summary>Characters to a line of the card.</summary>
    private const int LineWidth = 46;

    private const float LineHeight = 19;

    /// <summary>The card's most lines: a state's electors, each candidate's count and its notes.</summary>
    public const int MostLines = 14;

    private AtlasTile? shown;
    private Vector2 lastPointer = new(float.NaN, float.NaN);
    private bool wasFree;
    private (Vector3, float, float, int, int) lastView;
    private Material? outlineBefore;

    public required AtlasYear Record { get; init; }

    public SceneObject? Card { get; init; }

    public UiLabel? Title { get; init; }

    /// <summary>The card's lines, top to bottom; those not needed are hidden.</summary>
    public IReadOnlyList<UiLabel> Lines { get; init; } = [];

    public Material? Highlight { get; init; }

    public Func<bool> PanelOpen { get; init; } = () => false;

    /// <summary>The region the card shows, if any.</summary>
    public string? Region => shown?.Key;

    protected override void OnFrame()
    {
        var pointer = Input.PointerPosition;
        var view = CardPlace.View(Scene, Input);
        bool moved = pointer != lastPointer || view != lastView;
        lastView = view;
        bool blocked = Input.PrimaryHeld || Input.TouchCount > 0 || PanelOpen();
        AtlasTile? tile;
        if (blocked) tile = null;
        else if (!moved && wasFree) tile = shown;
        else tile = Runtime.TopmostUi(pointer) is not null ? null : TileUnderPointer();
        lastPointer = pointer;
        wasFree = !blocked;
        if (!ReferenceEquals(tile, shown)) Show(tile);
        if (tile is not null && Card?.Get<UiRect>() is { Canvas: { } canvas } rect) CardPlace.Beside(rect, canvas, pointer, Input);
    }

    public void Refresh() => Show(shown);

    private AtlasTile? TileUnderPointer()
    {
        if (Scene.MainCamera is not { Alive: true } camera) return null;
        var hit = Physics.Raycast(Scene, camera.ScreenPointToRay(Input.PointerPosition));
        for (var o = hit?.Object; o is not null; o = o.Parent)
            if (o.Get<AtlasTile>() is { } tile) return tile;
        return null;
    }

    private void Show(AtlasTile? tile)
    {
        if (!ReferenceEquals(tile, shown) && shown?.Object.Get<Renderer>() is { } before) before.OutlineMaterial = outlineBefore;
        if (!ReferenceEquals(tile, shown) && tile?.Object.Get<Renderer>() is { } renderer)
        {
            outlineBefore = renderer.OutlineMaterial;
            renderer.OutlineMaterial = Highlight ?? outlineBefore;
        }
        shown = tile;
        Card?.SetActive(tile is not null);
        if (tile is null) return;
        var words = Runtime.Service<Localisation>();
        if (Title is not null) Title.Text = RegionNames.Of(tile.View.State, words.Language, words.Text("district_name"));
        var lines = AtlasWords.CardLines(Record, tile.View, words).SelectMany(l => AtlasWords.Wrap(l, LineWidth)).ToList();
        for (int i = 0; i < Lines.Count; i++)
        {
            Lines[i].Text = i < lines.Count ? lines[i] : "";
            Lines[i].Object.SetActive(i < lines.Count);
        }
        if (Card?.Get<UiRect>() is { } rect) rect.Size = rect.Size with { Y = 36 + Math.Min(lines.Count, Lines.Count) * LineHeight + 6 };
    }
}
