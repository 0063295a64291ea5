using System.Numerics;

namespace Engine;

/// <summary>
/// A CPU particle effect: particles leave the object in a cone around <see cref="direction"/>
/// (local), live <see cref="lifetime"/> seconds, fall with <see cref="gravity"/> and change size
/// and colour over their life. Emission is a burst when played plus <see cref="rate"/> per second
/// for <see cref="duration"/> seconds (or endlessly when looping). The backend draws each particle
/// as a soft camera-facing disc. Simulated in the systems' update phase; nothing is allocated per frame.
/// </summary>
public sealed class ParticleEmitter : Component
{
    public bool playOnEnable = true;
    public bool loop = true;
    public float duration = 1f;
    [DataRange(0, 10000)] public float rate = 10f;
    [DataRange(0, 10000)] public int burst;
    public float lifetime = 1f;
    public float speed = 2f;

    /// <summary>Share of speed and lifetime picked at random per particle (0..1).</summary>
    public float randomness = 0.3f;
    public Vector3 direction = Vector3.UnitY;

    /// <summary>Half-angle of the emission cone in degrees (180: every direction).</summary>
    public float spread = 25f;

    /// <summary>Particles start anywhere within this radius of the object.</summary>
    public float radius;
    public float gravity;

    /// <summary>Velocity kept per second (1: no drag).</summary>
    public float damping = 1f;
    public float startSize = 0.2f;
    public float endSize = 0.2f;
    public Color startColor = Color.White;
    public Color endColor = new(1f, 1f, 1f, 0f);
    [DataRange(0, 65536)] public int maxParticles = 256;
    public int seed;

    private Vector3[] _pos = [];
    private Vector3[] _vel = [];
    private float[] _age = [];
    private float[] _life = [];
    private int _count;
    private bool _emitting;
    private float _playTime;
    private float _emitDebt;
    private Random? _random;

    /// <summary>True while emitting or while particles are alive.</summary>
    public bool IsPlaying => _emitting || _count > 0;

    public bool IsEmitting => _emitting;

    public int ParticleCount => _count;

    public void Play()
    {
        Ensure();
        _emitting = true;
        _playTime = 0f;
        _emitDebt = 0f;
        if (burst > 0) Emit(burst);
        if (IsActiveAndEnabled) GameObject.World?.GetSystem<EffectsWorld>().Add(this);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) _count = 0;
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles at once (beyond the cap the oldest are replaced).</summary>
    public void Emit(int count)
    {
        Ensure();
        for (var i = 0; i < count; i++) Spawn();
        if (IsActiveAndEnabled) GameObject.World?.GetSystem<EffectsWorld>().Add(this);
    }

    /// <summary>Particle <paramref name="i"/>: world position, size and colour now.</summary>
    public void GetParticle(int i, out Vector3 position, out float size, out Color colour)
    {
        var k = _life[i] > 0f ? _age[i] / _life[i] : 1f;
        position = _pos[i];
        size = startSize + (endSize - startSize) * k;
        colour = Color.LerpUnclamped(startColor, endColor, k);
    }

    protected internal override void OnEnable()
    {
        GameObject.World?.GetSystem<EffectsWorld>().Add(this);
        if (playOnEnable) Play();
    }

    protected internal override void OnDisable()
    {
        Stop(true);
        GameObject.World?.GetSystem<EffectsWorld>().Remove(this);
    }

    private void Ensure()
    {
        var cap = Math.Max(1, maxParticles);
        if (_pos.Length != cap)
        {
            Array.Resize(ref _pos, cap);
            Array.Resize(ref _vel, cap);
            Array.Resize(ref _age, cap);
            Array.Resize(ref _life, cap);
            _count = Math.Min(_count, cap);
        }
        _random ??= new Random(seed != 0 ? seed : RunRandom.NextSeed());
    }

    private void Spawn()
    {
        int i;
        if (_count < _pos.Length) i = _count++;
        else
        {
            // Full: replace the oldest particle.
            i = 0;
            for (var k = 1; k < _count; k++) if (_age[k] > _age[i]) i = k;
        }
        var r = _random!;
        var t = Transform;
        var offset = radius > 0f ? RandomInSphere(r) * radius : Vector3.Zero;
        var dir = ConeDirection(r, MathUtil.SafeNormalize(direction == Vector3.Zero ? Vector3.UnitY : direction), spread);
        var jitter = Math.Clamp(randomness, 0f, 1f);
        var s = speed * (1f - jitter * (float)r.NextDouble());
        _pos[i] = t.TransformPoint(offset);
        _vel[i] = t.TransformDirection(dir) * s;
        _age[i] = 0f;
        _life[i] = Math.Max(0.01f, lifetime * (1f - jitter * 0.5f * (float)r.NextDouble()));
    }

    /// <summary>Advances the particles and the emission by <paramref name="dt"/>; false once nothing is left to do.</summary>
    internal bool Simulate(float dt)
    {
        // The cap may have been changed since the last emission.
        Ensure();
        if (_emitting)
        {
            _playTime += dt;
            if (rate > 0f)
            {
                _emitDebt += rate * dt;
                var n = (int)_emitDebt;
                _emitDebt -= n;
                for (var i = 0; i < n; i++) Spawn();
            }
            if (!loop && _playTime >= duration) _emitting = false;
        }
        var g = new Vector3(0f, -gravity * dt, 0f);
        var drag = damping >= 1f ? 1f : MathF.Pow(Math.Max(0f, damping), dt);
        var w = 0;
        for (var i = 0; i < _count; i++)
        {
            var age = _age[i] + dt;
            if (age >= _life[i]) continue;
            var v = (_vel[i] + g) * drag;
            _pos[w] = _pos[i] + v * dt;
            _vel[w] = v;
            _age[w] = age;
            _life[w] = _life[i];
            w++;
        }
        _count = w;
        return IsPlaying;
    }

    private static Vector3 RandomInSphere(Random r)
    {
        while (true)
        {
            var v = new Vector3((float)r.NextDouble() * 2f - 1f, (float)r.NextDouble() * 2f - 1f, (float)r.NextDouble() * 2f - 1f);
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    private static Vector3 ConeDirection(Random r, Vector3 axis, float spreadDegrees)
    {
        var cosMax = MathF.Cos(Math.Clamp(spreadDegrees, 0f, 180f) * MathUtil.Deg2Rad);
        // Uniform over the spherical cap around the axis.
        var z = 1f - (float)r.NextDouble() * (1f - cosMax);
        var phi = (float)r.NextDouble() * MathF.Tau;
        var s = MathF.Sqrt(Math.Max(0f, 1f - z * z));
        var local = new Vector3(s * MathF.Cos(phi), s * MathF.Sin(phi), z);
        return Vector3.Transform(local, MathUtil.FromToRotation(Vector3.UnitZ, axis));
    }
}
