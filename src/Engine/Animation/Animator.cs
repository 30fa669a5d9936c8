using Convoy.Engine.Core;

namespace Convoy.Engine.Animation;

/// <summary>
/// A small state machine that animates its object (or named children): local positions and
/// rotations keyed over time in each state's clip, switched by bool parameters. A gate:
/// states "Closed", "Opening", "Open", "Closing"; "Closed"→"Opening" on "DoorOpenAnim",
/// "Opening"→"Open" at the clip's end, and so on. Runs in scaled time, so a paused game freezes
/// it. Each time it is enabled it plays <see cref="DefaultState"/> from the start (a gate trigger
/// enables a switched-off animator to play the opening).
/// A transition from a named state fires whenever its bool holds its value while in that state;
/// one from "Any" fires only when <see cref="SetBool"/> changes the bool to its value.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>Transitions whose From is this leave whatever state is playing.</summary>
    public const string AnyState = "Any";

    private const int MaxTransitionsPerFrame = 8;

    private readonly List<AnimatorParameter> _parameters = new();
    private AnimatorClip[] _clips = Array.Empty<AnimatorClip>();
    private (int from, int to, AnimatorParameter? parameter, bool value)[] _transitions = Array.Empty<(int, int, AnimatorParameter?, bool)>();
    private int _current = -1;
    private float _time;

    /// <summary>The states and their clips.</summary>
    public List<AnimatorState> States = new();

    /// <summary>The moves between states.</summary>
    public List<AnimatorTransition> Transitions = new();

    /// <summary>The state played from the start whenever the animator is enabled; empty for the first state.</summary>
    public string DefaultState = "";

    /// <summary>Playback rate (1 = as keyed).</summary>
    public float Speed = 1f;

    /// <summary>Name of the state playing ("" before the animator first runs).</summary>
    public string CurrentState => _current >= 0 ? _clips[_current].State.Name : "";

    /// <summary>Seconds into the current state's clip.</summary>
    public float StateTime => _time;

    /// <summary>True while the named state plays.</summary>
    public bool IsInState(string name) => CurrentState == name;

    /// <summary>Sets a bool parameter (made on first use); transitions see it on the animator's next step.</summary>
    public void SetBool(string name, bool value)
    {
        var p = Parameter(name);
        if (p.Value == value) return;
        p.Value = value;
        p.Changed = true;
    }

    /// <summary>A bool parameter's value; false for one never set.</summary>
    public bool GetBool(string name)
    {
        foreach (var p in _parameters)
            if (p.Name == name) return p.Value;
        return false;
    }

    /// <summary>Jumps to a state and plays its clip from the start.</summary>
    public void Play(string state)
    {
        EnsureBuilt();
        var index = IndexOf(state);
        if (index < 0)
        {
            Log.Write($"Animator on '{Owner.Path}': no state \"{state}\"");
            return;
        }
        Enter(index);
    }

    protected internal override void OnCreate()
    {
        // A copy of a live animator starts fresh, animates its own parts and keeps its own
        // parameters (the copy came with the original's parameter objects).
        for (var i = 0; i < _parameters.Count; i++)
            _parameters[i] = new AnimatorParameter(_parameters[i].Name) { Value = _parameters[i].Value, Changed = _parameters[i].Changed };
        _current = -1;
        _clips = Array.Empty<AnimatorClip>();
        Build();
    }

    protected internal override void OnEnable()
    {
        EnsureBuilt();
        if (_clips.Length == 0) return;
        var start = string.IsNullOrEmpty(DefaultState) ? 0 : IndexOf(DefaultState);
        Enter(start < 0 ? 0 : start);
    }

    protected internal override void OnUpdate() => Step(Time.DeltaTime * Speed);

    private void Step(float dt)
    {
        if (_current < 0) return;
        for (var n = 0; n < MaxTransitionsPerFrame && FireParameterTransition(); n++) { }
        foreach (var p in _parameters) p.Changed = false;

        var clip = _clips[_current];
        _time += dt;
        if (clip.State.Loop && clip.Length > 0f) _time %= clip.Length;
        else if (_time > clip.Length) _time = clip.Length;
        clip.Apply(_time);

        if (!clip.State.Loop && _time >= clip.Length)
            foreach (var t in _transitions)
                if (t.from == _current && t.parameter is null)
                {
                    Enter(t.to);
                    break;
                }
    }

    private bool FireParameterTransition()
    {
        foreach (var t in _transitions)
        {
            if (t.parameter is not { } p || t.to == _current && t.from < 0) continue;
            var fires = t.from < 0 ? p.Changed && p.Value == t.value : t.from == _current && p.Value == t.value;
            if (!fires) continue;
            if (t.from < 0) p.Changed = false; // one change, one move
            Enter(t.to);
            return true;
        }
        return false;
    }

    private void Enter(int state)
    {
        _current = state;
        _time = 0f;
        _clips[state].Apply(0f);
    }

    private void EnsureBuilt()
    {
        if (_clips.Length == 0 && States.Count > 0) Build();
    }

    // Resolves each state's parts and each transition's names once; data mistakes are logged
    // with the object's path rather than failing later in the middle of play.
    private void Build()
    {
        var clips = new AnimatorClip[States.Count];
        for (var s = 0; s < States.Count; s++)
        {
            var state = States[s];
            var byTarget = new Dictionary<string, List<AnimationKey>>(StringComparer.Ordinal);
            foreach (var key in state.Clip)
            {
                var target = key.Target ?? "";
                if (!byTarget.TryGetValue(target, out var list)) byTarget[target] = list = new List<AnimationKey>();
                list.Add(key);
            }
            var tracks = new List<AnimationTrack>();
            foreach (var (path, keys) in byTarget)
            {
                var obj = path.Length == 0 ? Owner : Owner.FindPath(path);
                if (obj is null) Log.Write($"Animator on '{Owner.Path}': state \"{state.Name}\" animates \"{path}\", which is not a child of it");
                else tracks.Add(new AnimationTrack(obj.Transform, keys));
            }
            clips[s] = new AnimatorClip(state, tracks.ToArray());
        }
        _clips = clips;

        var transitions = new List<(int, int, AnimatorParameter?, bool)>();
        foreach (var t in Transitions)
        {
            var from = t.From == AnyState ? -1 : IndexOf(t.From);
            var to = IndexOf(t.To);
            if (to < 0 || from < 0 && t.From != AnyState)
            {
                Log.Write($"Animator on '{Owner.Path}': transition \"{t.From}\" -> \"{t.To}\" names a state it does not have");
                continue;
            }
            transitions.Add((from, to, string.IsNullOrEmpty(t.Parameter) ? null : Parameter(t.Parameter), t.Value));
        }
        _transitions = transitions.ToArray();
        if (!string.IsNullOrEmpty(DefaultState) && IndexOf(DefaultState) < 0)
            Log.Write($"Animator on '{Owner.Path}': default state \"{DefaultState}\" is not one of its states");
    }

    private int IndexOf(string name)
    {
        for (var i = 0; i < States.Count; i++)
            if (States[i].Name == name) return i;
        return -1;
    }

    private AnimatorParameter Parameter(string name)
    {
        foreach (var p in _parameters)
            if (p.Name == name) return p;
        var created = new AnimatorParameter(name);
        _parameters.Add(created);
        return created;
    }
}
