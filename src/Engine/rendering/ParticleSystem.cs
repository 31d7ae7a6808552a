using System.Numerics;
using CropSlide.Engine.Core;
using CropSlide.Engine.Scenes;

namespace CropSlide.Engine.Rendering;

/// <summary>A value picked uniformly between <see cref="min"/> and <see cref="max"/> (both included).</summary>
public readonly record struct FloatRange(float min, float max)
{
    /// <summary>A fixed value.</summary>
    public static implicit operator FloatRange(float value) => new(value, value);

    /// <summary>A pick from the engine's global generator (one draw, even when min equals max).</summary>
    public float Pick()
    {
        var t = EngineRandom.value;
        return min + (max - min) * t;
    }

    /// <summary>The value a fraction <paramref name="t"/> of the way from min to max.</summary>
    public float Lerp(float t) => min + (max - min) * t;
}

/// <summary>Colours along a particle's life: keys at times 0..1, blended between neighbours.</summary>
public sealed class ColorGradient
{
    private readonly (float time, Color32 color)[] _keys;

    /// <summary>Keys in any order; times are clamped to 0..1. No keys means plain white.</summary>
    public ColorGradient(params (float time, Color32 color)[] keys)
    {
        _keys = keys.Select(k => (Math.Clamp(k.time, 0f, 1f), k.color)).OrderBy(k => k.Item1).ToArray();
    }

    /// <summary>The colour at <paramref name="t"/> (clamped to 0..1).</summary>
    public Color32 Evaluate(float t)
    {
        if (_keys.Length == 0) return Color32.White;
        t = Math.Clamp(t, 0f, 1f);
        if (t <= _keys[0].time) return _keys[0].color;
        for (var i = 1; i < _keys.Length; i++)
        {
            if (t > _keys[i].time) continue;
            var (t0, c0) = _keys[i - 1];
            var (t1, c1) = _keys[i];
            return TrailRenderer.Lerp(c0, c1, t1 - t0 < 1e-6f ? 1f : (t - t0) / (t1 - t0));
        }
        return _keys[^1].color;
    }
}

/// <summary>A timed extra emission: <see cref="count"/> particles when the cycle's clock passes <see cref="time"/>.</summary>
public readonly record struct ParticleBurst(float time, int count);

/// <summary>Where particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From a point inside a sphere, outwards in every direction.</summary>
    Sphere,

    /// <summary>Like <see cref="Sphere"/>, upper half only (+Y of the object).</summary>
    Hemisphere,

    /// <summary>From a disc, within <see cref="ParticleSystem.coneAngle"/> of the object's +Y.</summary>
    Cone,
}

/// <summary>Which space living particles move in.</summary>
public enum ParticleSpace
{
    /// <summary>Particles stay where they were born when the object moves on (dust left behind).</summary>
    World,

    /// <summary>Particles move with the object.</summary>
    Local,
}

/// <summary>
/// Simple CPU particles drawn as soft camera-facing discs: emitted at a rate and in bursts over a cycle of
/// <see cref="duration"/> seconds, each with a picked lifetime, speed and size, pulled by gravity, resized and
/// recoloured over its life. Random picks come from <see cref="EngineRandom"/> in a fixed order, so a seeded run
/// repeats exactly. Hiding and showing the object restarts a <see cref="playOnAwake"/> system.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private const int DiscSides = 8;
    // The rim's directions, the same angles every disc takes.
    private static readonly float[] RimCos = Rim(MathF.Cos), RimSin = Rim(MathF.Sin);
    private DynamicMesh _mesh = new();
    private List<ParticleBurst> _bursts = new();
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _emitDebt;
    private int _nextBurst;
    private bool _playing;
    private bool _emitting;

    /// <summary>A system with an unlit, blended white material.</summary>
    public ParticleSystem() => material = new Material(Color32.White) { lit = false, transparent = true, renderQueue = Material.TransparentQueue };

    /// <summary>Seconds of one emission cycle.</summary>
    public float duration { get; set; } = 1f;

    /// <summary>Start a new cycle when one ends; otherwise emission stops after one.</summary>
    public bool loop { get; set; } = true;

    /// <summary>Starts playing when created and each time its object is shown again.</summary>
    public bool playOnAwake { get; set; } = true;

    /// <summary>Seconds each particle lives.</summary>
    public FloatRange startLifetime { get; set; } = new(0.6f, 1f);

    /// <summary>Speed at birth, world units per second, along the shape's direction.</summary>
    public FloatRange startSpeed { get; set; } = new(1f, 2f);

    /// <summary>Diameter of a new particle, world units.</summary>
    public FloatRange startSize { get; set; } = new(0.2f, 0.3f);

    /// <summary>Colour at birth (times the material's colour).</summary>
    public Color32 startColor { get; set; } = Color32.White;

    /// <summary>Multiplier of the size over a particle's life: from <c>min</c> at birth to <c>max</c> at death.</summary>
    public FloatRange sizeOverLifetime { get; set; } = new(1f, 1f);

    /// <summary>Tint over a particle's life (times <see cref="startColor"/>); null keeps the start colour.</summary>
    public ColorGradient? colorOverLifetime { get; set; }

    /// <summary>Gravity's pull in multiples of 9.81 units/s² downwards; negative floats up.</summary>
    public float gravityModifier { get; set; }

    /// <summary>Fraction of speed lost per second (0 none).</summary>
    public float drag { get; set; }

    /// <summary>Particles emitted per second while emitting.</summary>
    public float rateOverTime { get; set; } = 10f;

    /// <summary>Extra emissions of each cycle, in time order.</summary>
    public List<ParticleBurst> bursts => _bursts;

    /// <summary>Where particles start and which way they fly.</summary>
    public ParticleShape shape { get; set; } = ParticleShape.Sphere;

    /// <summary>Radius of the sphere or disc particles start from.</summary>
    public float shapeRadius { get; set; } = 0.1f;

    /// <summary>Half-angle in degrees of the <see cref="ParticleShape.Cone"/>.</summary>
    public float coneAngle { get; set; } = 25f;

    /// <summary>The most particles alive at once; further emission is dropped.</summary>
    public int maxParticles { get; set; } = 200;

    /// <summary>World (left behind) or local (carried along).</summary>
    public ParticleSpace simulationSpace { get; set; } = ParticleSpace.World;

    /// <summary>Seconds into the current cycle.</summary>
    public float time { get; private set; }

    /// <summary>Playing: emitting or with particles still alive.</summary>
    public bool isPlaying => _playing;

    /// <summary>Inside a cycle and adding particles.</summary>
    public bool isEmitting => _emitting;

    /// <summary>Particles alive now.</summary>
    public int particleCount => _count;

    /// <summary>Playing or with living particles.</summary>
    public bool IsAlive() => _playing || _count > 0;

    /// <summary>The <paramref name="index"/>-th living particle (order changes as particles die).</summary>
    public ParticleState GetParticle(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        ref var p = ref _particles[index];
        var t = p.age / p.lifetime;
        return new ParticleState(WorldPosition(p.position), p.velocity, p.age, p.lifetime, CurrentSize(p, t), CurrentColor(p, t));
    }

    /// <summary>Starts a cycle from its beginning (living particles stay).</summary>
    public void Play()
    {
        _playing = true;
        _emitting = true;
        time = 0f;
        _emitDebt = 0f;
        _nextBurst = 0;
    }

    /// <summary>Stops emitting; living particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) Clear();
        _playing = _count > 0;
    }

    /// <summary>Removes every living particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count; i++) Spawn();
    }

    protected internal override Component CloneForInstantiate()
    {
        var copy = (ParticleSystem)base.CloneForInstantiate();
        copy._mesh = new DynamicMesh();
        copy._bursts = new List<ParticleBurst>(_bursts);
        copy._particles = Array.Empty<Particle>();
        copy._count = 0;
        copy._playing = false;
        copy._emitting = false;
        copy.time = 0f;
        return copy;
    }

    protected internal override void OnCreate()
    {
        base.OnCreate();
        if (playOnAwake) Play();
    }

    protected internal override void OnActivated()
    {
        if (!playOnAwake) return;
        Clear();
        Play();
    }

    protected internal override void OnUpdate() => Simulate(Time.deltaTime);

    /// <summary>Advances the system by <paramref name="dt"/> seconds: ages and moves particles, then emits.</summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0f)) return;
        var g = new Vector3(0f, -9.81f * gravityModifier, 0f);
        if (simulationSpace == ParticleSpace.Local && gameObject != null)
        {
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(transform.rotation), out var toLocal);
            g = Vector3.TransformNormal(g, toLocal);
        }
        var keep = Math.Max(0f, 1f - drag * dt);
        for (var i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.velocity = (p.velocity + g * dt) * keep;
            p.position += p.velocity * dt;
            i++;
        }
        if (_emitting) Emission(dt);
        if (!_emitting && _count == 0) _playing = false;
    }

    private void Emission(float dt)
    {
        var start = time;
        var end = time + dt;
        var length = Math.Max(1e-4f, duration);
        _emitDebt += Math.Max(0f, rateOverTime) * (Math.Min(end, length) - start);
        // More owed than could ever live at once is dropped, so a huge rate can't spin here.
        _emitDebt = Math.Min(_emitDebt, maxParticles + 1f);
        FireBursts(Math.Min(end, length));
        while (_emitDebt >= 1f)
        {
            _emitDebt -= 1f;
            Spawn();
        }
        if (end < length)
        {
            time = end;
            return;
        }
        if (!loop)
        {
            time = length;
            _emitting = false;
            return;
        }
        // Wrap into the next cycle, carrying over the rest of this step.
        time = 0f;
        _nextBurst = 0;
        var rest = Math.Min(end - length, length);
        if (rest > 0f) Emission(rest);
    }

    private void FireBursts(float to)
    {
        for (; _nextBurst < bursts.Count; _nextBurst++)
        {
            var b = bursts[_nextBurst];
            if (b.time > to || (b.time == to && to < duration)) break;
            Emit(b.count);
        }
    }

    private void Spawn()
    {
        if (_count >= maxParticles) return;
        if (_particles.Length <= _count) Array.Resize(ref _particles, Math.Max(8, Math.Min(maxParticles, Math.Max(_particles.Length * 2, _count + 1))));
        var dir = Direction();
        var offset = shape == ParticleShape.Cone ? DiscPoint() : dir * (shapeRadius * EngineRandom.value);
        var lifetime = Math.Max(1e-3f, startLifetime.Pick());
        var speed = startSpeed.Pick();
        var size = startSize.Pick();
        Vector3 pos, vel;
        if (simulationSpace == ParticleSpace.World && gameObject != null)
        {
            var rot = transform.rotation;
            pos = transform.position + Vector3.Transform(offset, rot);
            vel = Vector3.Transform(dir, rot) * speed;
        }
        else
        {
            pos = offset;
            vel = dir * speed;
        }
        _particles[_count++] = new Particle { position = pos, velocity = vel, lifetime = lifetime, size = size };
    }

    private Vector3 Direction()
    {
        switch (shape)
        {
            case ParticleShape.Cone:
            {
                var angle = coneAngle * MathF.PI / 180f * EngineRandom.value;
                var around = 2f * MathF.PI * EngineRandom.value;
                return new Vector3(MathF.Sin(angle) * MathF.Cos(around), MathF.Cos(angle), MathF.Sin(angle) * MathF.Sin(around));
            }
            default:
            {
                // Uniform on the sphere: height uniform in [-1, 1], angle uniform around.
                var y = EngineRandom.Range(-1f, 1f);
                if (shape == ParticleShape.Hemisphere) y = MathF.Abs(y);
                var around = 2f * MathF.PI * EngineRandom.value;
                var r = MathF.Sqrt(Math.Max(0f, 1f - y * y));
                return new Vector3(r * MathF.Cos(around), y, r * MathF.Sin(around));
            }
        }
    }

    private Vector3 DiscPoint()
    {
        var r = shapeRadius * MathF.Sqrt(EngineRandom.value);
        var a = 2f * MathF.PI * EngineRandom.value;
        return new Vector3(r * MathF.Cos(a), 0f, r * MathF.Sin(a));
    }

    private Vector3 WorldPosition(Vector3 p) =>
        simulationSpace == ParticleSpace.Local && gameObject != null ? Vector3.Transform(p, transform.localToWorldMatrix) : p;

    private float CurrentSize(in Particle p, float t) => p.size * sizeOverLifetime.Lerp(t);

    private Color32 CurrentColor(in Particle p, float t) =>
        colorOverLifetime == null ? startColor : TrailRenderer.Multiply(startColor, colorOverLifetime.Evaluate(t));

    internal override void Submit(Camera camera, RenderList list)
    {
        if (material == null || _count == 0) return;
        _mesh.Clear();
        var local = simulationSpace == ParticleSpace.Local;
        var toWorld = local ? transform.localToWorldMatrix : Matrix4x4.Identity;
        // Every camera of the layer asks (each coin picture, say): one outside the discs' reach is told so before
        // the discs are built for it.
        if (!Reach(local, toWorld, out var reach) || list.CullDynamic(reach)) return;
        var rot = camera.transform.rotation;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var tint = material.color;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            var t = p.age / p.lifetime;
            var radius = CurrentSize(p, t) * 0.5f;
            if (radius <= 0f) continue;
            var c = TrailRenderer.Multiply(CurrentColor(p, t), tint);
            var edge = c with { a = (byte)(c.a / 3) };
            var at = local ? Vector3.Transform(p.position, toWorld) : p.position;
            // A disc whose rim is fainter than its middle reads as a soft puff without a texture.
            var mid = _mesh.AddVertex(at, c);
            for (var k = 0; k < DiscSides; k++) _mesh.AddVertex(at + (right * RimCos[k] + up * RimSin[k]) * radius, edge);
            for (var k = 0; k < DiscSides; k++) _mesh.AddTriangle(mid, mid + 1 + k, mid + 1 + (k + 1) % DiscSides);
        }
        if (_mesh.indexCount > 0) list.AddDynamic(this, _mesh, material);
    }

    internal override bool TryWorldBox(out Bounds box)
    {
        box = default;
        if (material == null || _count == 0) return false;
        var local = simulationSpace == ParticleSpace.Local;
        return Reach(local, local ? transform.localToWorldMatrix : Matrix4x4.Identity, out box);
    }

    // The box around every disc whichever way the camera faces; false when no disc would be built. A camera that
    // can't see it culls the discs unbuilt, as it would have culled them built.
    private bool Reach(bool local, in Matrix4x4 toWorld, out Bounds box)
    {
        box = default;
        var any = false;
        Vector3 lo = default, hi = default;
        var reach = 0f;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            var radius = CurrentSize(p, p.age / p.lifetime) * 0.5f;
            if (radius <= 0f) continue;
            var at = local ? Vector3.Transform(p.position, toWorld) : p.position;
            lo = any ? Vector3.Min(lo, at) : at;
            hi = any ? Vector3.Max(hi, at) : at;
            reach = MathF.Max(reach, radius);
            any = true;
        }
        if (!any) return false;
        // A rim point is at most the radius from its centre on each axis; the margin covers rounding.
        var margin = new Vector3(reach * 1.01f + 1e-3f);
        box = new Bounds(lo - margin, hi + margin);
        return true;
    }

    private static float[] Rim(Func<float, float> f)
    {
        var values = new float[DiscSides];
        for (var k = 0; k < DiscSides; k++) values[k] = f(2f * MathF.PI * k / DiscSides);
        return values;
    }

    private struct Particle
    {
        public Vector3 position;
        public Vector3 velocity;
        public float age;
        public float lifetime;
        public float size;
    }
}

/// <summary>A snapshot of one living particle, world space.</summary>
public readonly record struct ParticleState(Vector3 position, Vector3 velocity, float age, float lifetime, float size, Color32 color);
