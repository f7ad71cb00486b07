using System.Numerics;

namespace Chordway.Engine;

/// <summary>
/// CPU particles drawn as camera-facing quads in one batch. Simulated in <see cref="Update"/> on scaled frame time
/// (so it behaves the same on the headless host, where only drawing is skipped). A cycle lasts
/// <see cref="duration"/> seconds: particles are emitted at <see cref="emissionRate"/> per second plus the
/// <see cref="bursts"/>; looping systems start the next cycle, others stop emitting. <see cref="Stop"/> ends
/// emission and lets live particles finish; <see cref="Clear"/> removes them.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private const float DefaultStretchSpeedFloor = 0.01f;

    // Main.
    /// <summary>Length of one emission cycle in seconds.</summary>
    public float duration = 1f;
    /// <summary>Start the next cycle when one ends (otherwise emission stops).</summary>
    public bool loop = true;
    /// <summary>Play by itself before its first frame.</summary>
    public bool playOnAwake = true;
    /// <summary>Live particles at most; emission beyond it is dropped.</summary>
    public int maxParticles = 1000;
    /// <summary>Whether live particles move with the emitter (local) or stay where they were emitted (world).</summary>
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.World;
    /// <summary>Simulate on real time instead of scaled game time.</summary>
    public bool useUnscaledTime;
    /// <summary>Seed of this system's own random stream (visual randomness never touches the game's stream); 0 picks one per instance.</summary>
    public int randomSeed;

    // Start values.
    /// <summary>Seconds a new particle lives.</summary>
    public ValueRange startLifetime = new(1f);
    /// <summary>Speed of a new particle along its shape direction, units per second.</summary>
    public ValueRange startSpeed = new(2f);
    /// <summary>Edge length of a new particle's quad, world units.</summary>
    public ValueRange startSize = new(0.2f);
    /// <summary>Colour of new particles (the game sets it to the ball's colour).</summary>
    public Color startColor = Color.White;
    /// <summary>When not empty, each particle (or each burst, with <see cref="colorPerBurst"/>) picks one of these instead of <see cref="startColor"/>.</summary>
    public List<Color> startColorChoices = new();
    /// <summary>With colour choices: one pick per burst instead of per particle.</summary>
    public bool colorPerBurst;

    // Forces.
    /// <summary>Acceleration in world units per second squared (world space, also for local simulation).</summary>
    public Vector3 gravity = Vector3.Zero;
    /// <summary>Share of speed lost per second (air drag).</summary>
    public float damping;

    // Emission.
    /// <summary>Particles per second while emitting.</summary>
    public float emissionRate = 10f;
    /// <summary>Groups emitted at set times of each cycle.</summary>
    public List<ParticleBurst> bursts = new();

    // Shape.
    /// <summary>Where particles start and which way they fly.</summary>
    public ParticleShape shape = ParticleShape.Cone;
    /// <summary>Main direction (local space) of the point, cone, hemisphere and box shapes.</summary>
    public Vector3 emitDirection = Vector3.UnitY;
    /// <summary>Radius of the sphere, hemisphere and cone base.</summary>
    public float shapeRadius = 0.1f;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float coneAngle = 25f;
    /// <summary>Size of the box shape.</summary>
    public Vector3 boxSize = Vector3.One;
    /// <summary>Each burst moves its origin by a random offset inside this box (fireworks bursting at different spots).</summary>
    public Vector3 burstSpread = Vector3.Zero;

    // Over lifetime.
    /// <summary>Multiplies the start colour over the particle's life (0..1); null keeps it.</summary>
    public ColorGradient? colorOverLifetime;
    /// <summary>Multiplies the start size over the particle's life (0..1); null keeps it.</summary>
    public AnimationCurve? sizeOverLifetime;

    // Drawing.
    /// <summary>Square billboards or quads stretched along the motion.</summary>
    public ParticleRenderMode renderMode = ParticleRenderMode.Billboard;
    /// <summary>Stretched mode: extra length per unit of speed.</summary>
    public float lengthScale = 0.1f;
    /// <summary>The material drawn with; null uses a soft round additive glow.</summary>
    public Material? material;

    private Particle[] _particles = [];
    private int _count;
    private Random _random = new(1);
    private bool _playing;
    private bool _emitting;
    private bool _paused;
    private bool _playStateTouched;
    private float _time;
    private float _emitDebt;
    private Mesh? _mesh;
    private Vector3[] _positions = [];
    private Vector2[] _uvs = [];
    private Color[] _colors = [];
    private int[] _indices = [];
    private static Material? _defaultMaterial;

    /// <summary>Live particles.</summary>
    public int ParticleCount => _count;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a non-looping cycle ended and its particles died; false while paused.</summary>
    public bool IsPlaying => _playing && !_paused;

    public bool IsPaused => _paused;

    /// <summary>True while new particles come out (playing, not paused, cycle not over).</summary>
    public bool IsEmitting => _playing && _emitting && !_paused;

    /// <summary>True while playing or while particles are left.</summary>
    public bool IsAlive => _playing || _count > 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime => _time;

    public override RenderLayer Layer => RenderLayer.Transparent;

    public override int RenderQueue => (material ?? DefaultMaterial).RenderQueue;

    /// <summary>Soft round additive glow shared by systems without a material.</summary>
    public static Material DefaultMaterial => _defaultMaterial ??= CreateGlowMaterial();

    private static Material CreateGlowMaterial()
    {
        var m = new Material(ShaderKind.Additive, "Particle Glow");
        m.SetFloat("GlowShape", 1f);
        return m;
    }

    protected override void Awake()
    {
        _random = new Random(randomSeed != 0 ? randomSeed : InstanceId);
    }

    protected override void Start()
    {
        // Played here rather than in Awake so that code which adds the component can still configure it.
        if (playOnAwake && !_playStateTouched) Play();
    }

    /// <summary>Starts a fresh cycle, or resumes when paused. Does nothing while already playing.</summary>
    public void Play()
    {
        _playStateTouched = true;
        if (_paused)
        {
            _paused = false;
            if (_playing) return;
        }
        if (_playing) return;
        _playing = true;
        _emitting = true;
        _time = 0f;
        _emitDebt = 0f;
    }

    /// <summary>Freezes the particles and emission until <see cref="Play"/>.</summary>
    public void Pause()
    {
        _playStateTouched = true;
        _paused = true;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playStateTouched = true;
        _playing = false;
        _emitting = false;
        _paused = false;
        if (clear) Clear();
    }

    /// <summary>Removes every live particle (emission goes on if playing).</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count) => EmitBatch(count, BurstOffset(), PickColor());

    protected override void Update()
    {
        if (_paused) return;
        Simulate(useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
    }

    /// <summary>Advances the system by <paramref name="deltaTime"/> seconds (what each frame does).</summary>
    public void Simulate(float deltaTime)
    {
        if (deltaTime <= 0f) return;
        Age(deltaTime);
        if (_playing && _emitting) AdvanceEmission(deltaTime);
        if (_playing && !_emitting && !loop && _count == 0) _playing = false;
    }

    private void Age(float dt)
    {
        var g = gravity;
        if (simulationSpace == ParticleSimulationSpace.Local && g != Vector3.Zero)
            g = Vector3.Transform(g, Quaternion.Inverse(Transform.Rotation));
        var keep = damping > 0f ? MathF.Exp(-damping * dt) : 1f;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + g * dt) * keep;
            p.Position += p.Velocity * dt;
        }
    }

    private void AdvanceEmission(float dt)
    {
        var cycle = Math.Max(duration, 1e-3f);
        var remaining = dt;
        // A long frame may cross several cycle ends; each part of it emits in its own cycle.
        while (remaining > 0f && _emitting)
        {
            var step = Math.Min(remaining, cycle - _time);
            var start = _time;
            var end = _time + step;
            FireBursts(start, end, end >= cycle);
            _emitDebt += emissionRate * step;
            var n = (int)_emitDebt;
            if (n > 0)
            {
                _emitDebt -= n;
                EmitBatch(n, Vector3.Zero, null);
            }
            _time = end;
            remaining -= step;
            if (_time >= cycle)
            {
                if (loop) _time = 0f;
                else
                {
                    _time = cycle;
                    _emitting = false;
                }
            }
        }
    }

    private void FireBursts(float start, float end, bool includeEnd)
    {
        foreach (var burst in bursts)
        {
            var cycles = Math.Max(1, burst.cycles);
            for (var k = 0; k < cycles; k++)
            {
                var at = burst.time + k * Math.Max(0f, burst.interval);
                if (at >= start && (at < end || (includeEnd && at <= end)))
                    EmitBatch(burst.count, BurstOffset(), PickColor());
            }
        }
    }

    private Vector3 BurstOffset() => burstSpread == Vector3.Zero
        ? Vector3.Zero
        : new Vector3((_random.NextSingle() - 0.5f) * burstSpread.X, (_random.NextSingle() - 0.5f) * burstSpread.Y, (_random.NextSingle() - 0.5f) * burstSpread.Z);

    /// <summary>The colour a whole burst shares, or null for a colour per particle.</summary>
    private Color? PickColor() => colorPerBurst && startColorChoices.Count > 0 ? startColorChoices[_random.Next(startColorChoices.Count)] : null;

    private void EmitBatch(int count, Vector3 offset, Color? sharedColor)
    {
        if (count <= 0) return;
        count = Math.Min(count, Math.Max(0, maxParticles - _count));
        if (count == 0) return;
        if (_particles.Length < _count + count) Array.Resize(ref _particles, Math.Min(Math.Max(maxParticles, 16), Math.Max(_particles.Length * 2, _count + count)));
        var world = simulationSpace == ParticleSimulationSpace.World;
        var matrix = world ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        var rotation = world ? Transform.Rotation : Quaternion.Identity;
        for (var i = 0; i < count; i++)
        {
            var (position, direction) = SampleShape();
            position += offset;
            var speed = startSpeed.Sample(_random);
            ref var p = ref _particles[_count++];
            p.Position = world ? Vector3.Transform(position, matrix) : position;
            p.Velocity = (world ? Vector3.Transform(direction, rotation) : direction) * speed;
            p.Age = 0f;
            p.Lifetime = Math.Max(1e-3f, startLifetime.Sample(_random));
            p.StartSize = startSize.Sample(_random);
            p.StartColor = sharedColor ?? (startColorChoices.Count > 0 ? startColorChoices[_random.Next(startColorChoices.Count)] : startColor);
        }
    }

    private (Vector3 Position, Vector3 Direction) SampleShape()
    {
        var axis = emitDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(emitDirection) : Vector3.UnitY;
        switch (shape)
        {
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
            {
                var dir = RandomUnitVector();
                if (shape == ParticleShape.Hemisphere && Vector3.Dot(dir, axis) < 0f) dir = -dir;
                return (dir * shapeRadius * MathF.Cbrt(_random.NextSingle()), dir);
            }
            case ParticleShape.Cone:
            {
                var (u, v) = Basis(axis);
                var angle = coneAngle * MathUtil.Deg2Rad * MathF.Sqrt(_random.NextSingle());
                var around = _random.NextSingle() * MathF.Tau;
                var side = u * MathF.Cos(around) + v * MathF.Sin(around);
                var dir = axis * MathF.Cos(angle) + side * MathF.Sin(angle);
                var r = shapeRadius * MathF.Sqrt(_random.NextSingle());
                return (side * r, dir);
            }
            case ParticleShape.Box:
                return (new Vector3((_random.NextSingle() - 0.5f) * boxSize.X, (_random.NextSingle() - 0.5f) * boxSize.Y, (_random.NextSingle() - 0.5f) * boxSize.Z), axis);
            default:
                return (Vector3.Zero, axis);
        }
    }

    private Vector3 RandomUnitVector()
    {
        var z = _random.NextSingle() * 2f - 1f;
        var a = _random.NextSingle() * MathF.Tau;
        var r = MathF.Sqrt(Math.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    private static (Vector3 U, Vector3 V) Basis(Vector3 axis)
    {
        var helper = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, axis));
        return (u, Vector3.Cross(axis, u));
    }

    /// <summary>Where a particle is in the world now (local particles move with the emitter).</summary>
    public Vector3 WorldPosition(in Particle p) =>
        simulationSpace == ParticleSimulationSpace.Local ? Vector3.Transform(p.Position, Transform.LocalToWorldMatrix) : p.Position;

    /// <summary>Size of a particle now (start size × size over lifetime).</summary>
    public float CurrentSize(in Particle p) => p.StartSize * (sizeOverLifetime?.Evaluate(p.Progress) ?? 1f);

    /// <summary>Colour of a particle now (start colour × colour over lifetime).</summary>
    public Color CurrentColor(in Particle p)
    {
        var c = p.StartColor;
        if (colorOverLifetime is null) return c;
        var k = colorOverLifetime.Evaluate(p.Progress);
        return new Color(c.R * k.R, c.G * k.G, c.B * k.B, c.A * k.A);
    }

    /// <summary>
    /// Fills the batch with one quad per live particle facing a camera at <paramref name="cameraPosition"/>; returns
    /// the number of quads. World-space positions.
    /// </summary>
    public int BuildQuads(Vector3 cameraPosition, Vector3 cameraRight, Vector3 cameraUp)
    {
        var quads = _count;
        EnsureBatch(quads);
        var local = simulationSpace == ParticleSimulationSpace.Local;
        var matrix = local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        var q = 0;
        for (var i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            var size = CurrentSize(p);
            var color = CurrentColor(p);
            if (size <= 0f || color.A <= 0f) continue;
            var pos = local ? Vector3.Transform(p.Position, matrix) : p.Position;
            var velocity = local ? Vector3.TransformNormal(p.Velocity, matrix) : p.Velocity;
            Vector3 axisA, axisB;
            if (renderMode == ParticleRenderMode.Stretched && velocity.LengthSquared() > DefaultStretchSpeedFloor)
            {
                var toCamera = cameraPosition - pos;
                var along = Vector3.Normalize(velocity);
                var side = Vector3.Cross(along, toCamera);
                if (side.LengthSquared() < 1e-10f) side = cameraRight;
                side = Vector3.Normalize(side);
                var length = size + velocity.Length() * lengthScale;
                axisA = along * (length * 0.5f);
                axisB = side * (size * 0.5f);
            }
            else
            {
                axisA = cameraRight * (size * 0.5f);
                axisB = cameraUp * (size * 0.5f);
            }
            var v = q * 4;
            _positions[v] = pos - axisA - axisB;
            _positions[v + 1] = pos + axisA - axisB;
            _positions[v + 2] = pos + axisA + axisB;
            _positions[v + 3] = pos - axisA + axisB;
            _colors[v] = _colors[v + 1] = _colors[v + 2] = _colors[v + 3] = color;
            q++;
        }
        return q;
    }

    private void EnsureBatch(int quads)
    {
        if (_uvs.Length >= quads * 4) return;
        var capacity = Math.Max(quads, Math.Max(16, _uvs.Length / 4 * 2));
        _positions = new Vector3[capacity * 4];
        _colors = new Color[capacity * 4];
        _uvs = new Vector2[capacity * 4];
        _indices = new int[capacity * 6];
        for (var i = 0; i < capacity; i++)
        {
            _uvs[i * 4] = new Vector2(0, 0);
            _uvs[i * 4 + 1] = new Vector2(1, 0);
            _uvs[i * 4 + 2] = new Vector2(1, 1);
            _uvs[i * 4 + 3] = new Vector2(0, 1);
            int b = i * 4, k = i * 6;
            _indices[k] = b;
            _indices[k + 1] = b + 1;
            _indices[k + 2] = b + 2;
            _indices[k + 3] = b;
            _indices[k + 4] = b + 2;
            _indices[k + 5] = b + 3;
        }
    }

    public override void Draw(RenderContext context)
    {
        if (_count == 0) return;
        var quads = BuildQuads(context.CameraPosition, context.CameraRight, context.CameraUp);
        if (quads == 0) return;
        _mesh ??= new Mesh($"{Name} particles") { Dynamic = true };
        var n = quads * 4;
        _mesh.SetData(_positions.AsSpan(0, n), _indices.AsSpan(0, quads * 6), default, _uvs.AsSpan(0, n), _colors.AsSpan(0, n));
        SceneRenderer.DrawMesh(_mesh, material ?? DefaultMaterial, Matrix4x4.Identity, context);
    }

    protected override void OnDestroy()
    {
        _mesh?.Dispose();
        _mesh = null;
    }
}
