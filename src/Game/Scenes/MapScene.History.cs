using Electoral.Engine;
using Electoral.Packages;
using static Electoral.Game.UiBuilder;

namespace Electoral.Game;

public static partial class MapScene
{
    private const float HistoryStripWidth = 660;
    private const float HistoryStripHeight = 46;
    private const float RecordNoteHeight = 20;

    /// <summary>The strip's height: one line more in the year's view of a year whose electors did not all vote as pledged.</summary>
    private static float HistoryStripHeightOf(MapSceneContext ctx) =>
        HistoryStripHeight + (HasRecordNote(ctx) ? RecordNoteHeight : 0);

    private static bool HasRecordNote(MapSceneContext ctx) =>
        ctx.Year is { } year && ctx.View == VoteView.Year && CastRecord.Of(year) is not null;

    /// <summary>
    /// On a history map, a strip under the top bar: which votes the map counts with, the switch to the other view,
    /// and the year's popular vote.
    /// </summary>
    private static void AddHistoryLines(MapSceneContext ctx)
    {
        if (ctx.Year is not { } year) return;

        var strip = Panel(ctx.Canvas, "HistoryStrip", V(0.5f, 0), V(0.5f, 0), V(0, TopBarHeight), V(HistoryStripWidth, HistoryStripHeightOf(ctx)),
            Theme.Panel, 0.3f);
        var viewLine = Label(strip, "VoteViewLine", "", V(0, 0), V(0, 0), V(16, 4), V(450, 20), 15, Theme.Text, TextAlign.Left, true);
        var popular = Label(strip, "PopularVote", "", V(0, 0), V(0, 0), V(16, 25), V(450, 17), 13, Theme.TextDim, TextAlign.Left);
        popular.Object.Add(new PopularVoteText { Year = year });

        var toggle = ctx.Holder.Add(new VoteViewToggle());
        // With the record's note the switch stays beside the first two lines and the note runs the strip's width below.
        var button = HasRecordNote(ctx)
            ? Button(strip, "VoteViewButton", "", V(1, 0), V(1, 0), V(-8, 6), V(180, 34), toggle.Toggle, Theme.Button, 14)
            : Button(strip, "VoteViewButton", "", V(1, 0.5f), V(1, 0.5f), V(-8, 0), V(180, 34), toggle.Toggle, Theme.Button, 14);
        var text = button.Object.FindChild("Text")!.GetRequired<UiLabel>();
        strip.Add(new VoteViewText { Year = year, View = ctx.View, Line = viewLine, ButtonText = text });
        if (HasRecordNote(ctx))
        {
            var note = Label(strip, "RecordNote", "", V(0, 0), V(0, 0), V(16, HistoryStripHeight - 2), V(HistoryStripWidth - 32, 18), 13, Theme.Accent, TextAlign.Left);
            strip.Add(new CastRecordText { Year = year, Line = note });
        }
    }
}
