using System.Numerics;
using Electoral.Engine;
using Electoral.Packages;
using static Electoral.Game.UiBuilder;

namespace Electoral.Game;

/// <summary>
/// Builds a map scene: the camera, the 56 region tiles, the score bar at the top, the party buttons and tools at the
/// bottom and the win effects. The tally, saved values and adverts, colours and camera parts add theirs.
/// </summary>
public static partial class MapScene
{
    public const float TopBarHeight = 86;
    public const float BottomBarHeight = 72;

    public static MapSceneContext Build(Scene scene, int? year)
    {
        var asset = MapAsset.Default;
        ElectoralCollege.Log = scene.Runtime.Log;
        scene.Runtime.Service<LookSetting>().Apply();
        var look = scene.Runtime.Service<LookSetting>().Palette;
        // The prediction map always counts with today's votes; a history map with those of its view.
        var view = year is null ? VoteView.Today : scene.Runtime.Service<VoteViewSetting>().View;
        var votes = VoteViewSetting.VotesFor(year, view);

        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.LocalPosition = new Vector3(0, 0.15f, 14.5f);
        var camera = cameraObject.Add(new Camera { FieldOfView = 60, OrthographicSize = 4, BackgroundMaterial = Theme.Water(scene.Runtime) });
        scene.MainCamera = camera;

        var effects = scene.CreateObject("Effects");
        var blue = effects.AddChild("pssblue").Add(new ParticleSystem { Style = ParticleStyle.Confetti, Palette = new[] { look.Democrat, UiBuilder.Lighten(look.Democrat, 0.25f), Color.White } });
        var red = effects.AddChild("pssred").Add(new ParticleSystem { Style = ParticleStyle.Confetti, Palette = new[] { look.Republican, UiBuilder.Lighten(look.Republican, 0.25f), Color.White } });
        var fire = effects.AddChild("pssfire").Add(new ParticleSystem { Style = ParticleStyle.Fireworks, Rate = 2.5f, Palette = new[] { Theme.Accent, Color.White, look.Democrat, look.Republican } });

        var canvas = Canvas(scene, "Canvas");
        var popups = Canvas(scene, "PopupCanvas", sortOrder: 10);

        var top = Panel(canvas, "TopBar", V(0.5f, 0), V(0.5f, 0), V(0, 0), V(1280, TopBarHeight), Theme.Panel with { a = 1 }, 0);
        top.Get<UiRect>()!.Size = V(1280, TopBarHeight);
        var blueBlock = Rect(top, "BlueBlock", V(0, 0), V(0, 0), V(16, 8), V(400, 72));
        var redBlock = Rect(top, "RedBlock", V(1, 0), V(1, 0), V(-16, 8), V(400, 72));
        var titleBlock = Rect(top, "TitleBlock", V(0.5f, 0), V(0.5f, 0), V(0, 6), V(420, 74));

        Label(blueBlock, "BlueCaption", "DEMOCRAT", V(0, 0), V(0, 0), V(0, 2), V(200, 20), 14, Theme.TextDim, TextAlign.Left, true);
        var blueScore = Label(blueBlock, "BlueScore", "0", V(0, 0), V(0, 0), V(0, 20), V(120, 40), 36, UiBuilder.Lighten(look.Democrat, 0.2f), TextAlign.Left, true);
        Label(redBlock, "RedCaption", "REPUBLICAN", V(1, 0), V(1, 0), V(0, 2), V(200, 20), 14, Theme.TextDim, TextAlign.Right, true);
        var redScore = Label(redBlock, "RedScore", "0", V(1, 0), V(1, 0), V(0, 20), V(120, 40), 36, UiBuilder.Lighten(look.Republican, 0.2f), TextAlign.Right, true);

        var title = year is { } y ? $"{y} Presidential Election" : "2024 Electoral Map";
        Label(titleBlock, "Title", title, V(0.5f, 0), V(0.5f, 0), V(0, 0), V(420, 30), 24, Theme.Text, TextAlign.Center, true);
        Label(titleBlock, "Subtitle", "270 electoral votes to win", V(0.5f, 0), V(0.5f, 0), V(0, 30), V(420, 20), 14, Theme.TextDim);
        var (greyCounterCard, facts) = AddGreyCounterCard(canvas);

        var bottom = Panel(canvas, "BottomBar", V(0.5f, 1), V(0.5f, 1), V(0, 0), V(1280, BottomBarHeight), Theme.Panel with { a = 1 }, 0);

        var holder = scene.CreateObject("ScriptHolder");
        var picker = holder.Add<selectcan>();
        holder.Add<navigate>();
        var script = holder.Add<scriptholder>();
        var privacy = holder.Add<PrivacyPolicy>();
        holder.Add<StartNewTime>();

        AddPartyButtons(bottom, canvas, picker);
        // The reload button acts through a tile's own reload, which keeps the register as it is.
        var tiles = new List<clickit>();
        Button(bottom, "ReloadButton", "Reload", V(0, 0.5f), V(0, 0.5f), V(960, 0), V(90, 44), () => Reload(scene, tiles), fontSize: 15);
        Button(bottom, "PrivacyButton", "Privacy", V(0, 0.5f), V(0, 0.5f), V(1058, 0), V(90, 44), privacy.OpenPrivacyPolicy, fontSize: 15);
        Button(bottom, "MenuButton", "Menu", V(0, 0.5f), V(0, 0.5f), V(1156, 0), V(108, 44), () => script.GoToScene("Menu"), fontSize: 15);

        var mapRoot = scene.CreateObject("Map");
        foreach (var region in asset.Regions)
            tiles.Add(MapTiles.Create(mapRoot, region, votes, blueScore, redScore, facts, blue, red, fire));

        var ctx = new MapSceneContext
        {
            Scene = scene, Year = year, View = view, Votes = votes, Camera = camera, Canvas = canvas, TopBar = top, BlueBlock = blueBlock,
            RedBlock = redBlock, TitleBlock = titleBlock, BottomBar = bottom, PopupCanvas = popups, MapRoot = mapRoot,
            Tiles = tiles, BlueScore = blueScore, RedScore = redScore, Facts = facts, BlueConfetti = blue,
            RedConfetti = red, Fireworks = fire, Holder = holder,
        };
        // Each part lives in its own file (MapScene.Tally.cs, MapScene.History.cs, MapScene.Ads.cs, MapScene.Decoration.cs,
        // MapScene.Keys.cs, MapScene.Explain.cs, MapScene.Predictions.cs); MapScene.Layout.cs fits the map among them.
        AddTally(ctx);
        AddHistoryLines(ctx);
        AddSavesAndAds(ctx);
        AddDecorationAndCamera(ctx);
        AddKeys(ctx);
        AddYearSteps(ctx);
        AddExplanations(ctx);
        AddLooksAndSummary(ctx);
        if (year is null) AddPrediction(ctx);
        if (year is null) AddForecastPanel(ctx);
        AddTable(ctx);
        ConnectTable(ctx);
        // The hover card floats over the panels built after it, and over the focus ring.
        var hoverCard = ctx.Canvas.FindChild("HoverCard");
        hoverCard?.SetAsLastSibling();
        if (ctx.Holder.Get<KeyboardFocus>() is { } focus) focus.HoverCard = hoverCard;
        HookGreyCounterCard(ctx, greyCounterCard);
        AddPictureLegend(ctx);
        AddMapFit(ctx);
        LocaliseMapTexts(ctx);
        return ctx;
    }

    private static void Reload(Scene scene, List<clickit> tiles)
    {
        if (tiles.Count > 0) tiles[0].ReloadCurrentScene();
        else scene.Runtime.Scenes.Load(scene.Runtime.Scenes.ActiveName);
    }

    private static void AddPartyButtons(SceneObject bottom, SceneObject canvas, selectcan picker)
    {
        var dem = Button(bottom, "DemocratButton", "Democrat", V(0, 0.5f), V(0, 0.5f), V(16, 0), V(130, 44), picker.SetDem, Theme.Blue(bottom.Scene.Runtime).Color, 16);
        var rep = Button(bottom, "RepublicanButton", "Republican", V(0, 0.5f), V(0, 0.5f), V(154, 0), V(130, 44), picker.SetRep, Theme.Red(bottom.Scene.Runtime).Color, 16);
        var third = Button(bottom, "ThirdPartyButton", "Third party", V(0, 0.5f), V(0, 0.5f), V(292, 0), V(130, 44), picker.SetUn, Color.FromBytes(0x5E, 0x64, 0x6E), 16);
        // The hint until a side is chosen, and the cue over it when a region is tapped first; both in the message row.
        var hint = Panel(canvas, "Instruction", V(0.5f, 1), V(0.5f, 1), V(0, 0), V(470, 34), Color.FromBytes(0x10, 0x17, 0x22, 0xD0), 0.5f);
        hint.Get<UiImage>()!.BlocksPresses = false;
        FillLabel(hint, "Choose a party below, then double-click a state", 16, Theme.Text);
        InMessageRow(hint, 470, 34);
        var cue = Panel(canvas, "ChooseSideCue", V(0.5f, 1), V(0.5f, 1), V(0, 0), V(406, 34), Theme.Accent, 0.5f);
        cue.Get<UiImage>()!.BlocksPresses = false;
        FillLabel(cue, "Choose a party first", 16, Theme.Panel with { a = 1 }, bold: true).Object.Add(new Electoral.Packages.LocalisedText { WordId = "choose_party_first" });
        InMessageRow(cue, 406, 34);
        cue.SetActive(false);
        picker.Object.Add(new SideInForce
        {
            Democrat = dem.Object.GetRequired<UiImage>(), Republican = rep.Object.GetRequired<UiImage>(), ThirdParty = third.Object.GetRequired<UiImage>(),
            Cue = cue, Picker = picker,
        });

        picker.selectdem = Marker(dem.Object, "DemocratMarker");
        picker.selectrep = Marker(rep.Object, "RepublicanMarker");

        picker.instruction = hint;
    }

    /// <summary>A ring and a dot shown on a party button while its mode is on.</summary>
    private static SceneObject Marker(SceneObject button, string name)
    {
        // A small dot at the button's corner; the ring of the side in force is the button's own (SideInForce).
        var marker = button.AddChild(name);
        marker.Add(new UiRect { Stretch = true });
        marker.Add(new UiImage { Color = Color.Clear, BlocksPresses = false });
        var tick = Panel(marker, "Tick", V(1, 0), V(0.5f, 0.5f), V(-8, 8), V(12, 12), Theme.Accent, 1f);
        tick.Get<UiImage>()!.BlocksPresses = false;
        marker.SetActive(false);
        return marker;
    }
}
