using Electoral.Engine;
using Electoral.Packages;
using static Electoral.Game.UiBuilder;

namespace Electoral.Game;

public static partial class MapScene
{
    /// <summary>
    /// The prediction map keeps the user's map (see <see cref="PredictionKeeper"/>): a small tool column on the
    /// left (undo, redo, copy and paste a map code) and a message line for what they did.
    /// </summary>
    private static void AddPrediction(MapSceneContext ctx)
    {
        var notice = ctx.Holder.Add(new Notice());
        var keeper = ctx.Holder.Add(new PredictionKeeper { Tiles = ctx.Tiles, Notice = notice });

        // Reset empties the map as one undoable step before the scene loads again.
        if (ctx.BottomBar.FindChild("ResetButton")?.Get<UiButton>() is { OnClick: { } reset } resetButton)
            resetButton.OnClick = () => { keeper.RecordReset(); reset(); };

        var column = Rect(ctx.Canvas, "PredictionTools", V(0, 0), V(0, 0), V(16, TopBarHeight + 16), V(120, 220));
        float y = 0;
        void Tool(string name, string wordId, string text, Action act)
        {
            var button = Button(column, name, text, V(0, 0), V(0, 0), V(0, y), V(120, 32), act, fontSize: 14);
            button.Object.FindChild("Text")!.Add(new LocalisedText { WordId = wordId });
            y += 38;
        }
        var tools = new PredictionTools(keeper, notice);
        Tool("UndoButton", "undo", "Undo", tools.Undo);
        Tool("RedoButton", "redo", "Redo", tools.Redo);
        Tool("CopyCodeButton", "copy_code", "Copy code", tools.CopyCode);
        Tool("PasteCodeButton", "paste_code", "Paste code", tools.PasteCode);

        var line = Panel(ctx.Canvas, "NoticePanel", V(0.5f, 1), V(0.5f, 1), V(0, -BottomBarHeight - 12), V(640, 34), Theme.Panel, 0.4f);
        line.Get<UiImage>()!.BlocksPresses = false;
        notice.Label = FillLabel(line, "", 15);
        notice.Panel = line;
        line.SetActive(false);
    }
}
