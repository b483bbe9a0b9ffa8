namespace Trivo.Game.Level.Vfx;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;
using Trivo.Game.App;

/// <summary>
/// A small CPU particle effect: a fixed set of child nodes sharing one mesh, each given a velocity,
/// gravity, and a size and colour that change over its life. Particles live in the effect's space, or
/// in world space for trails. Nothing is allocated while it plays; it raises <see cref="Stopped"/>
/// once it has stopped emitting and its last particle has died.
/// </summary>
public sealed class ParticleEffect : Behaviour
{
    /// <summary>What this type keeps per engine, so every engine (every test) starts afresh.</summary>
    private sealed class PerEngine
    {
        public Random Random = new(7);
    }

    private static PerEngine Held => App.State<PerEngine>();

    private static Random Random => Held.Random;
    private static MeshData? _defaultMesh;

    private readonly FrameCallback _step;
    private ParticleSettings _settings = new();
    private Node[] _nodes = [];
    private MeshRenderer[] _renderers = [];
    private Vector3[] _positions = [];
    private Vector3[] _velocities = [];
    private float[] _ages = [];
    private float[] _lifetimes = [];
    private int _alive;
    private float _emitTime;
    private float _emitDebt;
    private bool _emitting;
    private bool _registered;

    public ParticleEffect() => _step = Step;

    public event Action<ParticleEffect>? Stopped;

    public bool IsPlaying => _emitting || _alive > 0;
    public int AliveCount => _alive;
    public ParticleSettings Settings => _settings;

    public static MeshData DefaultMesh => _defaultMesh ??= new MeshBuilder().Sphere(Vector3.Zero, 0.5f, Color.White, 8, 6).Build("particle");

    /// <summary>Builds the particle nodes; call once before playing.</summary>
    public void Configure(ParticleSettings settings)
    {
        _settings = settings;
        for (int i = 0; i < _nodes.Length; i++) _nodes[i].Destroy();
        int n = Math.Max(1, settings.MaxParticles);
        _nodes = new Node[n];
        _renderers = new MeshRenderer[n];
        _positions = new Vector3[n];
        _velocities = new Vector3[n];
        _ages = new float[n];
        _lifetimes = new float[n];
        var mesh = settings.Mesh ?? DefaultMesh;
        for (int i = 0; i < n; i++)
        {
            var node = new Node("Particle", Node);
            var r = node.AddBehaviour<MeshRenderer>();
            r.Mesh = mesh;
            r.Unlit = true;
            r.SortOrder = 20;
            node.SetActive(false);
            _nodes[i] = node;
            _renderers[i] = r;
        }
        _alive = 0;
    }

    public void Play()
    {
        if (_nodes.Length == 0) Configure(_settings);
        _emitting = true;
        _emitTime = 0f;
        _emitDebt = 0f;
        for (int i = 0; i < _settings.Burst; i++) Emit();
        Register();
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the living particles vanish too.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear)
        {
            for (int i = 0; i < _alive; i++) _nodes[i].SetActive(false);
            _alive = 0;
        }
        if (_alive == 0) Finish();
    }

    private void Emit()
    {
        if (_alive >= _nodes.Length) return;
        var s = _settings;
        int i = _alive++;
        var dir = Vector3.Normalize(Vector3.Lerp(s.Direction, RandomUnit(), s.Spread) + new Vector3(0f, 1e-4f, 0f));
        var offset = RandomUnit() * (s.StartRadius * (float)Random.NextDouble());
        _positions[i] = s.WorldSpace ? Transform.Position + offset : offset;
        _velocities[i] = dir * (s.Speed + s.SpeedJitter * ((float)Random.NextDouble() * 2f - 1f));
        _ages[i] = 0f;
        _lifetimes[i] = MathF.Max(0.05f, s.Lifetime + s.LifetimeJitter * ((float)Random.NextDouble() * 2f - 1f));
        var node = _nodes[i];
        node.SetActive(true);
        Place(i, 0f);
    }

    private void Step()
    {
        if (IsDestroyed) return;
        float dt = App.Time.DeltaTime;
        var s = _settings;
        if (_emitting)
        {
            _emitTime += dt;
            if (s.Rate > 0f)
            {
                _emitDebt += s.Rate * dt;
                while (_emitDebt >= 1f)
                {
                    _emitDebt -= 1f;
                    Emit();
                }
            }
            if (!s.Looping && _emitTime >= s.Duration) _emitting = false;
        }
        var gravity = new Vector3(0f, s.Gravity, 0f);
        for (int i = 0; i < _alive; i++)
        {
            _ages[i] += dt;
            if (_ages[i] >= _lifetimes[i])
            {
                Kill(i);
                i--;
                continue;
            }
            _velocities[i] += gravity * dt;
            _positions[i] += _velocities[i] * dt;
            Place(i, _ages[i] / _lifetimes[i]);
        }
        if (!_emitting && _alive == 0) Finish();
    }

    private void Place(int i, float t)
    {
        var s = _settings;
        var tr = _nodes[i].Transform;
        if (s.WorldSpace) tr.Position = _positions[i];
        else tr.LocalPosition = _positions[i];
        float size = MathUtil.Lerp(s.StartSize, s.EndSize, t);
        tr.LocalScale = new Vector3(size);
        _renderers[i].Color = Color.Lerp(s.StartColor, s.EndColor, t);
    }

    // The dead particle swaps with the last living one, so the living stay packed at the front.
    private void Kill(int i)
    {
        int last = --_alive;
        _nodes[i].SetActive(false);
        if (i == last) return;
        (_nodes[i], _nodes[last]) = (_nodes[last], _nodes[i]);
        (_renderers[i], _renderers[last]) = (_renderers[last], _renderers[i]);
        _positions[i] = _positions[last];
        _velocities[i] = _velocities[last];
        _ages[i] = _ages[last];
        _lifetimes[i] = _lifetimes[last];
    }

    private void Finish()
    {
        Unregister();
        Stopped?.Invoke(this);
    }

    private void Register()
    {
        if (_registered) return;
        _registered = true;
        UpdateManager.Make().RegisterUpdate(_step);
    }

    private void Unregister()
    {
        if (!_registered) return;
        _registered = false;
        UpdateManager.Instance?.UnregisterUpdate(_step);
    }

    private static Vector3 RandomUnit()
    {
        // Uniform on the sphere: a random height and a random angle around it.
        float y = (float)Random.NextDouble() * 2f - 1f;
        float a = (float)Random.NextDouble() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
        return new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
    }

    protected override void OnDisable()
    {
        // An inactive effect neither ticks nor keeps particles.
        _emitting = false;
        for (int i = 0; i < _alive; i++) _nodes[i].SetActive(false);
        _alive = 0;
        Unregister();
    }

    protected override void OnDestroy() => Unregister();
}
