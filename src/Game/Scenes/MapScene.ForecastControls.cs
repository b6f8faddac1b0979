using Electoral.Engine;
using Electoral.Packages;
using static Electoral.Game.UiBuilder;

namespace Electoral.Game;

public static partial class MapScene
{
    /// <summary>The forecast panel's row of buttons: the settings and a region's exact chance.</summary>
    private const float ForecastButtonsTop = 276;

    /// <summary>The panels open over the left column, so the forecast beside the map stays in view as it follows them.</summary>
    // The settings cover the prediction map's whole left column, down to the bottom of Paths to 270.
    private const float ColumnPanelHeight = PredictionToolsTop + PredictionToolsHeight + ColumnGap + PathsPanelHeight - ColumnTop;

    /// <summary>
    /// The forecast's controls: the settings panel and the exact chance of a region (both open from buttons at the
    /// foot of the forecast panel, the chance also with P), and the Ratings tool's own hint in the message row.
    /// </summary>
    private static void AddForecastControls(MapSceneContext ctx, SceneObject forecastCard)
    {
        var keeper = ctx.Holder.GetRequired<PredictionKeeper>();
        var tool = ctx.Holder.Get<RatingTool>();
        var settings = AddForecastSettings(ctx, keeper);
        var chance = AddRegionChance(ctx, keeper, tool);

        var row = Rect(forecastCard, "ForecastButtons", V(0, 0), V(0, 0), V(12, ForecastButtonsTop), V(ForecastWidth - 24, 30));
        Localised(Button(row, "ForecastSettingsButton", "Settings", V(0, 0), V(0, 0), V(0, 0), V(102, 30), settings.Show, fontSize: 13), "forecast_settings");
        Localised(Button(row, "ExactChanceButton", "Exact chance", V(1, 0), V(1, 0), V(0, 0), V(102, 30), chance.ShowForHoveredOrLast, fontSize: 13), "exact_chance");

        if (tool is not null)
        {
            var hint = Panel(ctx.Canvas, "RatingHint", V(0.5f, 1), V(0.5f, 1), V(0, 0), V(560, 34), Color.FromBytes(0x10, 0x17, 0x22, 0xD0), 0.5f);
            hint.Get<UiImage>()!.BlocksPresses = false;
            FillLabel(hint, "Choose a rating (keys 1-9), then double-click a state", 16, Theme.Text).Object.Add(new LocalisedText { WordId = "ratings_hint" });
            InMessageRow(hint, 560, 34);
            hint.SetActive(false);
            tool.Hint = hint;
            tool.PickerHint = ctx.Scene.Find("Instruction");
        }
    }

    /// <summary>A field's box with its label and, on an object of its own, the editor that takes typing while it has focus.</summary>
    private static TextField Field(SceneObject parent, string name, float x, float y, float width, Action submitted)
    {
        var box = Panel(parent, name, V(0, 0), V(0, 0), V(x, y), V(width, 30), Theme.Panel with { a = 1 }, 0.2f);
        box.Get<UiImage>()!.Border = Theme.TextDim;
        var text = Label(box, name + "Text", "", V(0, 0.5f), V(0, 0.5f), V(8, 0), V(width - 16, 24), 15, Theme.Text, TextAlign.Left);
        var editor = box.AddChild(name + "Editor");
        var field = editor.Add(new TextField { Label = text, Area = box.GetRequired<UiRect>(), Submitted = submitted });
        field.MaxLength = 10;
        return field;
    }

    private static SceneObject ColumnPanel(MapSceneContext ctx, string screenName, string cardName, float height, out SceneObject card)
    {
        // A light dim: the map and the forecast stay readable while the panel is open.
        var screen = Screen(ctx.PopupCanvas, screenName, 0.12f);
        card = Panel(screen, cardName, V(0, 0), V(0, 0), V(ColumnLeft, ColumnTop), V(ColumnWidth, height), Theme.PanelLight, 0.06f);
        card.Get<UiImage>()!.Border = Theme.Accent;
        return screen;
    }

    private static ForecastSettings AddForecastSettings(MapSceneContext ctx, PredictionKeeper keeper)
    {
        var settings = ctx.Holder.Add(new ForecastSettings { Keeper = keeper });
        var screen = ColumnPanel(ctx, "ForecastSettingsPanel", "ForecastSettingsCard", ColumnPanelHeight, out var card);
        const float inner = ColumnWidth - 24;
        Localised(Label(card, "SettingsTitle", "Forecast settings", V(0, 0), V(0, 0), V(12, 10), V(inner, 24), 16, Theme.Text, TextAlign.Left, bold: true), "forecast_settings_title");
        Localised(Label(card, "SettingsRatingsCaption", "The favourite's chance", V(0, 0), V(0, 0), V(12, 38), V(inner, 18), 12, Theme.TextDim, TextAlign.Left), "settings_ratings");
        var fields = new List<TextField>();
        for (int i = 0; i < 4; i++)
        {
            int field = i;
            float y = 62 + i * 38;
            Localised(Label(card, "SettingName" + i, "", V(0, 0), V(0, 0), V(12, y + 4), V(100, 22), 14, Theme.Text, TextAlign.Left), ForecastSettings.RatingWordIds[i]);
            fields.Add(Field(card, "SettingField" + i, 116, y, 76, () => settings.Commit(field)));
            Label(card, "SettingPercent" + i, "%", V(0, 0), V(0, 0), V(198, y + 4), V(24, 22), 14, Theme.TextDim, TextAlign.Left);
        }
        Localised(Label(card, "CorrelationCaption", "How much states move together", V(0, 0), V(0, 0), V(12, 220), V(inner, 18), 12, Theme.TextDim, TextAlign.Left), "correlation_title");
        var chips = new List<UiImage>();
        for (int i = 0; i < ForecastSettings.Levels.Length; i++)
        {
            int level = i;
            var chip = Button(card, "CorrelationLevel" + i, "", V(0, 0), V(0, 0), V(12 + i * 72, 242), V(68, 28), () => settings.ChooseLevel(level), fontSize: 13);
            Localised(chip, ForecastSettings.Levels[i].WordId);
            chips.Add(chip.Object.GetRequired<UiImage>());
        }
        Localised(Label(card, "CorrelationExactName", "Exact (0-0.9)", V(0, 0), V(0, 0), V(12, 284), V(100, 22), 14, Theme.Text, TextAlign.Left), "correlation_exact");
        fields.Add(Field(card, "CorrelationField", 116, 280, 76, () => settings.Commit(4)));
        var message = Label(card, "SettingsMessage", "", V(0, 0), V(0, 0), V(12, 320), V(inner, 20), 12, Lighten(Theme.RedColor, 0.2f), TextAlign.Left);
        Localised(Label(card, "SettingsHint", "Enter applies · Ctrl+Z undoes", V(0, 0), V(0, 0), V(12, 346), V(inner, 18), 11, Theme.TextDim, TextAlign.Left), "settings_hint");
        var close = Button(card, "SettingsClose", "Close", V(0.5f, 1), V(0.5f, 1), V(0, -14), V(140, 36), settings.Close, Theme.Button, 15);
        Localised(close, "close");
        screen.Add(new EscapePresses { Close = () => { settings.Dismiss(); return true; } });
        (settings.Panel, settings.Fields, settings.LevelChips, settings.Message) = (screen, fields, chips, message);
        screen.SetActive(false);
        return settings;
    }

    private static RegionChance AddRegionChance(MapSceneContext ctx, PredictionKeeper keeper, RatingTool? tool)
    {
        var chance = ctx.Holder.Add(new RegionChance
        {
            Keeper = keeper, Tool = tool, Hover = ctx.Holder.Get<HoverCard>(), Notice = ctx.Holder.Get<Notice>(), Popups = ctx.PopupCanvas,
        });
        var screen = ColumnPanel(ctx, "RegionChancePanel", "RegionChanceCard", 236, out var card);
        const float inner = ColumnWidth - 24;
        chance.Title = Label(card, "RegionChanceTitle", "", V(0, 0), V(0, 0), V(12, 10), V(inner, 24), 16, Theme.Text, TextAlign.Left, bold: true);
        chance.Line = Label(card, "RegionChanceLine", "", V(0, 0), V(0, 0), V(12, 36), V(inner, 18), 12, Theme.TextDim, TextAlign.Left);
        Localised(Label(card, "RegionChanceCaption", "Democrat's chance", V(0, 0), V(0, 0), V(12, 62), V(inner, 18), 13, Theme.Text, TextAlign.Left), "region_chance_caption");
        chance.Field = Field(card, "RegionChanceField", 12, 84, 100, chance.Set);
        Label(card, "RegionChancePercent", "%", V(0, 0), V(0, 0), V(118, 88), V(24, 22), 14, Theme.TextDim, TextAlign.Left);
        chance.Message = Label(card, "RegionChanceMessage", "", V(0, 0), V(0, 0), V(12, 120), V(inner, 20), 12, Lighten(Theme.RedColor, 0.2f), TextAlign.Left);
        Localised(Button(card, "RegionChanceSet", "Set", V(0, 0), V(0, 0), V(12, 146), V(102, 34), chance.Set, Theme.BlueColor, 15), "region_chance_set");
        var cancel = Button(card, "RegionChanceCancel", "Cancel", V(1, 0), V(1, 0), V(-12, 146), V(102, 34), chance.Cancel, Theme.Button, 15);
        Localised(cancel, "cancel");
        chance.UseRatingButton = Button(card, "RegionChanceUseRating", "Use the rating", V(0, 0), V(0, 0), V(12, 188), V(inner, 34), chance.UseRating, Theme.Button, 14);
        Localised(chance.UseRatingButton, "region_chance_use_rating");
        screen.Add(new EscapePresses { Button = cancel });
        chance.Panel = screen;
        screen.SetActive(false);
        return chance;
    }
}
