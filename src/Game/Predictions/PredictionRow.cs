using Electoral.Engine;
using static Electoral.Game.UiBuilder;

namespace Electoral.Game;

/// <summary>One row of the Open panel: a small picture of the map, its name, date and totals, and its three buttons.</summary>
public sealed class PredictionRow : Component
{
    public const float Height = 78;

    public UiMiniMap? Picture { get; set; }

    public UiLabel? Name { get; set; }

    public UiLabel? Details { get; set; }

    public UiButton? OpenButton { get; set; }

    public UiButton? RenameButton { get; set; }

    public UiButton? DeleteButton { get; set; }

    public static SceneObject Build(SceneObject rows, string name, int index)
    {
        var row = Panel(rows, name, V(0, 0), V(0, 0), V(0, index * (Height + 8)), V(760, Height), Theme.Panel, 0.15f);
        var picture = Rect(row, "Picture", V(0, 0.5f), V(0, 0.5f), V(10, 0), V(104, 64)).Add(new UiMiniMap());
        var title = Label(row, "Name", "", V(0, 0), V(0, 0), V(128, 10), V(360, 26), 17, Theme.Text, TextAlign.Left, bold: true);
        var details = Label(row, "Details", "", V(0, 0), V(0, 0), V(128, 40), V(360, 24), 13, Theme.TextDim, TextAlign.Left);
        var open = Button(row, "OpenButton", "Open", V(1, 0.5f), V(1, 0.5f), V(-188, 0), V(76, 34), () => { }, fontSize: 14);
        var rename = Button(row, "RenameButton", "Rename", V(1, 0.5f), V(1, 0.5f), V(-100, 0), V(84, 34), () => { }, fontSize: 14);
        var delete = Button(row, "DeleteButton", "Delete", V(1, 0.5f), V(1, 0.5f), V(-10, 0), V(86, 34), () => { }, fontSize: 14);
        Localise(open, "open");
        Localise(rename, "rename");
        return row.Add(new PredictionRow { Picture = picture, Name = title, Details = details, OpenButton = open, RenameButton = rename, DeleteButton = delete }).Object;
    }

    private static void Localise(UiButton button, string wordId) => button.Object.FindChild("Text")!.Add(new Electoral.Packages.LocalisedText { WordId = wordId });

    /// <summary>Fills the row; a damaged file's row has no picture and no buttons.</summary>
    public void Show(string name, string details, IReadOnlyList<MiniMapShape> shapes, Action? open, Action? rename, Action? delete, string deleteText)
    {
        if (Name is not null) Name.Text = name;
        if (Details is not null) Details.Text = details;
        if (Picture is not null) Picture.Shapes = shapes;
        Bind(OpenButton, open);
        Bind(RenameButton, rename);
        Bind(DeleteButton, delete);
        if (DeleteButton?.Object.FindChild("Text")?.Get<UiLabel>() is { } label && deleteText.Length > 0) label.Text = deleteText;
    }

    private static void Bind(UiButton? button, Action? act)
    {
        if (button is null) return;
        button.Object.SetActive(act is not null);
        button.OnClick = act;
    }
}
