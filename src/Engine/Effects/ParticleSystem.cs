using System.Numerics;

namespace Electoral.Engine;

/// <summary>
/// Screen-space particles: confetti that falls from the top edge, or fireworks that burst across the screen.
/// <see cref="Play"/> starts emitting; <see cref="Stop"/> stops emitting and lets the live particles fade out.
/// Positions are in reference units of a 1280×720 screen.
/// </summary>
public sealed class ParticleSystem : Component
{
    public const int Capacity = 600;

    private readonly Particle[] particles = new Particle[Capacity];
    private readonly Random random = new(7);
    private float emitDebt;
    private float burstTimer;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1051", Justification = "Particles are updated in place by reference every frame.")]
    public struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Life;
        public float MaxLife;
        public float Size;
        public float Spin;
        public Color Color;
    }

    public ParticleStyle Style { get; set; } = ParticleStyle.Confetti;

    public Color[] Palette { get; set; } = { Color.White };

    /// <summary>Confetti pieces per second, or bursts per second for fireworks.</summary>
    public float Rate { get; set; } = 120;

    public bool IsPlaying { get; private set; }

    /// <summary>After playing this long the effect thins out to <see cref="ThinRate"/> of its rate and a slower fall.</summary>
    public float ThinAfterSeconds { get; set; } = 3f;

    public float ThinRate { get; set; } = 0.15f;

    /// <summary>How long the system has been playing since <see cref="Play"/>.</summary>
    public float PlayingFor { get; private set; }

    private bool Thinned => PlayingFor >= ThinAfterSeconds;

    public int LiveCount { get; private set; }

    public ReadOnlySpan<Particle> Live => particles.AsSpan(0, LiveCount);

    public void Play()
    {
        if (!IsPlaying) PlayingFor = 0;
        IsPlaying = true;
    }

    public void Stop() => IsPlaying = false;

    protected override void OnFrame()
    {
        float dt = Time.Delta;
        // Live particles move every frame, and a playing system may emit: either way the frame is drawn.
        if (LiveCount > 0 || IsPlaying) MarkVisualChange();
        for (int i = 0; i < LiveCount; i++)
        {
            ref var p = ref particles[i];
            p.Life -= dt;
            if (p.Life <= 0)
            {
                particles[i] = particles[--LiveCount];
                i--;
                continue;
            }
            p.Velocity += (Style == ParticleStyle.Confetti ? new Vector2(0, 60) : new Vector2(0, 90)) * dt;
            if (Style == ParticleStyle.Confetti) p.Velocity.X += MathF.Sin(p.Life * 4 + p.Spin) * 20 * dt;
            p.Position += p.Velocity * dt;
            p.Spin += dt * 6;
        }
        if (!IsPlaying) return;
        PlayingFor += dt;
        float rate = Thinned ? Rate * ThinRate : Rate;
        if (Style == ParticleStyle.Confetti)
        {
            emitDebt += rate * dt;
            while (emitDebt >= 1) { emitDebt -= 1; SpawnConfetti(); }
        }
        else
        {
            burstTimer -= dt;
            if (burstTimer <= 0) { burstTimer = 1f / MathF.Max(0.1f, rate); Burst(); }
        }
    }

    private void SpawnConfetti()
    {
        if (LiveCount >= Capacity) return;
        particles[LiveCount++] = new Particle
        {
            Position = new Vector2((float)random.NextDouble() * 1280, -10),
            Velocity = new Vector2(((float)random.NextDouble() - 0.5f) * 80, (80 + (float)random.NextDouble() * 120) * (Thinned ? 0.5f : 1f)),
            Life = 5, MaxLife = 5,
            Size = 6 + (float)random.NextDouble() * 6,
            Spin = (float)random.NextDouble() * 6,
            Color = Palette[random.Next(Palette.Length)],
        };
    }

    private void Burst()
    {
        var centre = new Vector2(200 + (float)random.NextDouble() * 880, 120 + (float)random.NextDouble() * 260);
        var color = Palette[random.Next(Palette.Length)];
        for (int k = 0; k < 48 && LiveCount < Capacity; k++)
        {
            float angle = k / 48f * MathF.Tau;
            float speed = 120 + (float)random.NextDouble() * 80;
            particles[LiveCount++] = new Particle
            {
                Position = centre,
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Life = 1.4f, MaxLife = 1.4f,
                Size = 3.5f,
                Color = color,
            };
        }
    }
}
