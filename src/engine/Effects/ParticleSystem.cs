using System.Numerics;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Korvine.Engine;

/// <summary>A number picked evenly between two bounds for each particle; one number converts to a fixed value.</summary>
public readonly record struct MinMax(float Min, float Max)
{
    public static implicit operator MinMax(float value) => new(value, value);
    internal float Pick(System.Random r) => Min == Max ? Min : Min + (Max - Min) * (float)r.NextDouble();
}

/// <summary>A colour picked between two for each particle; one colour converts to a fixed one.</summary>
public readonly record struct ColorRange(SKColor A, SKColor B)
{
    public static implicit operator ColorRange(SKColor color) => new(color, color);
    internal SKColor Pick(System.Random r) => A == B ? A : DOTween.LerpColor(A, B, (float)r.NextDouble());
}

/// <summary>Colours over a span from 0 to 1, mixed between keys.</summary>
public sealed class Gradient(params (float Time, SKColor Color)[] keys)
{
    readonly (float Time, SKColor Color)[] keys = [.. keys.OrderBy(k => k.Time)];

    public SKColor Evaluate(float t)
    {
        if (keys.Length == 0) return SKColors.White;
        if (t <= keys[0].Time) return keys[0].Color;
        for (var i = 1; i < keys.Length; i++)
            if (t <= keys[i].Time)
            {
                var span = keys[i].Time - keys[i - 1].Time;
                return DOTween.LerpColor(keys[i - 1].Color, keys[i].Color, span > 0 ? (t - keys[i - 1].Time) / span : 1);
            }
        return keys[^1].Color;
    }
}

/// <summary>A number of particles let out at a time of each cycle, repeated <paramref name="Cycles"/> times.</summary>
public readonly record struct Burst(float Time, int Count, int Cycles = 1, float Interval = 0.01f);

public enum ParticleShape
{
    /// <summary>From anywhere in a disc (or a slice of it), outwards.</summary>
    Circle,
    /// <summary>From a line across the direction, within an angle of it.</summary>
    Cone,
    /// <summary>From anywhere in a rectangle, within an angle of the direction.</summary>
    Rectangle,
}

/// <summary>How a particle without a sprite looks.</summary>
public enum ParticleLook { Circle, Square }

public struct Particle
{
    public Vector2 position, velocity;
    public float rotation, angularVelocity, size, age, lifetime;
    public SKColor color;
}

/// <summary>
/// Particles in the node's local units (y up): a steady rate and bursts, each particle with a picked lifetime,
/// speed, size, colour and turn, falling with <see cref="gravity"/> and changing over its life. With a
/// <see cref="randomSeed"/> every play looks the same.
/// </summary>
public sealed class ParticleSystem : Graphic
{
    readonly List<Particle> particles = [];
    System.Random rng = new(0);
    double cycleTime, emitCarry, delayLeft;
    bool playing, emitting, paused;

    public float duration = 5;
    public bool loop = true;
    public bool playOnAwake = true;
    public float startDelay;
    public MinMax startLifetime = 5;
    public MinMax startSpeed = 5;
    public MinMax startSize = 1;
    /// <summary>Degrees, anticlockwise.</summary>
    public MinMax startRotation = 0;
    /// <summary>Degrees a second, anticlockwise.</summary>
    public MinMax angularVelocity = 0;
    public ColorRange startColor = SKColors.White;
    /// <summary>Units a second squared, y up: (0, -9.81) falls.</summary>
    public Vector2 gravity;
    /// <summary>Particles a second while emitting.</summary>
    public float rateOverTime = 10;
    public List<Burst> bursts = [];
    public int maxParticles = 1000;

    public ParticleShape shape = ParticleShape.Cone;
    /// <summary>The disc's radius, or half the cone's base.</summary>
    public float shapeRadius = 1;
    /// <summary>Degrees either side of the direction (cone, rectangle).</summary>
    public float shapeAngle = 25;
    /// <summary>Degrees of the disc used, from the direction anticlockwise.</summary>
    public float shapeArc = 360;
    public Vector2 shapeSize = Vector2.One;
    /// <summary>The direction of emission in degrees: 90 is up.</summary>
    public float shapeRotation = 90;

    /// <summary>Multiplies each particle's colour over its life, 0 to 1.</summary>
    public Gradient? colorOverLifetime;
    /// <summary>Multiplies each particle's size over its life, 0 to 1.</summary>
    public AnimationCurve? sizeOverLifetime;

    /// <summary>A picture per particle; without one, particles are plain shapes of their colour.</summary>
    public Sprite? sprite;
    /// <summary>An image asked for at each draw, used when there is no sprite.</summary>
    public Func<SKImage?>? spriteImage;
    public SKPicture? spritePicture;
    public ParticleLook look = ParticleLook.Circle;

    /// <summary>Set for the same particles on every play; otherwise each play draws a seed from the engine's random.</summary>
    public int? randomSeed;
    public bool useUnscaledTime;

    /// <summary>Emitting, or showing particles after emitting (and not stopped).</summary>
    public bool isPlaying => playing && !paused;
    public bool isEmitting => emitting && !paused;
    public bool isPaused => paused;
    public bool isStopped => !playing && particles.Count == 0;
    public int particleCount => particles.Count;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => (float)cycleTime;
    public ReadOnlySpan<Particle> Particles => CollectionsMarshal.AsSpan(particles);

    /// <summary>True while anything is to be seen or still to come.</summary>
    public bool IsAlive() => playing || particles.Count > 0;

    /// <summary>Starts emitting from the beginning of a cycle; particles already out stay. Does nothing while emitting.</summary>
    public void Play()
    {
        if (paused) { paused = false; return; }
        if (emitting) return;
        rng = new System.Random(randomSeed ?? Random.NextSeed());
        cycleTime = 0;
        emitCarry = 0;
        delayLeft = startDelay;
        playing = emitting = true;
        SetDirty();
    }

    /// <summary>Stops emitting; the particles out live on unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        playing = false;
        paused = false;
        if (clear) Clear();
    }

    public void Pause()
    {
        if (playing || particles.Count > 0) paused = true;
    }

    public void Clear()
    {
        particles.Clear();
        SetDirty();
    }

    /// <summary>Lets out particles now, whether or not the system plays.</summary>
    public void Emit(int count)
    {
        if (!playing && !emitting && particles.Count == 0) rng = new System.Random(randomSeed ?? Random.NextSeed());
        for (var i = 0; i < count && particles.Count < maxParticles; i++) particles.Add(NewParticle());
        SetDirty();
    }

    /// <summary>Runs the system on by a span of time, as frames would.</summary>
    public void Simulate(float seconds) => Step(seconds);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Stop(clear: true);
    }

    protected internal override void Update() => Step(useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);

    void Step(float dt)
    {
        if (paused || dt <= 0) return;
        var hadParticles = particles.Count > 0;
        var span = CollectionsMarshal.AsSpan(particles);
        var alive = 0;
        for (var i = 0; i < span.Length; i++)
        {
            var p = span[i];
            p.age += dt;
            if (p.age >= p.lifetime) continue;
            p.velocity += gravity * dt;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            span[alive++] = p;
        }
        particles.RemoveRange(alive, particles.Count - alive);

        if (emitting) Emission(dt);
        if (playing && !emitting && particles.Count == 0) playing = false;
        if (hadParticles || particles.Count > 0) SetDirty();
    }

    void Emission(double dt)
    {
        if (delayLeft > 0)
        {
            delayLeft -= dt;
            if (delayLeft > 0) return;
            dt = -delayLeft;
            delayLeft = 0;
        }
        while (dt > 0 && emitting)
        {
            var cycleLength = Math.Max(duration, 0.0001);
            var chunk = Math.Min(dt, cycleLength - cycleTime);
            var from = cycleTime;
            cycleTime += chunk;
            dt -= chunk;

            emitCarry += rateOverTime * chunk;
            var n = (int)Math.Floor(emitCarry + 1e-6);
            emitCarry -= n;
            foreach (var b in bursts)
                for (var c = 0; c < Math.Max(1, b.Cycles); c++)
                {
                    var at = b.Time + c * b.Interval;
                    if (at >= from && at < cycleTime) n += b.Count;
                }
            for (var i = 0; i < n && particles.Count < maxParticles; i++) particles.Add(NewParticle());

            if (cycleTime >= cycleLength - 1e-9)
            {
                if (loop) cycleTime = 0;
                else emitting = false;
            }
        }
    }

    Particle NewParticle()
    {
        var axis = shapeRotation * MathF.PI / 180;
        Vector2 position, direction;
        switch (shape)
        {
            case ParticleShape.Circle:
                {
                    var a = axis + (float)rng.NextDouble() * shapeArc * MathF.PI / 180;
                    direction = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    position = direction * shapeRadius * MathF.Sqrt((float)rng.NextDouble());
                    break;
                }
            case ParticleShape.Rectangle:
                position = new Vector2(((float)rng.NextDouble() - 0.5f) * shapeSize.X, ((float)rng.NextDouble() - 0.5f) * shapeSize.Y);
                direction = Spread(axis);
                break;
            default:
                {
                    var across = new Vector2(-MathF.Sin(axis), MathF.Cos(axis));
                    position = across * (((float)rng.NextDouble() * 2 - 1) * shapeRadius);
                    direction = Spread(axis);
                    break;
                }
        }
        return new Particle
        {
            position = position,
            velocity = direction * startSpeed.Pick(rng),
            lifetime = Math.Max(0.0001f, startLifetime.Pick(rng)),
            size = startSize.Pick(rng),
            rotation = startRotation.Pick(rng),
            angularVelocity = angularVelocity.Pick(rng),
            color = startColor.Pick(rng),
        };
    }

    Vector2 Spread(float axis)
    {
        var a = axis + ((float)rng.NextDouble() * 2 - 1) * shapeAngle * MathF.PI / 180;
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    static SKColor Multiply(SKColor a, SKColor b) => new(
        (byte)(a.Red * b.Red / 255), (byte)(a.Green * b.Green / 255), (byte)(a.Blue * b.Blue / 255), (byte)(a.Alpha * b.Alpha / 255));

    (Sprite Sprite, int Pixels, SKImage Image)? spriteCache;

    /// <summary>
    /// The sprite drawn once at the pixel size of the largest particle; every particle scales that one image, so
    /// changing sizes never redraw vector art.
    /// </summary>
    SKImage? SpriteImage(SKCanvas canvas)
    {
        var m = canvas.TotalMatrix;
        var scale = MathF.Sqrt(m.ScaleX * m.ScaleX + m.SkewY * m.SkewY);
        var biggest = Math.Max(startSize.Min, startSize.Max) * scale;
        var px = (int)Math.Clamp(MathF.Pow(2, MathF.Ceiling(MathF.Log2(Math.Max(biggest, 1)))), 8, 256);
        if (spriteCache is { } c && c.Sprite == sprite && c.Pixels == px) return c.Image;
        spriteCache?.Image.Dispose();
        spriteCache = null;
        var art = sprite!;
        var (w, h) = Fit(art, px);
        using var surface = SKSurface.Create(new SKImageInfo(Math.Max(1, (int)w), Math.Max(1, (int)h), SKColorType.Rgba8888, SKAlphaType.Premul));
        surface.Canvas.Clear(SKColors.Transparent);
        art.Draw(surface.Canvas, new SKRect(0, 0, w, h));
        if (!art.IsReady) return null; // still loading: nothing to show yet
        var image = surface.Snapshot();
        spriteCache = (art, px, image);
        return image;
    }

    /// <summary>A sprite's proportions with its longer side at <paramref name="side"/>.</summary>
    static (float W, float H) Fit(Sprite s, float side) => s.aspect >= 1 ? (side, side / s.aspect) : (side * s.aspect, side);

    protected internal override void OnDestroy()
    {
        spriteCache?.Image.Dispose();
        spriteCache = null;
    }

    protected internal override void Draw(SKCanvas canvas, SKRect rect)
    {
        if (particles.Count == 0) return;
        var image = sprite != null ? SpriteImage(canvas) : spriteImage?.Invoke();
        if (sprite != null && image == null) return;
        using var paint = new SKPaint { IsAntialias = true };
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
        foreach (var p in particles)
        {
            var life = p.age / p.lifetime;
            var size = p.size * (sizeOverLifetime?.Evaluate(life) ?? 1);
            if (size <= 0) continue;
            var c = Multiply(p.color, color);
            if (colorOverLifetime != null) c = Multiply(c, colorOverLifetime.Evaluate(life));
            if (c.Alpha == 0) continue;
            canvas.Save();
            canvas.Translate(p.position.X, -p.position.Y);
            if (p.rotation != 0) canvas.RotateDegrees(-p.rotation);
            var half = size / 2;
            var dest = new SKRect(-half, -half, half, half);
            if (sprite != null)
            {
                var (w, h) = Fit(sprite, size);
                dest = new SKRect(-w / 2, -h / 2, w / 2, h / 2);
            }
            if (image != null || spritePicture != null)
            {
                using var tint = SpriteRenderer.TintPaint(c);
                if (image != null) canvas.DrawImage(image, dest, sampling, tint);
                else SpriteRenderer.DrawPicture(canvas, spritePicture!, dest, tint);
            }
            else
            {
                paint.Color = c;
                if (look == ParticleLook.Square) canvas.DrawRect(dest, paint);
                else canvas.DrawCircle(0, 0, half, paint);
            }
            canvas.Restore();
        }
    }
}
