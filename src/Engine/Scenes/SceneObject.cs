using System.Numerics;

namespace Electoral.Engine;

/// <summary>An object placed in a scene: a name, an active flag, a place in the tree, a position and its components.</summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = new();
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
    }

    public string Name { get; set; }

    public Scene Scene { get; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    /// <summary>The object's rectangle, as <c>Get&lt;UiRect&gt;()</c> finds it (the first one added), kept for the press's search.</summary>
    internal UiRect? Rect { get; private set; }

    /// <summary>The object's group, as <c>Get&lt;UiGroup&gt;()</c> finds it.</summary>
    internal UiGroup? Group { get; private set; }

    /// <summary>Position relative to the parent (world position for a root object).</summary>
    public Vector3 LocalPosition { get; set { if (field == value) return; field = value; Scene.Runtime.MarkVisualChange(); } }

    /// <summary>Uniform-per-axis scale relative to the parent.</summary>
    public Vector3 LocalScale { get; set { if (field == value) return; field = value; Scene.Runtime.MarkVisualChange(); } } = Vector3.One;

    public Vector3 Position
    {
        get => Parent is null ? LocalPosition : Parent.Position + LocalPosition * Parent.Scale;
        set => LocalPosition = Parent is null ? value : (value - Parent.Position) / Parent.Scale;
    }

    public Vector3 Scale => Parent is null ? LocalScale : LocalScale * Parent.Scale;

    public bool ActiveSelf => activeSelf;

    // Kept until an object of the scene is shown or hidden.
    private long activityCheckedAt = -1;
    private bool activeInHierarchy;

    public bool ActiveInHierarchy
    {
        get
        {
            long version = Scene.ActivityVersion;
            if (activityCheckedAt != version)
            {
                activeInHierarchy = activeSelf && (Parent?.ActiveInHierarchy ?? true);
                activityCheckedAt = version;
            }
            return activeInHierarchy;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        Scene.ActivityChanged(shown: value);
        Scene.Runtime.MarkVisualChange();
    }

    public SceneObject AddChild(string name)
    {
        var child = new SceneObject(Scene, name) { Parent = this };
        children.Add(child);
        Scene.Register(child);
        Scene.Runtime.MarkVisualChange();
        return child;
    }

    /// <summary>Moves this object to the last place among its siblings (drawn last, on top).</summary>
    public void SetAsLastSibling()
    {
        var list = Parent is null ? Scene.Roots : Parent.children;
        if (list.Count > 0 && ReferenceEquals(list[^1], this)) return;
        if (list.Remove(this)) list.Add(this);
        Scene.Runtime.MarkVisualChange();
    }

    public T Add<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    public T Add<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    public T? Get<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    public T GetRequired<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"{Name} has no {typeof(T).Name}");

    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in children)
            foreach (var d in child.SelfAndDescendants())
                yield return d;
    }

    public SceneObject? FindChild(string name) => children.FirstOrDefault(c => c.Name == name);

    public override string ToString() => Name;

    private void Attach(Component component)
    {
        if (component.gameObjectOrNull is not null) throw new InvalidOperationException("component already attached");
        component.Attach(this);
        components.Add(component);
        if (component is UiRect rect) Rect ??= rect;
        else if (component is UiGroup group) Group ??= group;
        Scene.Register(component);
        // A rectangle or a canvas added changes where the rectangles below it lie.
        Scene.Runtime.MarkLayoutChange();
    }
}
