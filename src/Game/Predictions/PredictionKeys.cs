using Electoral.Engine;

namespace Electoral.Game;

/// <summary>
/// The prediction map's keys, while no popup covers the map (a text field is always on one): Ctrl+Z undoes,
/// Ctrl+Shift+Z and Ctrl+Y redo (each press counts, and so does the keyboard's repeat while they are held),
/// Ctrl+S saves as, Ctrl+O opens, Ctrl+E saves a picture, Ctrl+Shift+E saves the map as CSV and JSON, Ctrl+Shift+C
/// copies the map's code, Ctrl+Shift+V pastes one.
/// </summary>
public sealed class PredictionKeys : Component
{
    private const KeyModifiers Ctrl = KeyModifiers.Control;
    private const KeyModifiers CtrlShift = KeyModifiers.Control | KeyModifiers.Shift;

    public PredictionTools? Tools { get; set; }

    public PredictionPanels? Panels { get; set; }

    public SceneObject? Popups { get; set; }

    protected override void OnFrame()
    {
        if (Tools is null) return;
        var strokes = Input.Strokes;
        for (int i = 0; i < strokes.Count; i++)
        {
            // A stroke may open a panel: the strokes after it belong to the panel, not the map.
            if (OpenPopups.Any(Popups)) return;
            var s = strokes[i];
            switch (s.Key)
            {
                case Key.Undo: Tools.Undo(); break;
                case Key.Redo: Tools.Redo(); break;
                case Key.S when s.Modifiers == Ctrl && !s.Repeat: Panels?.ShowSaveAs(); break;
                case Key.O when s.Modifiers == Ctrl && !s.Repeat: Panels?.ShowOpen(); break;
                case Key.E when s.Modifiers == Ctrl && !s.Repeat: Tools.SavePicture(); break;
                case Key.E when s.Modifiers == CtrlShift && !s.Repeat: Tools.SaveData(); break;
                case Key.C when s.Modifiers == CtrlShift && !s.Repeat: Tools.CopyCode(); break;
                case Key.V when s.Modifiers == CtrlShift && !s.Repeat: Tools.PasteCode(); break;
            }
        }
    }
}
