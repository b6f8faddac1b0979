using System.Collections;
using Electoral.Engine;

namespace Electoral.Net.Tests;

/// <summary>A waiting routine parks on a request and is resumed on the frame thread once the reply is in.</summary>
public sealed class RoutineWaitTests : IClassFixture<PinnedServerFixture>, IDisposable
{
    private readonly PinnedServerFixture fixture;
    private readonly CaptureSink sink = new();

    public RoutineWaitTests(PinnedServerFixture fixture)
    {
        this.fixture = fixture;
        Environment.SetEnvironmentVariable(Endpoints.PinnedCertificateVariable, fixture.PinPath);
        Log.ClearSinks();
        Log.AddSink(sink);
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(Endpoints.PinnedCertificateVariable, null);
        WebRequest.TimeLimit = TimeSpan.FromSeconds(30);
        Log.ClearSinks();
    }

    private sealed class Poster : Component
    {
        public static string Url = "";

        protected override void OnStart() => StartRoutine(Post());

        private IEnumerator Post()
        {
            using var request = WebRequest.Post(Url, null);
            yield return Wait.Until(request.Send());
            Log.Info($"reply {request.Result} '{request.Text}' on thread {Environment.CurrentManagedThreadId}");
        }
    }

    private Runtime MakeRuntime()
    {
        var catalog = new SceneCatalog();
        catalog.Add("Posting", scene => scene.CreateObject("poster").Add<Poster>());
        catalog.Add("Empty", _ => { });
        var runtime = new Runtime(catalog);
        runtime.LoadNow("Posting");
        return runtime;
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
        Poster.Url = fixture.Server.Url("/hello");
        var runtime = MakeRuntime();

        StepFor(runtime, TimeSpan.FromSeconds(20), until: () => sink.Lines.Count > 0);

        Assert.Equal([$"reply Success 'ok-body' on thread {Environment.CurrentManagedThreadId}"], sink.Lines);
    }

    [Fact]
    public void A_reply_that_arrives_after_the_scene_was_left_writes_nothing()
    {
        WebRequest.TimeLimit = TimeSpan.FromSeconds(1);
        Poster.Url = fixture.Server.Url("/silent");
        var runtime = MakeRuntime();
        StepFor(runtime, TimeSpan.FromMilliseconds(100));

        runtime.LoadNow("Empty");
        StepFor(runtime, TimeSpan.FromSeconds(2));

        Assert.Empty(sink.Lines);
    }
}
