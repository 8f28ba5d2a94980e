/*
 * Simulates and draws a short burst of coloured pieces held in a reused array, where the first
 * `live` slots are the pieces still flying. Play fills those slots with random launch values,
 * OnFrame ages and moves them and drops the expired ones, and Draw paints what is left relative to
 * the rectangle's centre. While any piece lives, a frame is asked for at once; after that the
 * effect asks for none.
 */
using System.Numerics;
using Platform.Scenes;
using Platform.UI.Rendering;
using Color = Platform.Drawing.Color;

namespace Platform.UI.Widgets;

/// <summary>
/// A burst of confetti from the middle of its rectangle: <see cref="Play"/> throws <see cref="Count"/>
/// pieces up and out; they spin, fall and fade over <see cref="Lifetime"/> seconds of unscaled time. Its
/// random numbers are seeded, so a burst looks the same every time.
/// </summary>
public sealed class ParticleEffect : Graphic, IFrameDemand
{
    private static readonly Color[] Palette =
    [
        Color.FromHex("#F44336"), Color.FromHex("#FFC107"), Color.FromHex("#4CAF50"),
        Color.FromHex("#2196F3"), Color.FromHex("#E91E63"), Color.FromHex("#FFFFFF"),
    ];

    private Particle[] particles = [];
    private int live;
    private Random random = new(1);

    public int Count { get; set; } = 80;

    public float Lifetime { get; set; } = 2.5f;

    /// <summary>Launch speed in canvas units a second.</summary>
    public float Speed { get; set; } = 900f;

    public float Gravity { get; set; } = 1400f;

    public float PieceSize { get; set; } = 16f;

    /// <summary>
    /// Restarts the random sequence. Play continues the sequence rather than rewinding it, so set
    /// the same seed before each burst that must look identical.
    /// </summary>
    public int Seed
    {
        set => random = new Random(value);
    }

    public bool IsPlaying => live > 0;

    public int LiveCount => live;

    /// <summary>Starts a new burst (one still flying is replaced).</summary>
    public void Play()
    {
        // The array only grows, so a smaller Count reuses it and leaves unused slots past `live`.
        if (particles.Length < Count) particles = new Particle[Count];
        live = Count;
        for (var i = 0; i < live; i++)
        {
            // Angles run from 0.15π to 0.85π, about 27 to 153 degrees, so each piece starts
            // upwards.
            var angle = MathF.PI * (0.15f + 0.7f * random.NextSingle());
            var speed = Speed * (0.4f + 0.6f * random.NextSingle());
            particles[i] = new Particle(
                Vector2.Zero,
                new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                random.NextSingle() * 360f,
                (random.NextSingle() - 0.5f) * 720f,
                0f,
                Lifetime * (0.7f + 0.3f * random.NextSingle()),
                Palette[random.Next(Palette.Length)]);
        }
    }

    public void Stop() => live = 0;

    /// <summary>
    /// Gives the clone its own array and generator, so it shares neither with its source, and
    /// starts it idle with seed 1.
    /// </summary>
    protected internal override void OnCloned()
    {
        particles = [];
        live = 0;
        random = new Random(1);
    }

    double IFrameDemand.SecondsUntilFrame(FrameClock clock) => live > 0 ? 0 : double.PositiveInfinity;

    protected internal override void OnFrame()
    {
        var dt = Clock.UnscaledDeltaTime;
        var i = 0;
        while (i < live)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                // The last live piece fills the gap, and `i` stays put because that piece has not
                // been moved this frame. Order is not kept.
                particles[i] = particles[--live];
                continue;
            }

            p.Velocity.Y -= Gravity * dt;
            // Air drag keeps the pieces fluttering rather than dropping like stones.
            p.Velocity *= MathF.Max(0f, 1f - 1.2f * dt);
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
            i++;
        }
    }

    protected internal override void Draw(UiPainter painter, float alpha)
    {
        if (live == 0) return;
        var rt = RectTransform;
        var scale = rt.WorldScale;
        var origin = rt.WorldRect.Center;
        var size = new Vector2(PieceSize, PieceSize * 0.6f) * scale;
        for (var i = 0; i < live; i++)
        {
            var p = particles[i];
            // Full opacity for the first half of a piece's life, then a linear fade: at age 1.5 of
            // 2, 2 × (1 − 0.75) gives 0.5.
            var fade = Math.Clamp(2f * (1f - p.Age / p.Life), 0f, 1f);
            painter.FillRotated(origin + p.Position * scale, size, p.Angle, p.Color.WithAlpha(p.Color.A * Color.A * alpha * fade));
        }
    }

    /// <summary>
    /// Pieces never take a press.
    /// </summary>
    protected internal override bool HitTest(Vector2 screenPoint) => false;

    private struct Particle(Vector2 position, Vector2 velocity, float angle, float spin, float age, float life, Color color)
    {
        public Vector2 Position = position;
        public Vector2 Velocity = velocity;
        public float Angle = angle;
        public float Spin = spin;
        public float Age = age;
        public float Life = life;
        public Color Color = color;
    }
}
