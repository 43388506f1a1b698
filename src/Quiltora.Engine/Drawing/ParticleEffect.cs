using System.Numerics;

namespace Quiltora.Engine;

/// <summary>
/// A burst of sprites thrown from the object: each flies with its own velocity under gravity,
/// spins, and fades out over its lifetime.
/// </summary>
public sealed class ParticleEffect : Renderer
{
    private Particle[] particles = [];
    private int alive;
    private uint seed = 0x9E3779B9u;

    public Sprite? Sprite { get; set; }

    public int Count { get; set; } = 40;

    public float Lifetime { get; set; } = 1.2f;

    public float MinSpeed { get; set; } = 2f;

    public float MaxSpeed { get; set; } = 6f;

    /// <summary>World units per second², applied downwards when positive.</summary>
    public float Gravity { get; set; } = 9f;

    /// <summary>Directions are spread over this many degrees around straight up.</summary>
    public float SpreadDegrees { get; set; } = 360f;

    /// <summary>Sprite size in world units, chosen between these.</summary>
    public float MinSize { get; set; } = 0.15f;

    public float MaxSize { get; set; } = 0.35f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = new(1, 1, 1, 0);

    public bool PlayOnEnable { get; set; }

    public bool IsPlaying => alive > 0;

    public int AliveCount => alive;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnEnable)
        {
            Play();
        }
    }

    /// <summary>Throws a new burst of <see cref="Count"/> particles (the live ones carry on).</summary>
    public void Play()
    {
        if (particles.Length < alive + Count)
        {
            Array.Resize(ref particles, alive + Count);
        }
        var origin = SceneObject.Position;
        for (var i = 0; i < Count; i++)
        {
            var angle = (90f + (Next() - 0.5f) * SpreadDegrees) * MathF.PI / 180f;
            var speed = MinSpeed + (MaxSpeed - MinSpeed) * Next();
            var (s, c) = MathF.SinCos(angle);
            particles[alive++] = new Particle
            {
                Position = new Vector2(origin.X, origin.Y),
                Velocity = new Vector2(c, s) * speed,
                Lifetime = Lifetime * (0.7f + 0.3f * Next()),
                Size = MinSize + (MaxSize - MinSize) * Next(),
                Rotation = Next() * 360f,
                Spin = (Next() - 0.5f) * 360f,
            };
        }
    }

    public void Stop() => alive = 0;

    protected override void Update()
    {
        var dt = SceneObject.World?.Clock.DeltaTime ?? 0f;
        for (var i = 0; i < alive; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i--] = particles[--alive];
                continue;
            }
            p.Velocity.Y -= Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
        }
    }

    internal override void Render(SpriteDrawer drawer)
    {
        if (Sprite == null)
        {
            return;
        }
        for (var i = 0; i < alive; i++)
        {
            ref var p = ref particles[i];
            var t = p.Age / p.Lifetime;
            var half = p.Size * 0.5f;
            var m = Matrix3x2.CreateRotation(p.Rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(p.Position);
            drawer.DrawWorldQuad(Sprite, m, -half, -half, half, half, Color.Lerp(StartColor, EndColor, t));
        }
    }

    private float Next()
    {
        // xorshift: cheap, and the same bursts on every run.
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        return (seed & 0xFFFFFF) / (float)0x1000000;
    }
}
