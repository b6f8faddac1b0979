using Electoral.Engine;
using Electoral.Packages;
using static Electoral.Game.UiBuilder;

namespace Electoral.Game;

public static partial class MapScene
{
    private static readonly int[] PromotedYears = { 2020, 1992, 1968, 1964 };

    /// <summary>
    /// The reset button and its toast; the ad timer button with the overlay of advert buttons; the house interstitial
    /// card, the cross-promotion panel and the rate prompt, all on the popup canvas and hidden until needed.
    /// </summary>
    private static void AddSavesAndAds(MapSceneContext ctx)
    {
        var script = ctx.Holder.GetRequired<scriptholder>();
        var nav = ctx.Holder.GetRequired<navigate>();

        var reset = Button(ctx.BottomBar, "ResetButton", "Reset", V(0, 0.5f), V(0, 0.5f), V(862, 0), V(90, 44), script.ReloadCurrentScene, fontSize: 15);
        Localise(reset.Object, "reset");

        var timerButton = Button(ctx.BottomBar, "TimerButton", "00:15:00", V(0, 0.5f), V(0, 0.5f), V(690, 0), V(140, 44), () => { }, Theme.PanelLight, 18);
        Label(ctx.BottomBar, "TimerCaption", "Next ad break", V(0, 0), V(0, 0), V(690, 0), V(140, 14), 12, Theme.TextDim)
            .Object.Add(new LocalisedText { WordId = "next_ad_break" });
        var timer = timerButton.Object.Add(new TimerButtonScript
        {
            buttonID = TimerButtonIDs.RewardButton,
            buttonScript = timerButton,
            buttonText = timerButton.Object.FindChild("Text")!.GetRequired<UiLabel>(),
        });
        timerButton.Object.Add(new LocalisedText { WordId = "ad_break", ApplyToLabel = false });
        // Once run out the button is pressable: it takes the advert the overlay offers.
        timerButton.OnClick = () => timer.ShowInterstitial(1);

        AddOverlay(ctx.PopupCanvas, timer);
        AddInterstitialCard(ctx.PopupCanvas);
        AddCrossPromo(ctx.PopupCanvas, nav);
        AddRatePrompt(ctx.PopupCanvas);
        script.Reset = AddResetToast(ctx.PopupCanvas);
    }

    /// <summary>The blocking overlay shown when the countdown runs out, with the advert buttons.</summary>
    private static void AddOverlay(SceneObject popups, TimerButtonScript timer)
    {
        var overlay = Screen(popups, "Overlay", 0.62f);
        var card = Panel(overlay, "OverlayCard", V(0.5f, 0.5f), V(0.5f, 0.5f), V(0, 0), V(620, 260), Theme.Panel, 0.08f);
        card.Get<UiImage>()!.Border = Theme.Accent;
        Words(Label(card, "OverlayTitle", "Time for a short break", V(0.5f, 0), V(0.5f, 0), V(0, 26), V(580, 36), 28, Theme.Text, bold: true), "overlay_title");
        Words(Label(card, "OverlayBody", "A short message from us keeps every map free.", V(0.5f, 0), V(0.5f, 0), V(0, 72), V(580, 26), 17, Theme.TextDim), "overlay_body");

        var inter = Button(card, "InterstitialButton", "Watch now", V(0.5f, 0), V(0.5f, 0), V(-196, 140), V(180, 52), () => timer.ShowInterstitial(1), Theme.BlueColor, 18);
        var reward = Button(card, "RewardedButton", "Video: +2 min", V(0.5f, 0), V(0.5f, 0), V(0, 140), V(180, 52), () => timer.ShowRewardedVideo(12), Theme.Button, 18);
        // "Later" restarts the countdown for a full interval and closes the overlay; it is always there, so the
        // overlay can be left when no advert could be loaded.
        var later = Button(card, "LaterButton", "Later", V(0.5f, 0), V(0.5f, 0), V(196, 140), V(180, 52), () =>
        {
            timer.RewardButtonClicked(10);
            timer.Overlay?.SetActive(false);
        }, Theme.Button, 18);
        var more = Button(card, "OverlayMoreMaps", "More maps", V(0.5f, 1), V(0.5f, 1), V(0, -12), V(160, 30), timer.ShowCrossPromo, Theme.Panel with { a = 1 }, 14);
        Localise(more.Object, "more_maps");
        Localise(inter.Object, "watch_ad");
        Localise(reward.Object, "bonus_video");
        Localise(later.Object, "later");

        timer.Overlay = overlay;
        timer.Button_isInter = inter;
        timer.Button_isReward = reward;
        inter.Interactable = false;
        reward.Interactable = false;
        overlay.SetActive(false);
    }

    /// <summary>The full-screen card a house interstitial is shown on.</summary>
    private static void AddInterstitialCard(SceneObject popups)
    {
        var root = Screen(popups, "HouseInterstitial", 0.9f);
        var card = Panel(root, "InterstitialCard", V(0.5f, 0.5f), V(0.5f, 0.5f), V(0, 0), V(900, 520), Theme.PanelLight, 0.05f);
        Words(Label(card, "InterstitialCaption", "FROM THE MAKERS OF ELECTORAL MAP", V(0.5f, 0), V(0.5f, 0), V(0, 36), V(840, 22), 15, Theme.Accent, bold: true), "house_ad");
        var headline = Label(card, "InterstitialHeadline", "", V(0.5f, 0), V(0.5f, 0), V(0, 92), V(840, 56), 44, Theme.Text, bold: true);
        var body = Label(card, "InterstitialBody", "", V(0.5f, 0), V(0.5f, 0), V(0, 168), V(840, 30), 20, Theme.TextDim);

        // A small picture of the map's three sides.
        var art = Rect(card, "InterstitialArt", V(0.5f, 0), V(0.5f, 0), V(0, 236), V(420, 120));
        Block(art, "ArtBlue", V(-140, 0), V(120, 120), Theme.BlueColor);
        Block(art, "ArtGrey", V(0, 20), V(120, 80), Theme.GreyColor);
        Block(art, "ArtRed", V(140, 0), V(120, 120), Theme.RedColor);

        var countdown = Label(card, "InterstitialCountdown", "", V(0.5f, 1), V(0.5f, 1), V(0, -34), V(600, 40), 17, Theme.TextDim);
        var view = root.Add(new HouseInterstitialView { Headline = headline, Body = body, Countdown = countdown, CloseAfterSeconds = 5 });
        var close = Button(card, "InterstitialClose", "Close", V(0.5f, 1), V(0.5f, 1), V(0, -30), V(180, 48), view.Close, Theme.Accent with { a = 1 }, 18);
        close.Object.FindChild("Text")!.GetRequired<UiLabel>().Color = Theme.Panel with { a = 1 };
        Localise(close.Object, "close");
        view.CloseButton = close;
        close.Object.SetActive(false);
        root.SetActive(false);
    }

    /// <summary>The panel shown instead of an advert when none is ready: it promotes the history maps.</summary>
    private static void AddCrossPromo(SceneObject popups, navigate nav)
    {
        var root = Screen(popups, "CrossPromo", 0.62f);
        var popup = root.Add(new CrossPromoPopup());
        var card = Panel(root, "CrossPromoCard", V(0.5f, 0.5f), V(0.5f, 0.5f), V(0, 0), V(700, 320), Theme.PanelLight, 0.08f);
        card.Get<UiImage>()!.Border = Theme.BlueColor;
        Words(Label(card, "CrossPromoTitle", "More maps to explore", V(0.5f, 0), V(0.5f, 0), V(0, 26), V(600, 36), 28, Theme.Text, bold: true), "promo_title");
        Words(Label(card, "CrossPromoBody", "Replay any election since 1964: every state fills in with the real result.", V(0.5f, 0), V(0.5f, 0), V(0, 72), V(600, 26), 16, Theme.TextDim), "promo_body");
        for (int i = 0; i < PromotedYears.Length; i++)
        {
            int year = PromotedYears[i];
            Button(card, $"Promo{year}", year.ToString(System.Globalization.CultureInfo.InvariantCulture), V(0.5f, 0), V(0.5f, 0),
                V(-216 + i * 144, 132), V(128, 56), () => { popup.Hide(); nav.GoTo(SceneNames.Year(year)); }, Theme.ButtonHover, 20);
        }
        var close = Button(card, "CrossPromoClose", "Close", V(0.5f, 1), V(0.5f, 1), V(0, -22), V(160, 44), popup.Hide, Theme.Button, 16);
        Localise(close.Object, "close");
        root.SetActive(false);
    }

    /// <summary>The rate-the-app prompt, opened by its service when its conditions hold.</summary>
    private static void AddRatePrompt(SceneObject popups)
    {
        var root = Screen(popups, "RatePrompt", 0.62f);
        var view = root.Add(new RatePromptView());
        var card = Panel(root, "RatePromptCard", V(0.5f, 0.5f), V(0.5f, 0.5f), V(0, 0), V(580, 240), Theme.PanelLight, 0.08f);
        Words(Label(card, "RateTitle", "Enjoying Electoral Map?", V(0.5f, 0), V(0.5f, 0), V(0, 26), V(540, 36), 28, Theme.Text, bold: true), "rate_title");
        Words(Label(card, "RateBody", "A rating tells us the maps are worth keeping up to date.", V(0.5f, 0), V(0.5f, 0), V(0, 72), V(540, 26), 16, Theme.TextDim), "rate_body");
        Localise(Button(card, "RateButton", "Rate", V(0.5f, 0), V(0.5f, 0), V(-180, 140), V(160, 50), view.Rate, Theme.BlueColor, 18).Object, "rate");
        Localise(Button(card, "RateLaterButton", "Later", V(0.5f, 0), V(0.5f, 0), V(0, 140), V(160, 50), view.Later, Theme.Button, 18).Object, "later");
        Localise(Button(card, "RateNeverButton", "Never", V(0.5f, 0), V(0.5f, 0), V(180, 140), V(160, 50), view.Never, Theme.Button, 18).Object, "never");
        root.SetActive(false);
    }

    /// <summary>A small toast shown while the map resets (until the reloaded scene replaces it).</summary>
    private static SceneObject AddResetToast(SceneObject popups)
    {
        var toast = Panel(popups, "Reset", V(0.5f, 0), V(0.5f, 0), V(0, TopBarHeight + 56), V(260, 48), Theme.Panel, 0.5f);
        var image = toast.Get<UiImage>()!;
        image.Border = Theme.Accent;
        image.BlocksPresses = false;
        Words(FillLabel(toast, "Resetting...", 18, Theme.Text, bold: true), "resetting");
        toast.SetActive(false);
        return toast;
    }

    /// <summary>A full-screen dim that takes every press beneath the card on it.</summary>
    private static SceneObject Screen(SceneObject parent, string name, float dim)
    {
        var o = parent.AddChild(name);
        o.Add(new UiRect { Stretch = true });
        o.Add(new UiImage { Color = new Color(0.02f, 0.03f, 0.05f, dim), BlocksPresses = true });
        return o;
    }

    private static void Block(SceneObject parent, string name, System.Numerics.Vector2 offset, System.Numerics.Vector2 size, Color color)
    {
        var block = Panel(parent, name, V(0.5f, 0), V(0.5f, 0), offset, size, color, 0.15f);
        block.Get<UiImage>()!.BlocksPresses = false;
    }

    /// <summary>Puts the word into the label of a button (its "Text" child).</summary>
    private static void Localise(SceneObject button, string wordId) => Words(button.FindChild("Text")!.GetRequired<UiLabel>(), wordId);

    private static void Words(UiLabel label, string wordId) => label.Object.Add(new LocalisedText { WordId = wordId });
}
