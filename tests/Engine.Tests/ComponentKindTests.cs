using System.Numerics;
using Electoral.TestSupport;

namespace Electoral.Engine.Tests;

/// <summary>
/// The scene's components of one kind, as the press, the ray cast and the canvases look them up: the same members in
/// the same order as a pass over every component, whatever was added since an earlier look, and a tile added while the
/// scene runs takes presses from the next frame.
/// </summary>
public sealed class ComponentKindTests
{
    private interface IMarked;

    private sealed class Marked : Component, IMarked;

    private sealed class Presses : Component
    {
        public int Count { get; private set; }
        protected override void OnPress() => Count++;
    }

    private static void SameAsAPass(Scene scene)
    {
        Assert.Equal(scene.AllComponents.OfType<Collider>(), scene.OfKind<Collider>());
        Assert.Equal(scene.AllComponents.OfType<IMarked>(), scene.OfKind<IMarked>());
        Assert.Equal(scene.AllComponents.OfType<Canvas>(), scene.OfKind<Canvas>());
        Assert.Equal(scene.AllComponents.OfType<Component>(), scene.OfKind<Component>());
        Assert.Equal(scene.AllComponents.OfType<Marked>().FirstOrDefault(), scene.FindFirst<Marked>());
    }

    [Fact]
    public void Kinds_follow_the_components_added_between_looks_and_new_tiles_take_presses()
    {
        using var world = TestWorld.WithScene(s =>
        {
            var cam = s.CreateObject("cam");
            cam.LocalPosition = new Vector3(0, 0, 10);
            s.MainCamera = cam.Add<Camera>();
            s.CreateObject("marked").Add<Marked>();
        });
        world.Step();
        var scene = world.Runtime.ActiveScene!;
        Assert.Null(scene.FindFirst<Canvas>());
        SameAsAPass(scene);

        // Added after the first look, in an order that mixes kinds; one object hidden (it stays in its kind).
        Presses? tile = null;
        var adds = new Action[]
        {
            () => scene.CreateObject("canvas").Add<Canvas>(),
            () => scene.CreateObject("second").Add<Marked>(),
            () =>
            {
                var box = scene.CreateObject("tile");
                box.Add<Collider>().Shapes.Add(Mesh2D.Box(new Rect(-1, -1, 2, 2)));
                tile = box.Add<Presses>();
            },
            () => scene.Find("second")!.SetActive(false),
            () => scene.CreateObject("third").Add<Marked>(),
        };
        foreach (var add in adds)
        {
            add();
            SameAsAPass(scene);
        }

        world.Step();
        scene.MainCamera!.WorldToScreen(Vector3.Zero, out var centre);
        world.Input.PointerPosition = centre;
        world.Input.PrimaryDown = true;
        world.Step();
        Assert.Equal(1, tile!.Count);
        Assert.Same(scene.Find("tile")!.Get<Collider>(), Physics.Raycast(scene, scene.MainCamera.ScreenPointToRay(centre)));
    }

    /// <summary>Whether an object is active in the hierarchy, read after every show and hide of a three-level tree, as a walk up its parents finds it.</summary>
    [Fact]
    public void Activity_in_the_hierarchy_follows_every_show_and_hide_above_an_object()
    {
        using var world = TestWorld.WithScene(s =>
        {
            var top = s.CreateObject("top");
            var middle = top.AddChild("middle");
            middle.AddChild("leaf");
            top.AddChild("side");
        });
        world.Step();
        var scene = world.Runtime.ActiveScene!;
        var objects = new[] { "top", "middle", "leaf", "side" }.Select(n => scene.Find(n)!).ToArray();
        static bool Walk(SceneObject? o) => o is null || (o.ActiveSelf && Walk(o.Parent));
        var random = new Random(5);
        for (int step = 0; step < 200; step++)
        {
            objects[random.Next(objects.Length)].SetActive(random.Next(2) == 0);
            if (step % 3 == 0) continue;
            foreach (var o in objects) Assert.Equal(Walk(o), o.ActiveInHierarchy);
            if (step == 100) objects[2].AddChild("late");
        }
        Assert.Equal(Walk(scene.Find("late")), scene.Find("late")!.ActiveInHierarchy);
    }
}
