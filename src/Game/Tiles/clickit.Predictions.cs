using Electoral.Engine;

namespace Electoral.Game;

public sealed partial class clickit
{
    /// <summary>Raised after a tap assigned the region to the picker's side (Democrat, Republican or third party).</summary>
    internal event Action<clickit, PickerSide>? Assigned;

    private string? keyOfName;
    private string? key;

    /// <summary>The region key the tile's name resolves to, or null (looked up again when the name changes).</summary>
    internal string? Key
    {
        get
        {
            var name = Object.Name;
            if (!ReferenceEquals(name, keyOfName))
            {
                key = RegionTable.Resolve(name);
                keyOfName = name;
            }
            return key;
        }
    }

    /// <summary>
    /// Shows a side on the tile through the register's own operations, as a preset does (no report). Undecided only
    /// repaints the tile: the caller has emptied the register. Without <paramref name="celebrate"/> a win starts no
    /// effects (the map is one the user already had).
    /// </summary>
    internal void ShowSide(RegionSide side, bool celebrate = true)
    {
        if (side == RegionSide.Undecided)
        {
            Paint(_Undecided);
            return;
        }
        ClickCount = (int)side;
        ApplySide((PickerSide)side, tapped: false, celebrate);
    }

    internal void ShowTotals() => RefreshLabels();

    private void RaiseAssigned(PickerSide side) => Assigned?.Invoke(this, side);

    /// <summary>Raised after a double press while no side is chosen (it assigns nothing).</summary>
    internal event Action<clickit>? DoublePressedWithoutSide;

    private void RaiseNoSide() => DoublePressedWithoutSide?.Invoke(this);

    /// <summary>
    /// Asked on a double press before the picker's side is looked at: true when a tool took the press (the Ratings
    /// tool gives the region its rating), and the side is then left alone. Unset, every double press assigns the side.
    /// </summary>
    internal Func<clickit, bool>? DoublePressTaken { get; set; }

    /// <summary>Paints the tile and its direct children in a shade (a rating's) over the side it shows.</summary>
    internal void PaintShade(Material shade)
    {
        if (Object.Get<Renderer>() is { } own && ReferenceEquals(own.Material, shade)) return;
        Paint(shade);
    }
}
