using System.Collections;
using Electoral.Engine;
using Electoral.TestSupport;

namespace Electoral.Net.Tests;

/// <summary>A waiting routine parks on a request and is resumed on the frame thread once the reply is in.</summary>
public sealed class RoutineWaitTests : IClassFixture<PinnedServerFixture>, IDisposable
{
    private readonly PinnedServerFixture fixture;
    private TestWorld? world;

    public RoutineWaitTests(PinnedServerFixture fixture) => this.fixture = fixture;

    private CaptureSink sink => world!.LogLines;

    public void Dispose() => world?.Dispose();

    private sealed class Poster : Component
    {
        public string Path { get; init; } = "";

        protected override void OnStart() => StartRoutine(Post());

        private IEnumerator Post()
        {
            using var request = WebRequest.Post(Runtime.Endpoints.Url(Path), null, Runtime.Endpoints);
            yield return Wait.Until(request.Send());
            Log.Info($"reply {request.Result} '{request.Text}' on thread {Environment.CurrentManagedThreadId}");
        }
    }

    private Runtime MakeRuntime(string path, TimeSpan? limit = null)
    {
        var catalog = new SceneCatalog();
        catalog.Add("Posting", scene => scene.CreateObject("poster").Add(new Poster { Path = path }));
        catalog.Add("Empty", _ => { });
        var endpoints = new EndpointSettings { BaseAddress = fixture.Server.BaseAddress, PinnedCertificatePath = fixture.PinPath };
        world = new TestWorld(catalog, limit is { } l ? endpoints with { TimeLimit = l } : endpoints);
        world.Runtime.LoadNow("Posting");
        return world.Runtime;
    }

    private static void StepFor(Runtime runtime, TimeSpan span, Func<bool>? until = null)
    {
        var end = DateTime.UtcNow + span;
        while (DateTime.UtcNow < end && !(until?.Invoke() ?? false))
        {
            runtime.Step(0.016f);
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void The_routine_resumes_on_the_frame_thread_with_the_reply()
    {
        var runtime = MakeRuntime("/hello");

        StepFor(runtime, TimeSpan.FromSeconds(20), until: () => sink.Lines.Count > 0);

        Assert.Equal([$"reply Success 'ok-body' on thread {Environment.CurrentManagedThreadId}"], sink.Lines);
    }

    [Fact]
    public void A_reply_that_arrives_after_the_scene_was_left_writes_nothing()
    {
        var runtime = MakeRuntime("/silent", TimeSpan.FromSeconds(1));
        StepFor(runtime, TimeSpan.FromMilliseconds(100));

        runtime.LoadNow("Empty");
        StepFor(runtime, TimeSpan.FromSeconds(2));

        Assert.Empty(sink.Lines);
    }
}
