using Electoral.TestSupport;

namespace Electoral.Engine.Tests;

public sealed class ParticleSystemTests
{
    [Fact]
    public void Confetti_thins_out_after_its_first_seconds_and_keeps_playing_until_stopped()
    {
        ParticleSystem confetti = null!;
        using var world = TestWorld.WithScene(s => confetti = s.CreateObject("pss").Add(new ParticleSystem { Rate = 120 }));
        confetti.Play();
        world.Run(confetti.ThinAfterSeconds - 0.1);
        var full = confetti.LiveCount;
        // Long after the start: still playing, with far fewer pieces in the air.
        world.Run(30);
        Assert.True(confetti.IsPlaying);
        Assert.InRange(confetti.LiveCount, 1, full / 3);

        confetti.Stop();
        world.Run(10);
        Assert.Equal(0, confetti.LiveCount);
        // Playing again starts at full strength.
        confetti.Play();
        world.Run(1);
        Assert.True(confetti.PlayingFor < confetti.ThinAfterSeconds);
    }
}
