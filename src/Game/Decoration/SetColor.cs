using System.Numerics;
using Electoral.Engine;
using Electoral.Packages;

namespace Electoral.Game;

/// <summary>
/// A colour button: bound to one map material, it opens the shared colour panel next to itself and shows the
/// material's colour on its swatch. The swatch is the image on the first child of the button's second child.
/// Only red, green and blue are edited; the material keeps its alpha. An optional second material follows the
/// first every frame with full opacity.
/// </summary>
public sealed class SetColor : Component
{
    public Color initialColor;
    public Color newColor;
    public HsvColorPicker? colorDialog;
    public Material? chooseMaterial;
    public Material? chooseMaterial2;
    public bool isWaterColor;
    public bool isLandColor;
    public UiImage? thisImage;
    public Vector3 colorPickerPosition;

    protected override void OnStart()
    {
        colorPickerPosition = PanelAnchor();
        if (chooseMaterial is null)
        {
            Log.Error($"Colour button {Object.Name} has no material to edit");
            return;
        }
        initialColor = chooseMaterial.Color;
        thisImage = Object.Children[1].Children[0].GetRequired<UiImage>();
        thisImage.Color = chooseMaterial.Color;
        if (colorDialog is not null) colorDialog.CurrentColor = initialColor;
    }

    protected override void OnFrame()
    {
        if (chooseMaterial is null) return;
        var current = chooseMaterial.Color;
        if (thisImage is not null && !Color.Approximately(thisImage.Color, current)) thisImage.Color = current;
        if (chooseMaterial2 is not null) chooseMaterial2.Color = current.WithAlpha(1f);
    }

    /// <summary>Opens the shared colour panel for this button's material.</summary>
    public void EditColor()
    {
        colorPickerPosition = PanelAnchor();
        if (ColorPickerPanel.Instance is not { Alive: true } panel)
        {
            Log.Error($"Colour button {Object.Name}: there is no colour panel in this scene");
            return;
        }
        if (chooseMaterial is null) return;
        panel.CallColorPicker(chooseMaterial.Color, new Vector2(colorPickerPosition.X, colorPickerPosition.Y), SetNewColor, ChangeColor);
    }

    /// <summary>Commits a colour: the material takes its red, green and blue, and the swatch shows the result.</summary>
    public void SetNewColor(Color color) => Apply(color);

    /// <summary>Shows a colour live while the panel is open; the same effect as <see cref="SetNewColor"/>.</summary>
    public void ChangeColor(Color color) => Apply(color);

    /// <summary>Shows the colour dialog's object if it is hidden and hides it if it is shown.</summary>
    public void OnButtonDown()
    {
        if (colorDialog is null) return;
        colorDialog.Object.SetActive(!colorDialog.Object.ActiveSelf);
    }

    private void Apply(Color color)
    {
        if (chooseMaterial is null) return;
        chooseMaterial.Color = new Color(color.r, color.g, color.b, chooseMaterial.Color.a);
        if (thisImage is not null) thisImage.Color = chooseMaterial.Color;
    }

    /// <summary>
    /// Where the panel is placed: the swatch's x and the y of the swatch's holder. The canvas is drawn without a camera,
    /// so its elements' positions are screen positions.
    /// </summary>
    private Vector3 PanelAnchor()
    {
        var holder = Object.Children[1];
        var swatch = holder.Children[0];
        return new Vector3(ScreenPosition(swatch).X, ScreenPosition(holder).Y, 0);
    }

    private static Vector2 ScreenPosition(SceneObject o) =>
        o.Get<UiRect>() is { } rect ? rect.Position : new Vector2(o.Position.X, o.Position.Y);
}
