using System.Globalization;
using System.Numerics;
using Electoral.Engine;
using Electoral.Packages;
using static Electoral.Game.UiBuilder;

namespace Electoral.Game;

/// <summary>
/// The map of an election before 1964, drawn from its record as the electors voted: a colour for each candidate,
/// split states in stripes, states not yet states muted, states that did not vote marked, a legend of the candidates
/// and, for an election decided elsewhere, a banner. It counts only the year's own electors; the register and its
/// three sides are not used.
/// </summary>
public static partial class MapScene
{
    private const float AtlasLegendTop = BelowMapTools;
    private const float AtlasStripHeight = 46;
    private const float AtlasBannerWidth = 900;

    public static void BuildAtlas(Scene scene, int year)
    {
        var runtime = scene.Runtime;
        var words = runtime.Service<Localisation>();
        var record = Atlas.Of(year) ?? new AtlasYear(year, year - year % 10, 0, [], [], [], null, null, year < 1804);
        var colours = AtlasColours.Of(record);

        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.LocalPosition = new Vector3(0, 0.15f, 14.5f);
        var camera = cameraObject.Add(new Camera { FieldOfView = 60, OrthographicSize = 4, BackgroundMaterial = Theme.Water(runtime) });
        scene.MainCamera = camera;

        var canvas = Canvas(scene, "Canvas");
        var popups = Canvas(scene, "PopupCanvas", sortOrder: 10);
        var top = Panel(canvas, "TopBar", V(0.5f, 0), V(0.5f, 0), V(0, 0), V(1280, TopBarHeight), Theme.Panel with { a = 1 }, 0);
        var titleBlock = Rect(top, "TitleBlock", V(0.5f, 0), V(0.5f, 0), V(0, 6), V(520, 74));
        Label(titleBlock, "Title", AtlasWords.Title(year, words), V(0.5f, 0), V(0.5f, 0), V(0, 0), V(420, 30), 24, Theme.Text, TextAlign.Center, true);
        Label(titleBlock, "Subtitle", Tickets(record), V(0.5f, 0), V(0.5f, 0), V(0, 32), V(500, 20), 14, Theme.TextDim);
        var bottom = Panel(canvas, "BottomBar", V(0.5f, 1), V(0.5f, 1), V(0, 0), V(1280, BottomBarHeight), Theme.Panel with { a = 1 }, 0);

        var holder = scene.CreateObject("ScriptHolder");
        var nav = holder.Add<navigate>();
        var menu = Button(bottom, "MenuButton", words.Find("menu") ?? "Menu", V(1, 0.5f), V(1, 0.5f), V(-16, 0), V(108, 44),
            () => nav.GoTo(SceneNames.Menu), fontSize: 15);
        AddYearSteps(scene, holder, titleBlock, popups, year);

        var mapRoot = scene.CreateObject("Map");
        // No state chose its electors by districts before 1964: the districts' boxes take their state's colours, unlabelled.
        foreach (var region in MapAsset.Default.Regions)
            AddAtlasTile(mapRoot, region, AtlasMap.View(record, region.Key, colours));

        AddAtlasStrip(canvas, record, words);
        AddAtlasLegend(canvas, record, colours, words);
        AddContingentBanner(canvas, record, words);
        AddAtlasHoverCard(canvas, holder, popups, record);

        var cameraKeys = cameraObject.Add(new CameraKeys { Popups = popups });
        cameraObject.Add(new EnhancedCameraControl { zoomSpeed = 0.1f, panSpeed = 0.08f, minZoom = 12, maxZoom = 70 });
        cameraObject.Add(new CameraPan());
        var help = AddKeysHelp(popups, holder, AtlasKeyRows);
        var tools = Rect(canvas, "MapTools", V(0, 0), V(0, 0), V(ColumnLeft, ColumnTop), V(118, MapToolsHeight));
        var fit = Button(tools, "FitButton", "Fit", V(1, 0.5f), V(1, 0.5f), V(0, 0), V(74, 36), cameraKeys.Fit, Theme.Panel with { a = 1 }, 15);
        Localise(fit.Object, "fit");
        Button(tools, "KeysButton", "?", V(0, 0.5f), V(0, 0.5f), V(0, 0), V(36, 36), help.Toggle, Theme.Panel with { a = 1 }, 17);
        Escape(help.Panel, "KeysClose");
        // Tab and Shift+Tab walk the map's buttons (its regions take no presses); Esc leaves the focus before the menu.
        var ring = Rect(canvas, MapScene.FocusRingName, V(0, 0), V(0, 0), V(0, 0), V(16, 16));
        ring.Add(new UiImage { Color = Color.Clear, Border = Theme.Accent, BlocksPresses = false, Roundness = 0.15f });
        ring.SetActive(false);
        var focus = holder.Add(new KeyboardFocus { Ring = ring.GetRequired<UiRect>() });
        holder.Add(new EscapePresses { Button = menu, Before = focus.Leave });

        var row = Rect(canvas, "MessageRow", V(0.5f, 1), V(0.5f, 1), V(0, -(BottomBarHeight + MessageRowGap)), V(1280, MessageRowHeight));
        UiRect[] Named(params string[] names) => names.Select(n => scene.Find(n)?.Get<UiRect>()).OfType<UiRect>().ToArray();
        cameraObject.Add(new MapFit
        {
            Map = mapRoot,
            Above = Named("TopBar", "AtlasStrip"),
            Below = [bottom.GetRequired<UiRect>(), row.GetRequired<UiRect>()],
            Beside = Named("MapTools", "AtlasLegend"),
            Right = [],
        }).FitNow();
        focus.HoverCard = canvas.FindChild("HoverCard");
        focus.HoverCard?.SetAsLastSibling();
    }

    /// <summary>The keys of an early election's map: the camera's, stepping through the years, the keys list and Esc.</summary>
    private static readonly (string Keys, string Does)[] AtlasKeyRows =
    [
        ("keys_pan_key", "keys_pan"), ("keys_zoom_key", "keys_zoom"), ("keys_pinch_key", "keys_pinch"), ("keys_fit_key", "keys_fit"),
        ("keys_years_key", "keys_years"), ("keys_help_key", "keys_help"), ("keys_escape_key", "keys_escape"),
    ];

    /// <summary>
    /// "Jefferson (Democratic-Republican) vs Adams (Federalist)": the winner and the runner-up, the runner-up by the
    /// popular vote where the year has one (1872: Greeley, whose electors scattered their votes after his death), else
    /// by electoral votes (before 1804, when each elector had two votes, of another party than the winner's).
    /// </summary>
    private static string Tickets(AtlasYear record)
    {
        if (AtlasWinner.Of(record) is not { } winner) return "";
        var others = record.Candidates.Where(c => c != winner && !(record.TwoVotesPerElector && c.Party == winner.Party)).ToList();
        var second = others.Where(c => c.PopularVotePercent is not null).MaxBy(c => c.PopularVotePercent) ?? others.FirstOrDefault();
        return string.Join(" vs ", new[] { winner, second }.OfType<AtlasCandidate>().Select(c => $"{c.Name} ({c.Party})"));
    }

    /// <summary>
    /// A region's tile: its shape in the colour of its leading candidate, the other candidates' stripes over it in
    /// proportion, its outline and label (none for a state not yet a state).
    /// </summary>
    private static void AddAtlasTile(SceneObject mapRoot, MapRegion region, AtlasRegionView view)
    {
        var runtime = mapRoot.Scene.Runtime;
        var anchor = region.IsBoxOnly && region.Box is { } ownBox ? ownBox.Center : region.Label;
        var tile = mapRoot.AddChild(region.Key);
        tile.LocalPosition = new Vector3(anchor, 0);
        var meshes = MapTiles.ShapesOf(region, anchor);
        var fill = view.Show switch
        {
            AtlasShow.NotAState => runtime.Materials.Get("AtlasNotAState", AtlasColours.NotAState),
            AtlasShow.NotVoting => runtime.Materials.Get("AtlasNotVoting", AtlasColours.NotVoting),
            _ => view.Leading is { } c ? AtlasColours.MaterialOf(runtime, c) : Theme.Land(runtime),
        };
        var border = view.Show == AtlasShow.NotAState ? runtime.Materials.Get("AtlasMutedBorder", new Color(1, 1, 1, 0.25f)) : Theme.Border(runtime);
        tile.Add(new Renderer { Mesh = meshes.Fill, Material = fill, OutlineMaterial = border });
        var collider = tile.Add(new Collider());
        collider.Shapes.Add(meshes.Fill);
        tile.Add(new AtlasTile { View = view });
        AddStripes(tile, meshes.Fill, view, order: 1);

        if (meshes.Leader is { } leaderMesh)
            tile.AddChild("Leader").Add(new Renderer { Mesh = leaderMesh, OutlineMaterial = border });
        bool labelled = view.Show != AtlasShow.NotAState && !region.IsBoxOnly;
        var text = view.Show switch
        {
            AtlasShow.NotVoting => region.Abbr + " –",
            AtlasShow.Voted when view.Parent is null => $"{region.Abbr} {view.Electors.ToString(CultureInfo.InvariantCulture)}",
            _ => region.Abbr,
        };
        if (region.HasCallout && region.Box is { } box && meshes.Box is { } boxMesh)
        {
            var callout = tile.AddChild("Callout");
            callout.Add(new Renderer { Mesh = boxMesh, Material = fill, OutlineMaterial = border, Order = 2 });
            collider.Shapes.Add(boxMesh);
            AddStripes(callout, boxMesh, view, order: 3);
            var label = tile.AddChild("Label");
            label.LocalPosition = new Vector3(box.Center - anchor, 0);
            if (labelled) label.Add(new WorldLabel { Text = text, Size = 0.2f, MaxWidth = MapTiles.InBox(box) });
        }
        else if (labelled)
        {
            tile.AddChild("Label").Add(new WorldLabel { Text = text, Size = 0.22f });
        }
    }

    /// <summary>The stripes of a split region over its shape, left to right from the leading candidate's.</summary>
    private static void AddStripes(SceneObject o, Mesh2D shape, AtlasRegionView view, int order)
    {
        if (view.Shares.Count < 2) return;
        var stripes = SplitShape.Stripes(shape, view.Shares.Select(s => s.Votes).ToArray());
        for (int i = 1; i < stripes.Count; i++)
            o.AddChild("Share" + i.ToString(CultureInfo.InvariantCulture))
                .Add(new Renderer { Mesh = stripes[i], Material = AtlasColours.MaterialOf(o.Scene.Runtime, view.Shares[i].Colour), Order = order });
    }

    /// <summary>
    /// Under the top bar: the votes the map counts with and the switch, which says the today's-votes view does not
    /// apply before 1964; below, the year's own note.
    /// </summary>
    private static void AddAtlasStrip(SceneObject canvas, AtlasYear record, Localisation words)
    {
        var lines = record.Note is { Length: > 0 } note ? AtlasWords.Wrap(note, 96) : [];
        float height = AtlasStripHeight + lines.Count * 18;
        var strip = Panel(canvas, "AtlasStrip", V(0.5f, 0), V(0.5f, 0), V(0, TopBarHeight), V(760, height), Theme.Panel, 0.3f);
        Label(strip, "VoteViewLine", AtlasWords.ViewLine(record, words), V(0, 0), V(0, 0), V(16, 4), V(480, 20), 15, Theme.Text, TextAlign.Left, true);
        Label(strip, "ViewNotApplicable", words.Text("atlas_today_not_applicable"), V(0, 0), V(0, 0), V(16, 25), V(500, 17), 13, Theme.TextDim, TextAlign.Left);
        var button = Button(strip, "VoteViewButton", words.Text("atlas_today_button"), V(1, 0), V(1, 0), V(-8, 6), V(210, 34), () => { }, Theme.PanelLight, 13);
        button.Interactable = false;
        button.Object.FindChild("Text")!.GetRequired<UiLabel>().Color = Theme.TextDim;
        for (int i = 0; i < lines.Count; i++)
            Label(strip, "YearNote" + i.ToString(CultureInfo.InvariantCulture), lines[i], V(0, 0), V(0, 0), V(16, AtlasStripHeight - 2 + i * 18), V(730, 18), 13, Theme.Accent, TextAlign.Left);
    }

    /// <summary>
    /// The legend in the left column: each candidate's colour, name, party, electoral votes and (from 1824) popular
    /// vote, then the states not yet states and those that did not vote.
    /// </summary>
    private static void AddAtlasLegend(SceneObject canvas, AtlasYear record, IReadOnlyDictionary<string, Color> colours, Localisation words)
    {
        var extras = new List<(string Text, Color Colour)>();
        if (record.States.Any(s => s.Status == "not_a_state")) extras.Add((words.Text("atlas_legend_not_a_state"), AtlasColours.NotAState));
        if (record.States.Any(s => s.Status == "not_voting")) extras.Add((words.Text("atlas_legend_not_voting"), AtlasColours.NotVoting));
        int count = record.Candidates.Count;
        float row = count == 0 ? 36 : Math.Min(38, (360 - extras.Count * 22) / (float)count);
        bool twoLines = row >= 30;
        float header = 30;
        float height = header + count * row + extras.Count * 22 + 8;
        var legend = Panel(canvas, "AtlasLegend", V(0, 0), V(0, 0), V(ColumnLeft, AtlasLegendTop), V(ColumnWidth, height), Theme.Panel, 0.12f);
        legend.Get<UiImage>()!.BlocksPresses = false;
        var caption = record.TwoVotesPerElector ? words.Text("atlas_legend_two_votes") : words.Text("atlas_legend");
        Label(legend, "LegendTitle", caption, V(0, 0), V(0, 0), V(12, 6), V(ColumnWidth - 24, 20), 14, Theme.Accent, TextAlign.Left, true);
        for (int i = 0; i < count; i++)
        {
            var c = record.Candidates[i];
            float y = header + i * row;
            var id = i.ToString(CultureInfo.InvariantCulture);
            var swatch = Panel(legend, "LegendSwatch" + id, V(0, 0), V(0, 0), V(12, y + 3), V(14, 14), colours[c.Name], 0.3f);
            swatch.Get<UiImage>()!.Border = new Color(1, 1, 1, 0.55f);
            Label(legend, "LegendName" + id, twoLines ? c.Name : $"{c.Name} · {c.Party}", V(0, 0), V(0, 0), V(34, y), V(150, 20), twoLines ? 14 : 12, Theme.Text, TextAlign.Left, true);
            Label(legend, "LegendVotes" + id, words.Number(c.ElectoralVotes), V(1, 0), V(1, 0), V(-12, y), V(50, 20), 14, Theme.Text, TextAlign.Right, true);
            if (!twoLines) continue;
            Label(legend, "LegendParty" + id, c.Party, V(0, 0), V(0, 0), V(34, y + 16), V(130, 16), 11, Theme.TextDim, TextAlign.Left);
            if (c.PopularVotePercent is { } percent && record.Year >= 1824)
                Label(legend, "LegendPopular" + id, AtlasWords.Percent(percent, words.Language), V(1, 0), V(1, 0), V(-12, y + 16), V(70, 16), 11, Theme.TextDim, TextAlign.Right);
        }
        for (int i = 0; i < extras.Count; i++)
        {
            float y = header + count * row + i * 22;
            var id = i.ToString(CultureInfo.InvariantCulture);
            Panel(legend, "LegendOtherSwatch" + id, V(0, 0), V(0, 0), V(12, y + 3), V(14, 14), extras[i].Colour, 0.3f).Get<UiImage>()!.Border = new Color(1, 1, 1, 0.55f);
            Label(legend, "LegendOther" + id, extras[i].Text, V(0, 0), V(0, 0), V(34, y), V(ColumnWidth - 46, 20), 12, Theme.TextDim, TextAlign.Left);
        }
    }

    /// <summary>For an election the electors did not settle (the House, a commission), a banner above the bottom bar.</summary>
    private static void AddContingentBanner(SceneObject canvas, AtlasYear record, Localisation words)
    {
        if (record.Contingent is not { Length: > 0 } contingent) return;
        var banner = Panel(canvas, "ContingentBanner", V(0.5f, 1), V(0.5f, 1), V(0, 0), V(AtlasBannerWidth, MessageRowHeight), Theme.Panel with { a = 1 }, 0.3f);
        InMessageRow(banner, AtlasBannerWidth, MessageRowHeight);
        banner.Get<UiImage>()!.BlocksPresses = false;
        banner.Get<UiImage>()!.Border = Theme.Accent;
        Label(banner, "ContingentHeadline", words.Text("atlas_contingent"), V(0.5f, 0), V(0.5f, 0), V(0, 4), V(AtlasBannerWidth - 20, 20), 15, Theme.Accent, bold: true);
        var lines = AtlasWords.Wrap(contingent, 130);
        for (int i = 0; i < Math.Min(2, lines.Count); i++)
            Label(banner, "ContingentText" + i.ToString(CultureInfo.InvariantCulture), lines[i], V(0.5f, 0), V(0.5f, 0), V(0, 24 + i * 17), V(AtlasBannerWidth - 20, 17), 13, Theme.Text);
    }

    private static void AddAtlasHoverCard(SceneObject canvas, SceneObject holder, SceneObject popups, AtlasYear record)
    {
        var card = Panel(canvas, "HoverCard", V(0, 0), V(0, 0), V(0, 0), V(320, 58), Theme.Panel with { a = 1 }, 0.12f);
        card.Get<UiImage>()!.BlocksPresses = false;
        card.Get<UiImage>()!.Border = Theme.PanelLight;
        var title = Label(card, "HoverTitle", "", V(0, 0), V(0, 0), V(12, 6), V(296, 24), 16, Theme.Text, TextAlign.Left, bold: true);
        var lines = new List<UiLabel>();
        for (int i = 0; i < AtlasHoverCard.MostLines; i++)
            lines.Add(Label(card, "HoverLine" + i.ToString(CultureInfo.InvariantCulture), "", V(0, 0), V(0, 0), V(12, 32 + i * 19), V(296, 19), 13, i == 0 ? Theme.Text : Theme.TextDim, TextAlign.Left));
        card.SetActive(false);
        holder.Add(new AtlasHoverCard
        {
            Record = record, Card = card, Title = title, Lines = lines,
            Highlight = canvas.Scene.Runtime.Materials.Get("Highlight", Theme.Accent),
            PanelOpen = () => OpenPopups.Any(popups),
        });
    }
}
