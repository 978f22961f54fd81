using System.Numerics;
using Brickway.Engine.Randomness;
using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.UI;

/// <summary>
/// A burst of little shapes or sprites flying out of an element's centre, falling and fading (a reward or an
/// upgrade). It runs on real time, so it plays while the game is paused, and draws its own random numbers so a
/// burst never changes what a seeded race does.
/// </summary>
public sealed class UIParticleBurst : Component
{
    private Particle[] particles = new Particle[64];
    private GameRandom? random;

    public int Count { get; private set; }

    /// <summary>Drawn for every particle (a round dot when none).</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Particles take one of these colours at random.</summary>
    public Rendering.Color[] Colors { get; set; } = { Rendering.Color.White };

    public float Speed { get; set; } = 900f;

    /// <summary>Canvas units per second per second, downwards.</summary>
    public float Gravity { get; set; } = 1800f;

    public float Lifetime { get; set; } = 0.9f;

    public float Size { get; set; } = 28f;

    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, Count);

    /// <summary>Throws <paramref name="count"/> particles out from the centre, upwards more than down (a quarter of them with reduced motion).</summary>
    public void Emit(int count)
    {
        random ??= new GameRandom(Runtime.Seed ^ Node.InstanceId);
        if (Runtime.Display.ReducedMotion)
        {
            // A few, for the moment still to read as one.
            count = Math.Min(count, Math.Max(1, count / 4));
        }

        if (Count + count > particles.Length)
        {
            Array.Resize(ref particles, Math.Max(Count + count, particles.Length * 2));
        }

        for (int i = 0; i < count; i++)
        {
            float angle = random.Range(-MathF.PI, 0f) + random.Range(-0.35f, 0.35f);
            float speed = Speed * random.Range(0.45f, 1f);
            particles[Count++] = new Particle
            {
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Size = Size * random.Range(0.6f, 1.2f),
                Spin = random.Range(-360f, 360f),
                Color = Colors.Length == 0 ? Rendering.Color.White : Colors[random.Range(0, Colors.Length)],
                Life = Lifetime * random.Range(0.7f, 1f),
            };
        }
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        int kept = 0;
        for (int i = 0; i < Count; i++)
        {
            Particle p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                continue;
            }

            p.Velocity.Y += Gravity * dt;
            p.Offset += p.Velocity * dt;
            p.Angle += p.Spin * dt;
            particles[kept++] = p;
        }

        Count = kept;
    }

    /// <summary>One particle: where it is from the element's centre (canvas units, y down) and how far through its life.</summary>
    public struct Particle
    {
        public Vector2 Offset;
        public Vector2 Velocity;
        public float Size;
        public float Angle;
        public float Spin;
        public float Age;
        public float Life;
        public Rendering.Color Color;

        /// <summary>1 at birth, fading to 0 over the last half of its life.</summary>
        public readonly float Alpha => Life <= 0f ? 0f : Math.Clamp(2f * (1f - (Age / Life)), 0f, 1f);
    }
}
