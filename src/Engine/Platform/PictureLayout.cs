namespace Electoral.Engine;

/// <summary>
/// The layout a picture of the scene is drawn in: the named objects left out and every <see cref="PictureOnly"/>
/// part shown. Whoever draws a picture enters it before drawing and disposes it afterwards, which puts the window's
/// layout back as it was.
/// </summary>
public sealed class PictureLayout : IDisposable
{
    private readonly List<SceneObject> hidden = new();
    private readonly List<SceneObject> shown = new();

    private PictureLayout() { }

    public static PictureLayout Enter(Scene scene, IReadOnlyList<string> leftOut)
    {
        var layout = new PictureLayout();
        foreach (var name in leftOut)
            if (scene.Find(name) is { ActiveSelf: true } o) { o.SetActive(false); layout.hidden.Add(o); }
        foreach (var part in scene.FindAll<PictureOnly>().ToList())
        {
            if (!part.Alive || part.Object.ActiveSelf) continue;
            part.Preparing?.Invoke();
            part.Object.SetActive(true);
            layout.shown.Add(part.Object);
        }
        return layout;
    }

    public void Dispose()
    {
        foreach (var o in shown) o.SetActive(false);
        foreach (var o in hidden) o.SetActive(true);
        shown.Clear();
        hidden.Clear();
    }
}
