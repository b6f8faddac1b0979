using Electoral.Engine;

namespace Electoral.Game;

/// <summary>Ctrl+Z undoes, Ctrl+Shift+Z and Ctrl+Y redo on the prediction map; not while a popup covers it.</summary>
public sealed class PredictionKeys : Component
{
    public PredictionTools? Tools { get; set; }

    public SceneObject? Popups { get; set; }

    protected override void OnFrame()
    {
        if (Tools is null || OpenPopups.Any(Popups)) return;
        if (Input.KeyPressed(Key.Undo)) Tools.Undo();
        if (Input.KeyPressed(Key.Redo)) Tools.Redo();
    }
}
