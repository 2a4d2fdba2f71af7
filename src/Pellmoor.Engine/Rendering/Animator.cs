namespace Pellmoor.Engine;

/// <summary>Which clock an animator runs on.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Game time: stops when the time scale is 0.</summary>
    Normal,
    /// <summary>Real frame time: menus keep animating while the game is paused.</summary>
    UnscaledTime,
}

/// <summary>One named state of an <see cref="Animator"/>: a length, whether it loops, and the code that poses the object.</summary>
public sealed class AnimatorState
{
    internal readonly Action<float>? _sampler;

    public string name { get; }
    /// <summary>Seconds for one pass at speed 1.</summary>
    public float length { get; }
    public bool loop { get; }
    /// <summary>Multiplies the animator's speed for this state.</summary>
    public float speed { get; set; } = 1f;
    /// <summary>
    /// While a cross-fade runs, the entering state's weight rises from 0 to 1 and the leaving state's falls;
    /// otherwise 1. Samplers that want to blend read it.
    /// </summary>
    public float weight { get; internal set; } = 1f;

    internal AnimatorState(string name, float length, bool loop, Action<float>? sampler)
    {
        this.name = name;
        this.length = length;
        this.loop = loop;
        _sampler = sampler;
    }
}

/// <summary>
/// Code-driven animation states. Each state has a sampler called every frame (after every LateUpdate) with the
/// state's normalised time: 0..1 through one pass, wrapped when looping, held at 1 when not. Integer, float and
/// bool parameters are stored for game code; <see cref="BindInteger"/> turns an integer value into a state change.
/// </summary>
public sealed class Animator : Behaviour, ILateTick
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly List<(string parameter, int value, string state, float fade)> _bindings = new();
    private AnimatorState? _current, _previous;
    private float _time, _previousTime, _fade, _fadeLength;
    internal RenderScene? _scene;

    public float speed { get; set; } = 1f;
    public AnimatorUpdateMode updateMode { get; set; }

    /// <summary>Adds (or replaces) a state. The first state added is entered when the animator first runs.</summary>
    public AnimatorState RegisterState(string name, float length, bool loop, Action<float>? sampler)
    {
        var s = new AnimatorState(name, length, loop, sampler);
        _states[name] = s;
        _current ??= s;
        return s;
    }

    public bool HasState(string name) => _states.ContainsKey(name);

    /// <summary>The current state (the one being entered during a cross-fade).</summary>
    public AnimatorState? currentState => _current;
    public string currentStateName => _current?.name ?? "";

    public bool IsInState(string name) => _current is not null && _current.name == name;
    public bool IsInTransition => _previous is not null;

    /// <summary>Time through the current state in passes: 0.5 half way, 2.25 a quarter into the third loop.</summary>
    public float normalizedTime => _current is null ? 0f : _current.length > 0f ? _time / _current.length : 1f;

    /// <summary>Switches to a state at once, from <paramref name="normalizedStart"/>. Unknown names log an error.</summary>
    public void Play(string name, float normalizedStart = 0f)
    {
        if (!_states.TryGetValue(name, out var s)) { Log.Error($"Animator: no state named '{name}'.", this); return; }
        _current = s;
        _time = normalizedStart * s.length;
        _previous = null;
        s.weight = 1f;
    }

    /// <summary>Fades from the current state into another over <paramref name="seconds"/>; both are sampled meanwhile.</summary>
    public void CrossFade(string name, float seconds, float normalizedStart = 0f)
    {
        if (!_states.TryGetValue(name, out var s)) { Log.Error($"Animator: no state named '{name}'.", this); return; }
        if (seconds <= 0f || _current is null || _current == s) { Play(name, normalizedStart); return; }
        _previous = _current;
        _previousTime = _time;
        _current = s;
        _time = normalizedStart * s.length;
        _fade = 0f;
        _fadeLength = seconds;
        s.weight = 0f;
        _previous.weight = 1f;
    }

    /// <summary>Whenever integer <paramref name="parameter"/> is set to <paramref name="value"/>, cross-fade to <paramref name="state"/>.</summary>
    public void BindInteger(string parameter, int value, string state, float fadeSeconds = 0f) => _bindings.Add((parameter, value, state, fadeSeconds));

    public void SetInteger(string name, int value)
    {
        _ints[name] = value;
        for (int i = 0; i < _bindings.Count; i++)
        {
            var b = _bindings[i];
            if (b.value == value && b.parameter == name && !IsInState(b.state)) CrossFade(b.state, b.fade);
        }
    }

    public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v : 0;
    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    /// <summary>Advances by <paramref name="seconds"/> and samples now (tools and tests; the world calls it each frame).</summary>
    public void Advance(float seconds)
    {
        if (_current is null) return;
        float dt = seconds * speed;
        _time += dt * _current.speed;
        if (_previous is not null)
        {
            _previousTime += dt * _previous.speed;
            _fade += seconds;
            float w = Mathf.Clamp01(_fade / _fadeLength);
            _current.weight = w;
            _previous.weight = 1f - w;
            Sample(_previous, _previousTime);
            if (w >= 1f) { _previous.weight = 1f; _previous = null; }
        }
        Sample(_current, _time);
    }

    private void Sample(AnimatorState s, float t)
    {
        if (s._sampler is null) return;
        float n = s.length > 0f ? t / s.length : 1f;
        n = s.loop ? n - MathF.Floor(n) : Mathf.Clamp01(n);
        try { s._sampler(n); }
        catch (Exception e) { Log.Exception(e, this, "Animator " + s.name); }
    }

    void ILateTick.LateTick() => Advance(updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);

    protected override void OnEnable()
    {
        var scene = RenderScene.Of(gameObject._world);
        if (_scene is null) { scene.animators.Add(this); _scene = scene; }
    }

    protected override void OnDisable()
    {
        _scene?.animators.Remove(this);
        _scene = null;
    }
}
