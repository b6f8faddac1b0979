using Electoral.Engine;

namespace Electoral.Game;

/// <summary>Keeps the main canvas at hand and stacks panels (the last sibling draws on top).</summary>
public sealed class PanelsHierarchy : Component
{
    public SceneObject? BlockBackground;
    public static UiRect? BlurBackground;
    public static Canvas? MainCanvas;

    protected override void OnStart() => MainCanvas = Scene.Find("Canvas")?.Get<Canvas>();

    public static void SetAsTopPanel(UiRect panel) => panel.Object.SetAsLastSibling();

    public static void SetAsTopPanelNoBlur(UiRect panel) => panel.Object.SetAsLastSibling();

    public static void HideBlocker() { }

    /// <summary>The main canvas's scale factor (1 when there is no main canvas).</summary>
    public static float GetCanvasScaler() => MainCanvas?.ScaleFactor ?? 1f;
}
