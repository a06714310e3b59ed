using System.Numerics;

namespace Huedasher.Engine;

/// <summary>
/// Emits and simulates particles in the engine; hosts only draw <see cref="Alive"/>. Settings are plain
/// properties so effect templates can set them by name. Each frame, after LateUpdate, live particles age and
/// move first, then this frame's emission is born, so a burst shows at its birth pose in the frame it fires.
/// The pool is sized by <see cref="MaxParticles"/> up front; emission beyond it is dropped.
/// An effect under a canvas lives on the screen, not in the 3D world: it emits from the nearest UI rectangle
/// (its own or an ancestor's pivot), every length is in the canvas's reference units, and the UI draws it in
/// hierarchy order (see <see cref="Canvas"/>).
/// </summary>
public class ParticleSystem : Component
{
    /// <summary>Gravity in world space that <see cref="GravityModifier"/> scales.</summary>
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    private Particle[] particles = Array.Empty<Particle>(); // what the host draws, world space
    private Particle[] sim = Array.Empty<Particle>();       // simulation space; Size holds the start size
    private float[] spin = Array.Empty<float>();
    private int alive;
    private int maxParticles = 100;
    private MaterialSlot slot;

    private bool playing;
    private float delayLeft;
    private float cycleTime;
    private float rateCarry;
    private float distanceCarry;
    private Vector3 lastEmitterPosition;
    private bool stopActionArmed;
    private Color endColor = Color.White;
    private bool endColorSet;
    private float duration = 5f;
    private Color startColor = Color.White;
    private float sizeOverLifeStart = 1f;
    private float sizeOverLifeEnd = 1f;

    // The draw list is written when someone reads it, from the pose the last simulation ended in, so a
    // host without a renderer (tests, bots, the headless game) never pays for it.
    private bool outputStale;
    private bool staleWorld;
    private Matrix4x4 staleMatrix;
    private Quaternion staleRotation;

    // Where the emitter sits this frame: the transform in the world, or a UI rectangle on a canvas.
    private Canvas? canvas;
    private Matrix4x4 emitterMatrix = Matrix4x4.Identity;
    private Quaternion emitterRotation = Quaternion.Identity;
    private float emitterScale = 1f;
    private RectTransform? uiRect;
    private int uiLookupVersion = -1;

    /// <summary>Material of the particle quads (colour multiplies each particle's colour; texture optional).</summary>
    public Material? Material { get => slot.Material; set => slot.Material = value; }

    /// <summary>Resource path of the material, resolved on first use by <see cref="GetMaterial"/>.</summary>
    public string? MaterialPath { get => slot.Path; set => slot.Path = value; }

    /// <summary>
    /// Seconds of travel each particle is drawn stretched over, along its motion as the eye sees it (speed
    /// lines, streaks); 0 draws round dots.
    /// </summary>
    public float LengthScale { get; set; }

    /// <summary>Drawn as camera-facing quads when true, else as <see cref="Mesh"/>.</summary>
    public bool Billboard { get; set; } = true;
    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Quad;

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get => duration; set => duration = float.IsFinite(value) ? MathF.Max(0.01f, value) : 5f; }
    public bool Looping { get; set; } = true;

    /// <summary>Starts playing each time the component is enabled (pooled effects replay when reactivated).</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Seconds after <see cref="Play"/> before the cycle begins.</summary>
    public float StartDelay { get; set; }

    public float StartLifetimeMin { get; set; } = 1f;
    public float StartLifetimeMax { get; set; } = 1f;
    public float StartSpeedMin { get; set; } = 2f;
    public float StartSpeedMax { get; set; } = 2f;
    public float StartSizeMin { get; set; } = 0.25f;
    public float StartSizeMax { get; set; } = 0.25f;
    public float StartRotationMin { get; set; }
    public float StartRotationMax { get; set; }

    /// <summary>Degrees per second each particle spins, picked at birth.</summary>
    public float RotationSpeedMin { get; set; }
    public float RotationSpeedMax { get; set; }

    /// <summary>Colour (alpha included) at birth.</summary>
    public Color StartColor
    {
        get => startColor;
        set { FlushOutput(); startColor = value; }
    }

    /// <summary>Colour at death, blended linearly over life; the start colour until set.</summary>
    public Color EndColor
    {
        get => endColorSet ? endColor : StartColor;
        set { FlushOutput(); endColor = value; endColorSet = true; }
    }

    /// <summary>Multipliers of the start size at birth and at death.</summary>
    public float SizeOverLifeStart
    {
        get => sizeOverLifeStart;
        set { FlushOutput(); sizeOverLifeStart = value; }
    }

    public float SizeOverLifeEnd
    {
        get => sizeOverLifeEnd;
        set { FlushOutput(); sizeOverLifeEnd = value; }
    }

    /// <summary>Multiplier of <see cref="Gravity"/>; 0 floats, 1 falls like a stone.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Fraction of speed lost per second (exponential).</summary>
    public float Drag { get; set; }

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    /// <summary>Particles per second while the cycle runs.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Particles per world unit the emitter travels (trails).</summary>
    public float EmissionRateOverDistance { get; set; }

    /// <summary>Cycle times of bursts, paired by index with <see cref="BurstCounts"/>.</summary>
    public float[] BurstTimes { get; set; } = Array.Empty<float>();
    public int[] BurstCounts { get; set; } = Array.Empty<int>();

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float Radius { get; set; } = 0.5f;

    /// <summary>Cone half-angle in degrees.</summary>
    public float Angle { get; set; } = 25f;
    public Vector3 BoxSize { get; set; } = Vector3.One;

    /// <summary>Pool capacity, allocated before the first particle; shrinking it keeps as many as fit.</summary>
    public int MaxParticles { get => maxParticles; set => maxParticles = Math.Max(0, value); }

    public bool UseUnscaledTime { get; set; }

    /// <summary>Multiplier of the time step (slow motion of one effect).</summary>
    public float SimulationSpeed { get; set; } = 1f;

    public ParticleStopAction StopAction { get; set; }

    /// <summary>
    /// Live particles, valid until the next frame: in world space, or on <see cref="Canvas"/> in its reference
    /// units (x right, y up from the bottom-left corner; z unused) with sizes in the same units.
    /// </summary>
    public ReadOnlySpan<Particle> Alive
    {
        get
        {
            FlushOutput();
            return particles.AsSpan(0, alive);
        }
    }

    /// <summary>
    /// The root canvas the effect was last simulated on, or null when it lives in the 3D world. Set when the
    /// effect or an ancestor carries a rect transform laid out on a canvas.
    /// </summary>
    public Canvas? Canvas => canvas;

    public int ParticleCount => alive;

    /// <summary>Emission is running (including the start delay).</summary>
    public bool IsPlaying => playing;

    /// <summary>Emitting or still showing particles.</summary>
    public bool IsAlive => playing || alive > 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => cycleTime;

    public Material? GetMaterial() => slot.Get(Scene.Render);

    public void AddBurst(float time, int count)
    {
        int n = Math.Min(BurstTimes.Length, BurstCounts.Length);
        var times = new float[n + 1];
        var counts = new int[n + 1];
        Array.Copy(BurstTimes, times, n);
        Array.Copy(BurstCounts, counts, n);
        times[n] = time;
        counts[n] = count;
        BurstTimes = times;
        BurstCounts = counts;
    }

    /// <summary>Starts a fresh cycle (live particles stay); calling it while playing restarts the cycle.</summary>
    public void Play()
    {
        EnsureBuffers();
        playing = true;
        delayLeft = MathF.Max(0f, StartDelay);
        cycleTime = 0f;
        rateCarry = 0f;
        distanceCarry = 0f;
        PlaceEmitter();
        lastEmitterPosition = emitterMatrix.Translation;
        stopActionArmed = true;
    }

    /// <summary>Ends emission; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        if (clear) Clear();
    }

    public void Clear() => alive = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        FlushOutput();
        EnsureBuffers();
        // An explicit burst comes from where the emitter is now, not where the last frame left it.
        PlaceEmitter();
        if (count > 0) stopActionArmed = true;
        for (int i = 0; i < count; i++)
            if (!EmitOne(Vector3.Zero)) break;
    }

    protected internal override void Awake() => EnsureBuffers();

    protected internal override void OnEnable()
    {
        Scene.Render.Register(this);
        uiLookupVersion = -1;
        PlaceEmitter();
        lastEmitterPosition = emitterMatrix.Translation;
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        Scene.Render.Unregister(this);
        playing = false;
        alive = 0;
        stopActionArmed = false;
    }

    /// <summary>One frame of simulation; true when the stop action is due.</summary>
    internal bool Simulate(float dt)
    {
        EnsureBuffers();
        bool world = SimulationSpace == ParticleSimulationSpace.World;
        // The emitter's pose is needed to emit, and to place live particles that move with it; an idle
        // effect (most of a level's trails and bursts, most of the time) skips it.
        if (playing || (alive > 0 && !world)) PlaceEmitter();
        dt = float.IsFinite(dt) ? MathF.Max(0f, dt * SimulationSpeed) : 0f;
        if (dt > 0f)
        {
            StepParticles(dt, world);
            if (playing) RunEmission(dt, world);
        }
        MarkOutputStale(world);
        if (!stopActionArmed || playing || alive > 0) return false;
        stopActionArmed = false;
        return StopAction != ParticleStopAction.None;
    }

    internal void RunStopAction()
    {
        if (IsDestroyed) return;
        if (StopAction == ParticleStopAction.Destroy) Destroy(GameObject);
        else if (StopAction == ParticleStopAction.Disable) GameObject.SetActive(false);
    }

    private void StepParticles(float dt, bool world)
    {
        int n = alive;
        if (n == 0) return;
        var g = GravityStep(dt, world);
        float keep = Drag > 0f ? MathF.Exp(-Drag * dt) : 1f;
        // Spans and plain locals keep the loop in registers; it runs for every live particle each frame.
        var live = sim.AsSpan(0, n);
        var spins = spin.AsSpan(0, n);
        for (int i = 0; i < n; i++)
        {
            ref var p = ref live[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last one in; order is irrelevant to drawing.
                n--;
                p = live[n];
                spins[i] = spins[n];
                i--;
                continue;
            }
            var v = (p.Velocity + g) * keep;
            p.Velocity = v;
            p.Position += v * dt;
            p.Rotation += spins[i] * dt;
        }
        alive = n;
    }

    /// <summary>This step's change of velocity from gravity, in the simulation's space.</summary>
    private Vector3 GravityStep(float dt, bool world)
    {
        var g = Gravity * (GravityModifier * dt);
        if (!world && g != Vector3.Zero) g = Vector3.Transform(g, Quaternion.Inverse(emitterRotation));
        return g;
    }

    private void RunEmission(float dt, bool world)
    {
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return;
            dt = -delayLeft;
            delayLeft = 0f;
            lastEmitterPosition = emitterMatrix.Translation;
        }

        int continuous = 0;
        float t0 = cycleTime, remaining = dt;
        for (int wraps = 0; wraps < 8; wraps++)
        {
            float t1 = t0 + remaining;
            if (t1 < duration)
            {
                continuous += EmitSpan(t0, t1, false);
                cycleTime = t1;
                break;
            }
            continuous += EmitSpan(t0, duration, !Looping);
            remaining = t1 - duration;
            if (!Looping) { cycleTime = duration; playing = false; break; }
            t0 = 0f;
            cycleTime = 0f;
        }

        var here = emitterMatrix.Translation;
        var moved = here - lastEmitterPosition;
        if (EmissionRateOverDistance > 0f)
        {
            distanceCarry += moved.Length() * EmissionRateOverDistance;
            int n = (int)distanceCarry;
            distanceCarry -= n;
            continuous += n;
        }
        lastEmitterPosition = here;

        // Spread this frame's steady emission along the path the emitter took, so fast trails stay unbroken.
        for (int k = 0; k < continuous; k++)
        {
            var offset = world ? -moved * (1f - (k + 1f) / continuous) : Vector3.Zero;
            if (!EmitOne(offset)) { continuous = 0; break; }
        }
    }

    /// <summary>Fires bursts timed in [t0, t1) (t1 included at the end of a final cycle); returns the rate's count.</summary>
    private int EmitSpan(float t0, float t1, bool includeEnd)
    {
        var times = BurstTimes;
        var counts = BurstCounts;
        int bursts = Math.Min(times.Length, counts.Length);
        for (int b = 0; b < bursts; b++)
        {
            float bt = times[b];
            if (bt >= t0 && (bt < t1 || (includeEnd && bt <= t1)))
                for (int i = 0; i < counts[b]; i++)
                    if (!EmitOne(Vector3.Zero)) break;
        }
        if (EmissionRate <= 0f) return 0;
        rateCarry += EmissionRate * (t1 - t0);
        int n = (int)rateCarry;
        rateCarry -= n;
        return n;
    }

    private bool EmitOne(Vector3 worldOffset)
    {
        if (alive >= sim.Length) return false;
        var random = Scene.Random;
        ParticleShapeSampler.Sample(random, Shape, Radius, Angle, BoxSize, out var pos, out var dir);
        float speed = random.Range(StartSpeedMin, StartSpeedMax);
        var p = new Particle
        {
            Size = random.Range(StartSizeMin, StartSizeMax),
            Rotation = random.Range(StartRotationMin, StartRotationMax),
            Lifetime = MathF.Max(1e-4f, random.Range(StartLifetimeMin, StartLifetimeMax)),
            Color = StartColor,
        };
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            p.Position = Vector3.Transform(pos, emitterMatrix) + worldOffset;
            p.Velocity = Vector3.Transform(dir, emitterRotation) * speed;
        }
        else
        {
            p.Position = pos;
            p.Velocity = dir * speed;
        }
        spin[alive] = random.Range(RotationSpeedMin, RotationSpeedMax);
        sim[alive] = p;
        WriteOne(alive, SimulationSpace == ParticleSimulationSpace.World, emitterMatrix, emitterRotation);
        alive++;
        return true;
    }

    private void MarkOutputStale(bool world)
    {
        outputStale = alive > 0;
        if (!outputStale) return;
        staleWorld = world;
        staleMatrix = world ? Matrix4x4.Identity : emitterMatrix;
        staleRotation = world ? Quaternion.Identity : emitterRotation;
    }

    private void FlushOutput()
    {
        if (!outputStale) return;
        outputStale = false;
        for (int i = 0; i < alive; i++) WriteOne(i, staleWorld, staleMatrix, staleRotation);
    }

    private void WriteOne(int i, bool world, in Matrix4x4 m, Quaternion rot)
    {
        ref readonly var s = ref sim[i];
        ref var o = ref particles[i];
        float t = s.Age / s.Lifetime;
        o.Position = world ? s.Position : Vector3.Transform(s.Position, m);
        o.Velocity = world ? s.Velocity : Vector3.Transform(s.Velocity, rot);
        o.Size = s.Size * (SizeOverLifeStart + (SizeOverLifeEnd - SizeOverLifeStart) * t);
        // On a canvas, sparkles of a local effect grow and shrink with their rectangle (panels pop in from 0).
        if (!world && canvas != null) o.Size *= emitterScale;
        o.Rotation = s.Rotation;
        o.Color = Color.LerpUnclamped(StartColor, EndColor, t);
        o.Age = s.Age;
        o.Lifetime = s.Lifetime;
    }

    /// <summary>
    /// Reads where the emitter is now. In the world that is the transform. Under a canvas it is the nearest
    /// rect transform's placement in reference units: its pivot, turn and scale, with z left as it is.
    /// </summary>
    private void PlaceEmitter()
    {
        // The walk up the hierarchy is only redone after something in the scene changed parent.
        int version = Scene.HierarchyVersion;
        if (version != uiLookupVersion)
        {
            uiRect = FindUiRect(out canvas);
            uiLookupVersion = version;
        }
        var rect = uiRect;
        if (rect == null)
        {
            if (canvas == null)
            {
                emitterMatrix = Transform.LocalToWorld;
                emitterRotation = Transform.Rotation;
                emitterScale = 1f;
                return;
            }
            // Straight under a root canvas without a rectangle: the canvas's bottom-left corner.
            emitterMatrix = Matrix4x4.Identity;
            emitterRotation = Quaternion.Identity;
            emitterScale = 1f;
            return;
        }
        var m = rect.LocalToCanvas;
        emitterMatrix = new Matrix4x4(
            m.M11, m.M12, 0f, 0f,
            m.M21, m.M22, 0f, 0f,
            0f, 0f, 1f, 0f,
            m.M31, m.M32, 0f, 1f);
        emitterRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(m.M12, m.M11));
        emitterScale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
    }

    /// <summary>The nearest rect transform on a canvas from this object up, and that canvas.</summary>
    private RectTransform? FindUiRect(out Canvas? onCanvas)
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            var rect = go.GetComponent<RectTransform>();
            if (rect != null)
            {
                onCanvas = rect.Canvas;
                return onCanvas != null ? rect : null;
            }
            var c = go.GetComponent<Canvas>();
            if (c != null && c.IsRoot)
            {
                onCanvas = c;
                return null;
            }
        }
        onCanvas = null;
        return null;
    }

    private void EnsureBuffers()
    {
        if (sim.Length == maxParticles) return;
        alive = Math.Min(alive, maxParticles);
        Array.Resize(ref particles, maxParticles);
        Array.Resize(ref sim, maxParticles);
        Array.Resize(ref spin, maxParticles);
    }
}
