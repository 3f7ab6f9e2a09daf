using System.Numerics;

namespace ZelkEngine;

/// <summary>A float drawn uniformly between two bounds for each particle.</summary>
public readonly record struct MinMax(float Min, float Max)
{
    public static implicit operator MinMax(float value) => new(value, value);

    public float Draw() => Min == Max ? Min : PlatformRandom.Range(Min, Max);
}

/// <summary>The play state of a particle system.</summary>
public enum ParticleSystemState { Stopped, Playing, Paused }

/// <summary>
/// A small emitter drawn as tinted sprites: it plays on awake or on request, emits at a rate and in
/// a burst at the start of each cycle, loops or stops emitting after <see cref="Duration"/>, and moves
/// its particles in world space under gravity. It is alive while it emits or has particles left;
/// <see cref="Stopped"/> is raised when it enters the stopped state.
/// </summary>
public sealed class ParticleSystem : Renderer, ITextureUser
{
    Texture2D? ITextureUser.TextureInUse => Sprite?.Texture;

    private const float GravityAcceleration = 9.81f;

    private Vector3[] _position = [];
    private Vector3[] _velocity = [];
    private float[] _age = [];
    private float[] _lifetime = [];
    private float[] _size = [];
    private Color[] _color = [];
    private int _count;
    private float _cycleTime;
    private float _emitDebt;
    private bool _emitting;
    private bool _burstDone;
    private ParticleSystemState _state = ParticleSystemState.Stopped;
    private Rect _bounds;

    public bool PlayOnAwake = true;
    public bool Loop = true;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration = 5f;

    public MinMax StartLifetime = 1f;
    public MinMax StartSpeed = 5f;
    public MinMax StartSize = 0.2f;
    public Color StartColorMin = Color.White;
    public Color StartColorMax = Color.White;

    /// <summary>When not empty, each particle takes one of these colours whole instead of a blend of the two above.</summary>
    public Color[] StartColors = [];

    /// <summary>Particles per second.</summary>
    public float EmissionRate = 10f;

    /// <summary>Particles emitted at once at the start of every cycle.</summary>
    public int BurstCount;

    /// <summary>Multiplier of the standard gravity (9.81 units per second squared, downwards).</summary>
    public float GravityModifier;

    /// <summary>Degrees of the emission cone, centred on the object's up direction (360: every direction).</summary>
    public float SpreadAngle = 360f;

    /// <summary>Particles start anywhere within this radius of the object.</summary>
    public float ShapeRadius;

    /// <summary>The alpha falls to nothing over each particle's life.</summary>
    public bool FadeOverLifetime = true;

    /// <summary>Seconds a particle stays whole before its fade begins (with <see cref="FadeOverLifetime"/>).</summary>
    public float FadeDelay;

    public int MaxParticles = 1000;

    /// <summary>Drawn for each particle, scaled to its size (a white square when none).</summary>
    public Sprite? Sprite;

    /// <summary>Raised when the system enters the stopped state (stopped, or finished by itself).</summary>
    public event Action<ParticleSystem>? Stopped;

    public ParticleSystemState State => _state;

    public bool IsPlaying => _state == ParticleSystemState.Playing;

    public bool IsPaused => _state == ParticleSystemState.Paused;

    public bool IsStopped => _state == ParticleSystemState.Stopped;

    /// <summary>True while the system emits or any particle lives.</summary>
    public bool IsAlive => _count > 0 || (_emitting && _state != ParticleSystemState.Stopped);

    /// <summary>True while new particles are being emitted.</summary>
    public bool IsEmitting => _emitting && _state != ParticleSystemState.Stopped;

    public int ParticleCount => _count;

    /// <summary>Particles emitted since the system was last played from the stopped state.</summary>
    public int TotalEmitted { get; private set; }

    /// <summary>Seconds into the current emission cycle.</summary>
    public float CycleTime => _cycleTime;

    private static Sprite? s_square;

    protected internal override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    /// <summary>Starts emitting (from the start when stopped) or resumes after a pause.</summary>
    public void Play()
    {
        if (_state == ParticleSystemState.Stopped)
        {
            _cycleTime = 0f;
            _emitDebt = 0f;
            _burstDone = false;
            TotalEmitted = 0;
        }
        _emitting = true;
        _state = ParticleSystemState.Playing;
    }

    /// <summary>Freezes the particles and the emission.</summary>
    public void Pause()
    {
        if (_state == ParticleSystemState.Playing) _state = ParticleSystemState.Paused;
    }

    /// <summary>Stops emitting; the particles already out live on unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) _count = 0;
        EnterStopped();
    }

    /// <summary>Removes every particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles at once.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn();
    }

    public Vector3 GetParticlePosition(int index) => index < _count ? _position[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public Color GetParticleColor(int index) => index < _count ? CurrentColor(index) : throw new ArgumentOutOfRangeException(nameof(index));

    protected internal override void Update() => Simulate(Time.DeltaTime);

    /// <summary>Advances the system by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (_state == ParticleSystemState.Paused || dt <= 0f) return;
        AgeParticles(dt);
        if (_state == ParticleSystemState.Playing && _emitting) RunEmission(dt);
        if (_state == ParticleSystemState.Playing && !_emitting && _count == 0) EnterStopped();
        UpdateBounds();
    }

    private void RunEmission(float dt)
    {
        float remaining = dt;
        while (remaining > 0f && _emitting)
        {
            if (!_burstDone)
            {
                _burstDone = true;
                Emit(BurstCount);
            }
            float step = Math.Min(remaining, Math.Max(0f, Duration - _cycleTime));
            _emitDebt += EmissionRate * step;
            int n = (int)_emitDebt;
            _emitDebt -= n;
            Emit(n);
            _cycleTime += step;
            remaining -= step;
            if (_cycleTime < Duration - 1e-6f) break;
            if (Loop && Duration > 0f)
            {
                _cycleTime = 0f;
                _burstDone = false;
            }
            else
            {
                _emitting = false;
            }
        }
    }

    private void AgeParticles(float dt)
    {
        var gravity = new Vector3(0f, -GravityAcceleration * GravityModifier * dt, 0f);
        for (int i = 0; i < _count; i++)
        {
            _age[i] += dt;
            if (_age[i] >= _lifetime[i])
            {
                RemoveAt(i);
                i--;
                continue;
            }
            _velocity[i] += gravity;
            _position[i] += _velocity[i] * dt;
        }
    }

    private void Spawn()
    {
        if (_count >= MaxParticles) return;
        EnsureCapacity(_count + 1);
        int i = _count++;
        var origin = Transform.Position;
        if (ShapeRadius > 0f)
        {
            var o = PlatformRandom.InsideUnitCircle * ShapeRadius;
            origin += new Vector3(o.X, o.Y, 0f);
        }
        float up = Transform.EulerAngles.Z + 90f;
        float angle = (up + PlatformRandom.Range(-SpreadAngle / 2f, SpreadAngle / 2f)) * Mathf.Deg2Rad;
        _position[i] = origin;
        _velocity[i] = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f) * StartSpeed.Draw();
        _age[i] = 0f;
        _lifetime[i] = Math.Max(1e-3f, StartLifetime.Draw());
        _size[i] = StartSize.Draw();
        _color[i] = StartColors.Length > 0 ? StartColors[PlatformRandom.Range(0, StartColors.Length)]
            : StartColorMin == StartColorMax ? StartColorMin : Color.Lerp(StartColorMin, StartColorMax, PlatformRandom.Value);
        TotalEmitted++;
    }

    private void RemoveAt(int i)
    {
        int last = --_count;
        _position[i] = _position[last];
        _velocity[i] = _velocity[last];
        _age[i] = _age[last];
        _lifetime[i] = _lifetime[last];
        _size[i] = _size[last];
        _color[i] = _color[last];
    }

    private void EnsureCapacity(int n)
    {
        if (_position.Length >= n) return;
        int cap = Math.Max(16, _position.Length * 2);
        Array.Resize(ref _position, cap);
        Array.Resize(ref _velocity, cap);
        Array.Resize(ref _age, cap);
        Array.Resize(ref _lifetime, cap);
        Array.Resize(ref _size, cap);
        Array.Resize(ref _color, cap);
    }

    private void EnterStopped()
    {
        if (_state == ParticleSystemState.Stopped) return;
        _state = ParticleSystemState.Stopped;
        Stopped?.Invoke(this);
    }

    private Color CurrentColor(int i)
    {
        var c = _color[i];
        if (!FadeOverLifetime || _age[i] <= FadeDelay) return c;
        return c with { A = c.A * (1f - (_age[i] - FadeDelay) / Math.Max(1e-3f, _lifetime[i] - FadeDelay)) };
    }

    private void UpdateBounds()
    {
        if (_count == 0)
        {
            _bounds = default;
            return;
        }
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < _count; i++)
        {
            float h = _size[i] / 2f;
            var p = _position[i];
            minX = Math.Min(minX, p.X - h);
            minY = Math.Min(minY, p.Y - h);
            maxX = Math.Max(maxX, p.X + h);
            maxY = Math.Max(maxY, p.Y + h);
        }
        _bounds = Rect.FromMinMax(new Vector2(minX, minY), new Vector2(maxX, maxY));
    }

    public override bool TryGetWorldBounds(out Rect bounds)
    {
        bounds = _bounds;
        return _count > 0;
    }

    protected internal override void Draw(IRenderDevice device, in RenderView view)
    {
        var s = Sprite ?? (s_square ??= Sprite.Create(Texture2D.WhiteTexture, new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 1f));
        if (s.Texture.IsDisposed) return;
        var unit = Math.Max(s.Size.X, s.Size.Y);
        if (unit <= 0f) return;
        var material = SharedMaterial;
        for (int i = 0; i < _count; i++)
        {
            var scale = _size[i] / unit;
            var world = Matrix4x4.CreateScale(scale, scale, 1f) * Matrix4x4.CreateTranslation(_position[i]);
            device.DrawSprite(new SpriteDrawCall(s, world, CurrentColor(i), false, false, material));
        }
    }
}
