using System.Globalization;
using Electoral.Engine;
using Electoral.Packages;

namespace Electoral.Game;

public static partial class MapScene
{
    /// <summary>The map's own labels and buttons by object name, with their words; English is the scene's text.</summary>
    private static readonly (string Object, string WordId)[] MapWords =
    [
        ("BlueCaption", "caption_democrat"), ("RedCaption", "caption_republican"),
        ("DemocratButton", "democrat"), ("RepublicanButton", "republican"), ("ThirdPartyButton", "third_party"),
        ("LandColorButton", "land"), ("WaterColorButton", "water"),
        ("ReloadButton", "reload"), ("PrivacyButton", "privacy"), ("MenuButton", "menu"),
        ("Instruction", "choose_party_hint"), ("AcceptButton", "accept"), ("BlueWinner", "winner"), ("RedWinner", "winner"),
    ];

    /// <summary>
    /// Gives the map's fixed texts the words of the current language (the language is chosen on the menu, so a map
    /// is built in it); the title and the 2024 map's subtitle are made from their words.
    /// </summary>
    private static void LocaliseMapTexts(MapSceneContext ctx)
    {
        foreach (var (name, wordId) in MapWords)
        {
            if (ctx.Scene.Find(name) is not { } o) continue;
            var labelObject = o.Get<UiLabel>() is not null ? o : o.FindChild("Text") ?? o.Children.FirstOrDefault(c => c.Get<UiLabel>() is not null);
            if (labelObject?.Get<LocalisedText>() is null) labelObject?.Add(new LocalisedText { WordId = wordId });
        }
        var words = ctx.Scene.Runtime.Service<Localisation>();
        if (ctx.TitleBlock.FindChild("Title")?.Get<UiLabel>() is { } title)
            title.Text = ctx.Year is { } year
                ? string.Format(CultureInfo.InvariantCulture, words.Text("year_title"), year)
                : words.Find("current_title") ?? title.Text;
        if (ctx.Year is null && ctx.TitleBlock.FindChild("Subtitle")?.Get<UiLabel>() is { } subtitle)
            subtitle.Text = words.Find("votes_to_win") ?? subtitle.Text;
        if (ctx.Scene.FindFirst<ColorPickerPanel>()?.Object is { } panel)
        {
            if (panel.FindChild("Title")?.Get<UiLabel>() is { } pick) pick.Text = words.Find("pick_colour") ?? pick.Text;
            if (panel.FindChild("Hint")?.Get<UiLabel>() is { } hint) hint.Text = words.Find("colour_hint") ?? hint.Text;
        }
    }
}
