using Electoral.Engine;
using Electoral.Packages;
using static Electoral.Game.UiBuilder;

namespace Electoral.Game;

public static partial class MapScene
{
    private const float ColorButtonWidth = 90;
    private const float ColorButtonHeight = 44;
    private const float ColorPanelSize = 300;

    /// <summary>Gap between the top of a colour button and the bottom of the colour panel opened above it.</summary>
    private const float ColorPanelGap = 8;

    /// <summary>Colour buttons, the colour panel and the camera control.</summary>
    private static void AddDecorationAndCamera(MapSceneContext ctx)
    {
        var panel = AddColorPanel(ctx.Canvas);
        AddColorButton(ctx.BottomBar, "LandColorButton", "Land", 470, Theme.Land(ctx.Scene.Runtime), panel.ColorBrain!, land: true);
        AddColorButton(ctx.BottomBar, "WaterColorButton", "Water", 568, Theme.Water(ctx.Scene.Runtime), panel.ColorBrain!, land: false);
        ctx.Canvas.Add(new PanelsHierarchy());

        // Perspective camera at z 14.5 with a 60 degree view: a wheel notch is 4 degrees, and a drag moves the map
        // about as far as the pointer at the start zoom.
        var cameraObject = ctx.Camera.Object;
        cameraObject.Add(new EnhancedCameraControl { zoomSpeed = 0.1f, panSpeed = 0.08f, minZoom = 12, maxZoom = 70 });
        cameraObject.Add(new CameraPan());
    }

    /// <summary>
    /// The shared colour panel: a dark card with the picker, the preview and hex text, and Accept. It is placed with
    /// its bottom edge at the anchor the button hands over, so it opens above the bottom bar.
    /// </summary>
    internal static ColorPickerPanel AddColorPanel(SceneObject canvas)
    {
        var o = Panel(canvas, "ColorPickerPanel", V(0, 0), V(0.5f, 1), V(640, 640), V(ColorPanelSize, ColorPanelSize), Color.FromBytes(0x14, 0x1C, 0x28), 0.06f);
        o.Get<UiImage>()!.Border = Color.FromBytes(0x3A, 0x48, 0x5C);
        o.Add(new UiGroup());
        o.Add(new UiAnimator());
        var panel = o.Add(new ColorPickerPanel());

        Label(o, "Title", "Pick a colour", V(0, 0), V(0, 0), V(16, 10), V(150, 24), 17, Theme.Text, TextAlign.Left, true);
        Label(o, "Hint", "click outside to cancel", V(1, 0), V(1, 0), V(-16, 10), V(130, 24), 12, Theme.TextDim, TextAlign.Right);

        var picker = HsvColorPicker.Create(o, "ColorPicker", V(16, 42), V(268, 242), Theme.Text);
        picker.ColorChanged += panel.ChangeColor;
        panel.ColorBrain = picker;

        Button(o, "AcceptButton", "Accept", V(1, 1), V(1, 1), V(-16, -16), V(100, 40), panel.Accept, Theme.BlueColor, 16);

        // Hidden from the first frame on, though active until then so that the panel's components start.
        canvas.Add(new HiddenAtStart { Target = o.Get<UiAnimator>() });
        return panel;
    }

    /// <summary>
    /// A colour button: its text first, then a holder whose pivot is the panel's anchor height (just above the
    /// button) and which holds the swatch at the button's right end.
    /// </summary>
    internal static SetColor AddColorButton(SceneObject bar, string name, string text, float x, Material material, HsvColorPicker dialog, bool land)
    {
        var o = Rect(bar, name, V(0, 0.5f), V(0, 0.5f), V(x, 0), V(ColorButtonWidth, ColorButtonHeight));
        o.Add(new UiImage { Color = Theme.Button, Roundness = 0.35f });
        var button = o.Add(new UiButton { Normal = Theme.Button, Hover = Theme.ButtonHover });
        Label(o, "Text", text, V(0, 0.5f), V(0, 0.5f), V(12, 0), V(50, ColorButtonHeight), 15, Theme.Text, TextAlign.Left, true);

        var holder = Rect(o, "SwatchHolder", V(0.5f, 0), V(0.5f, 1), V(0, -ColorPanelGap), V(ColorButtonWidth, 0));
        var swatch = Rect(holder, "Swatch", V(1, 0), V(0.5f, 0.5f), V(-21, ColorPanelGap + ColorButtonHeight / 2), V(22, 22));
        swatch.Add(new UiImage { Color = material.Color, Roundness = 0.35f, Border = new Color(1, 1, 1, 0.55f), BlocksPresses = false });

        var setColor = o.Add(new SetColor { colorDialog = dialog, chooseMaterial = material, isLandColor = land, isWaterColor = !land });
        button.OnClick = setColor.EditColor;
        return setColor;
    }
}
