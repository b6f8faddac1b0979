using System.Globalization;
using Electoral.Engine;
using Electoral.Packages;
using static Electoral.Game.UiBuilder;

namespace Electoral.Game;

/// <summary>
/// Where the interface sits around the map: the bars at the top and bottom, a column on the left (Fit and the keys,
/// the prediction tools, the paths to 270) and a message row above the bottom bar (the hint, the cue, the message
/// line and the winner banner). The camera fits the map into what is left, so nothing covers a region's label.
/// </summary>
public static partial class MapScene
{
    private const float ColumnLeft = 16;
    private const float ColumnWidth = 236;
    private const float ColumnTop = TopBarHeight + 12;
    private const float ColumnGap = 12;
    private const float PathsPanelHeight = 118;

    /// <summary>Fit and the keys button, the first row of the left column.</summary>
    private const float MapToolsHeight = 36;

    /// <summary>The tallest thing the message row holds: the tie banner with its explanation.</summary>
    internal const float MessageRowHeight = 62;

    private const float MessageRowGap = 8;

    private const float BelowMapTools = ColumnTop + MapToolsHeight + ColumnGap;

    /// <summary>The prediction map's tool column, below Fit: nine buttons 36 units apart.</summary>
    private const float PredictionToolsTop = BelowMapTools;

    private const float PredictionToolStep = 36;

    private const float PredictionToolsHeight = 9 * PredictionToolStep;

    /// <summary>
    /// Places an item of the message row: bottom-aligned above the bottom bar, centred on the window as the bars are
    /// (the row lies below the left column's end at any window size: the canvas is at least 720 units high).
    /// </summary>
    private static void InMessageRow(SceneObject o, float width, float height)
    {
        var rect = o.GetRequired<UiRect>();
        rect.Anchor = V(0.5f, 1);
        rect.Pivot = V(0.5f, 1);
        rect.Offset = V(0, -(BottomBarHeight + MessageRowGap));
        rect.Size = V(width, height);
    }

    /// <summary>
    /// The camera's fit: the map goes below the top bar (and a history map's strip), above the message row and right
    /// of the left column. Done once now, for the window the scene opens in, and again whenever those change.
    /// </summary>
    private static void AddMapFit(MapSceneContext ctx)
    {
        var row = Rect(ctx.Canvas, "MessageRow", V(0.5f, 1), V(0.5f, 1), V(0, -(BottomBarHeight + MessageRowGap)), V(1280, MessageRowHeight));
        UiRect[] Named(params string[] names) =>
            names.Select(n => ctx.Scene.Find(n)?.Get<UiRect>()).OfType<UiRect>().ToArray();
        var fit = ctx.Camera.Object.Add(new MapFit
        {
            Map = ctx.MapRoot,
            Above = Named("TopBar", "HistoryStrip"),
            Below = [ctx.BottomBar.GetRequired<UiRect>(), row.GetRequired<UiRect>()],
            Beside = Named("MapTools", TableToolsName, "PredictionTools", "RatingTools", "SummaryTools", "PathsPanel"),
            Right = Named("ForecastPanel", "RatingLegend"),
        });
        fit.FitNow();
    }

    /// <summary>
    /// The Third party button's card: the register's Grey counter (the Facts label, under its caption) and what it
    /// counts. Shown while the pointer rests on the button; never in the top bar or in pictures.
    /// </summary>
    private static (SceneObject Card, UiLabel Facts) AddGreyCounterCard(SceneObject canvas)
    {
        const float width = 530;
        var card = Panel(canvas, "GreyCounterCard", V(0, 1), V(0, 1), V(292, -(BottomBarHeight + MessageRowGap)), V(width, 124), Theme.Panel with { a = 1 }, 0.12f);
        card.Get<UiImage>()!.BlocksPresses = false;
        card.Get<UiImage>()!.Border = Theme.PanelLight;
        Label(card, "GreyCaption", "Grey counter", V(0, 0), V(0, 0), V(14, 8), V(300, 22), 15, Theme.Text, TextAlign.Left, true)
            .Object.Add(new LocalisedText { WordId = "grey_counter" });
        var facts = Label(card, "Facts", ElectoralCollege.GetGreyScore(), V(1, 0), V(1, 0), V(-14, 8), V(120, 22), 15, Theme.Accent, TextAlign.Right, true);
        for (int i = 1; i <= 4; i++)
            Label(card, "GreyCounterAbout" + i, "", V(0, 0), V(0, 0), V(14, 12 + 22 * i), V(width - 28, 20), 13, i == 4 ? Theme.Text : Theme.TextDim, TextAlign.Left)
                .Object.Add(new LocalisedText { WordId = "grey_counter_about" + i });
        card.SetActive(false);
        return (card, facts);
    }

    private static void HookGreyCounterCard(MapSceneContext ctx, SceneObject card)
    {
        var popups = ctx.PopupCanvas;
        card.SetAsLastSibling();
        ctx.Holder.Add(new ButtonHoverCard
        {
            Button = ctx.BottomBar.FindChild("ThirdPartyButton"), Card = card,
            PanelOpen = () => ColorPickerPanel.Instance is { Alive: true, PanelAnimator.Visible: true } || OpenPopups.Any(popups),
        });
    }

    /// <summary>
    /// What pictures of the map show in the left column's place: on the prediction map its name and date (a saved
    /// prediction's own, else the moment of the picture), and on every map which colour is which side.
    /// </summary>
    private static void AddPictureLegend(MapSceneContext ctx)
    {
        var runtime = ctx.Scene.Runtime;
        bool prediction = ctx.Year is null;
        float top = prediction ? 64 : 12;
        var sides = new (string WordId, Material Material)[]
        {
            ("held_democrat", Theme.Blue(runtime)), ("held_republican", Theme.Red(runtime)),
            ("held_third_party", Theme.ThirdParty(runtime)), ("held_nobody", Theme.Land(runtime)),
        };
        var card = Panel(ctx.Canvas, "PictureLegend", V(0, 0), V(0, 0), V(ColumnLeft, ColumnTop), V(ColumnWidth, top + sides.Length * 28 + 8), Theme.Panel, 0.12f);
        UiLabel? name = null, date = null;
        if (prediction)
        {
            name = Label(card, "PictureName", "", V(0, 0), V(0, 0), V(12, 8), V(ColumnWidth - 24, 24), 17, Theme.Text, TextAlign.Left, true);
            date = Label(card, "PictureDate", "", V(0, 0), V(0, 0), V(12, 34), V(ColumnWidth - 24, 20), 13, Theme.TextDim, TextAlign.Left);
        }
        var swatches = new List<(UiImage, Material)>();
        for (int i = 0; i < sides.Length; i++)
        {
            var (wordId, material) = sides[i];
            float y = top + i * 28;
            var swatch = Panel(card, "LegendSwatch" + i, V(0, 0), V(0, 0), V(12, y + 3), V(20, 20), material.Color, 0.3f);
            swatch.Get<UiImage>()!.Border = new Color(1, 1, 1, 0.55f);
            swatches.Add((swatch.GetRequired<UiImage>(), material));
            Label(card, "LegendText" + i, "", V(0, 0), V(0, 0), V(42, y), V(ColumnWidth - 54, 26), 15, Theme.Text, TextAlign.Left)
                .Object.Add(new LocalisedText { WordId = wordId });
        }
        card.Add(new PictureOnly
        {
            Preparing = () =>
            {
                foreach (var (image, material) in swatches) image.Color = material.Color;
                if (name is not null && date is not null) (name.Text, date.Text) = PictureCaption(runtime);
            },
        });
        card.SetActive(false);
    }

    /// <summary>The prediction's name and date: the newest saved prediction that is this map, else "not saved" and now.</summary>
    internal static (string Name, string Date) PictureCaption(Runtime runtime)
    {
        var words = runtime.Service<Localisation>();
        var map = PredictionMap.FromRegister();
        var saved = new PredictionStore(runtime.Platform.DataDirectory).List().FirstOrDefault(p => !p.Damaged && p.Map.Equals(map));
        static string When(DateTimeOffset t) => t.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
        return saved is not null
            ? (saved.Name, string.Format(CultureInfo.InvariantCulture, words.Text("picture_saved_on"), When(saved.Saved)))
            : (words.Text("picture_unsaved"), string.Format(CultureInfo.InvariantCulture, words.Text("picture_taken_on"), When(DateTimeOffset.Now)));
    }
}
