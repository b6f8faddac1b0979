using Electoral.Engine;
using Electoral.Packages;
using static Electoral.Game.UiBuilder;

namespace Electoral.Game;

public static partial class MapScene
{
    /// <summary>What makes the map explain itself: the winner and tie banner and the hover card of a region.</summary>
    private static void AddExplanations(MapSceneContext ctx)
    {
        // The message line of every map (a saved picture, a privacy page that cannot be opened, a failed save).
        var notice = ctx.Holder.Add(new Notice());
        var line = Panel(ctx.Canvas, "NoticePanel", V(0.5f, 1), V(0.5f, 1), V(0, 0), V(640, 34), Theme.Panel with { a = 1 }, 0.4f);
        InMessageRow(line, 640, 34);
        line.Get<UiImage>()!.BlocksPresses = false;
        notice.Label = FillLabel(line, "", 15);
        notice.Panel = line;
        line.SetActive(false);
        if (ctx.Holder.Get<PrivacyPolicy>() is { } privacy) privacy.Notice = notice;
        // A rating is thanked on the message line.
        if (FindDeep(ctx.PopupCanvas, "RatePrompt")?.Get<RatePromptView>() is { } rate)
            rate.Rated += () => notice.Show(ctx.Scene.Runtime.Service<Localisation>().Text("rate_thanks"));

        // The house advert card shows a real map: the 2020 result in the map's own shapes.
        if (FindDeep(ctx.PopupCanvas, "InterstitialArt") is { } art && PresetTable.Find(2020) is { } result)
        {
            foreach (var block in art.Children) block.SetActive(false);
            var shapes = new List<MiniMapShape>();
            foreach (var tile in ctx.Tiles)
                if (tile.Key is { } key && tile.Object.Get<Renderer>() is { Mesh: { } mesh })
                    shapes.Add(new MiniMapShape(mesh, new System.Numerics.Vector2(tile.Object.Position.X, tile.Object.Position.Y),
                        result.Blue.Contains(key) ? Theme.Blue(ctx.Scene.Runtime).Color : result.Red.Contains(key) ? Theme.Red(ctx.Scene.Runtime).Color : Theme.Land(ctx.Scene.Runtime).Color));
            art.Add(new UiMiniMap { Shapes = shapes });
        }

        // In the message row, over the message line: a slim banner for a win, a taller one for a tie's explanation.
        var banner = Panel(ctx.Canvas, "WinnerBanner", V(0.5f, 1), V(0.5f, 1), V(0, 0), V(WinnerBanner.Width, MessageRowHeight), Theme.Panel with { a = 1 }, 0.3f);
        InMessageRow(banner, WinnerBanner.Width, MessageRowHeight);
        banner.Get<UiImage>()!.BlocksPresses = false;
        banner.Get<UiImage>()!.Border = Theme.Accent;
        var headline = Label(banner, "BannerHeadline", "", V(0.5f, 0), V(0.5f, 0), V(0, 6), V(WinnerBanner.Width - 20, 32), 22, Theme.Accent, bold: true);
        var body = Label(banner, "BannerBody", "", V(0.5f, 1), V(0.5f, 1), V(0, -6), V(WinnerBanner.Width - 20, 20), 13, Theme.Text);
        banner.SetActive(false);
        ctx.Holder.Add(new WinnerBanner { Banner = banner, Headline = headline, Body = body });

        // Paths to 270, in the left column: below the prediction tools, else below Fit and Copy summary.
        float pathsTop = ctx.Year is null ? PredictionToolsTop + PredictionToolsHeight + ColumnGap : BelowMapTools + CopySummaryHeight;
        var paths = Panel(ctx.Canvas, "PathsPanel", V(0, 0), V(0, 0), V(ColumnLeft, pathsTop), V(ColumnWidth, PathsPanelHeight), Theme.Panel, 0.25f);
        paths.Get<UiImage>()!.BlocksPresses = false;
        Label(paths, "PathsTitle", "Paths to 270", V(0, 0), V(0, 0), V(12, 6), V(216, 20), 14, Theme.Accent, TextAlign.Left, bold: true)
            .Object.Add(new LocalisedText { WordId = "paths_title" });
        var dem = Label(paths, "PathsDemocrat", "", V(0, 0), V(0, 0), V(12, 28), V(216, 20), 13, Lighten(Theme.Blue(ctx.Scene.Runtime).Color, 0.3f), TextAlign.Left);
        var rep = Label(paths, "PathsRepublican", "", V(0, 0), V(0, 0), V(12, 48), V(216, 20), 13, Lighten(Theme.Red(ctx.Scene.Runtime).Color, 0.3f), TextAlign.Left);
        var tie = Label(paths, "PathsTie", "", V(0, 0), V(0, 0), V(12, 68), V(216, 20), 13, Theme.TextDim, TextAlign.Left);
        var all = Label(paths, "PathsAll", "", V(0, 0), V(0, 0), V(12, 90), V(216, 20), 12, Theme.TextDim, TextAlign.Left);
        ctx.Holder.Add(new PathsPanel { Democrat = dem, Republican = rep, Tie = tie, All = all });

        var card = Panel(ctx.Canvas, "HoverCard", V(0, 0), V(0, 0), V(0, 0), V(250, 58), Theme.Panel with { a = 1 }, 0.25f);
        card.Get<UiImage>()!.BlocksPresses = false;
        card.Get<UiImage>()!.Border = Theme.PanelLight;
        var title = Label(card, "HoverTitle", "", V(0, 0), V(0, 0), V(12, 6), V(230, 24), 16, Theme.Text, TextAlign.Left, bold: true);
        var details = Label(card, "HoverDetails", "", V(0, 0), V(0, 0), V(12, 30), V(230, 20), 13, Theme.TextDim, TextAlign.Left);
        var forecast = Label(card, "HoverForecast", "", V(0, 0), V(0, 0), V(12, 52), V(230, 20), 13, Theme.Text, TextAlign.Left);
        forecast.Object.SetActive(false);
        card.SetActive(false);
        var popups = ctx.PopupCanvas;
        var session = ctx.Scene.Runtime.Service<PredictionSession>();
        ctx.Holder.Add(new HoverCard
        {
            Card = card, Title = title, Details = details, Forecast = forecast,
            Prediction = ctx.Year is null ? () => session.Current : null,
            Highlight = ctx.Scene.Runtime.Materials.Get("Highlight", Theme.Accent),
            Focused = () => ctx.Holder.Get<KeyboardFocus>()?.ShownRegion,
            PanelOpen = () => ColorPickerPanel.Instance is { Alive: true, PanelAnimator.Visible: true } || OpenPopups.Any(popups),
        });
    }

    private static SceneObject? FindDeep(SceneObject root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.Name == name) return child;
            if (FindDeep(child, name) is { } found) return found;
        }
        return null;
    }
}
