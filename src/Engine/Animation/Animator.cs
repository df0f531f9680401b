namespace Tarvo.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its node: bool and trigger parameters, one current
/// state whose clip poses the node and its descendants, transitions on parameter conditions, and
/// clip events. Each frame (in its Update, with scaled time times <see cref="Speed"/> times the
/// state's speed) it advances the state, delivers the events passed, takes at most one transition and
/// applies the pose. <see cref="Update(float)"/> with 0 does the same without advancing, to show a
/// change in the same frame.
/// <para>Events are delivered like messages: every script on the animator's node that has a
/// parameterless operation named <see cref="AnimationEvent.FunctionName"/> (public or not) has it
/// called; the operation is found by reflection once per script type and bound once per script.
/// An event with no receiver is reported once as a warning.</para>
/// <para>The controller binds on first use: parameters take their defaults, curves find their nodes
/// and the default state starts. Call <see cref="Rebind"/> after changing the controller's states or
/// the node tree. Nothing here allocates per frame. Main thread only.</para>
/// </summary>
public sealed partial class Animator : SceneScript
{
    public AnimatorController? Controller;

    /// <summary>Playback speed factor (1 = real speed; values below 0 count as 0).</summary>
    public float Speed = 1f;

    private AnimatorController? bound;
    private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    private bool[] values = [];
    private AnimatorParameterType[] parameterTypes = [];
    private AnimationClip?[] stateClips = [];
    private SceneNode?[][] stateTargets = [];

    // Every node property some state's clip animates, with its value when the controller was bound;
    // entering a state whose clip leaves one of them alone puts it back to that rest value, so a pose
    // one state left behind (a fallen character's turned body) does not outlive the state.
    private SceneNode[] restNodes = [];
    private AnimatedProperty[] restProperties = [];
    private Vec3[] restValues = [];
    private bool[][] stateAnimates = [];
    private int[] transitionFrom = [];
    private int[] transitionTo = [];
    private int[] conditionStart = [];
    private int[] conditionParameter = [];
    private bool[] conditionNot = [];
    private int state = -1;
    private float time;
    private bool freshEntry;
    private int entrySerial;

    /// <summary>The clips of the controller (empty without one).</summary>
    public IReadOnlyList<AnimationClip> Clips => Controller?.Clips ?? (IReadOnlyList<AnimationClip>)[];

    /// <summary>The state playing, its normalised time (counting passes: 2.5 is halfway through the
    /// third pass of a looping clip; a one-time clip goes on past 1 while it holds its last pose) and its
    /// clip's length in seconds. Empty name without a controller or states.</summary>
    public AnimatorStateInfo CurrentStateInfo
    {
        get
        {
            EnsureBound();
            if (state < 0)
            {
                return new AnimatorStateInfo("", 0f, 0f, false);
            }

            var clip = stateClips[state];
            float length = clip?.SafeLength ?? 1f;
            return new AnimatorStateInfo(bound!.States[state].Name, time / length, clip?.Length ?? 0f, clip?.Loop ?? false);
        }
    }

    public void SetBool(string name, bool value)
    {
        int i = Lookup(name, AnimatorParameterType.Bool);
        if (i >= 0)
        {
            values[i] = value;
        }
    }

    public bool GetBool(string name)
    {
        int i = Lookup(name, AnimatorParameterType.Bool);
        return i >= 0 && values[i];
    }

    /// <summary>Sets a trigger; it stays set until a transition testing it is taken or it is reset.</summary>
    public void SetTrigger(string name)
    {
        int i = Lookup(name, AnimatorParameterType.Trigger);
        if (i >= 0)
        {
            values[i] = true;
        }
    }

    public void ResetTrigger(string name)
    {
        int i = Lookup(name, AnimatorParameterType.Trigger);
        if (i >= 0)
        {
            values[i] = false;
        }
    }

    /// <summary>True while the trigger is set (not yet consumed).</summary>
    public bool IsTriggerSet(string name)
    {
        int i = Lookup(name, AnimatorParameterType.Trigger);
        return i >= 0 && values[i];
    }

    public bool HasParameter(string name)
    {
        EnsureBound();
        return parameterIndex.ContainsKey(name);
    }

    /// <summary>Switches to <paramref name="stateName"/> at <paramref name="normalizedTime"/> (0: from its
    /// start). The pose changes at the next update; follow with <c>Update(0)</c> to show it at once.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        EnsureBound();
        int i = bound is null ? -1 : bound.FindState(stateName);
        if (i < 0)
        {
            Log.Warning($"Animator on '{Node.PathName}': no state '{stateName}'");
            return;
        }

        var clip = stateClips[i];
        Enter(i, normalizedTime * (clip?.SafeLength ?? 1f));
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds (before <see cref="Speed"/>), delivers the
    /// events passed, takes at most one transition and applies the pose.</summary>
    public void Update(float deltaTime)
    {
        EnsureBound();
        if (state < 0)
        {
            return;
        }

        float step = deltaTime * MathF.Max(Speed, 0f) * MathF.Max(bound!.States[state].Speed, 0f);
        float from = time;
        time += step;
        var clip = stateClips[state];
        if (clip is not null && clip.Events.Count > 0)
        {
            DeliverEvents(clip, from, time, freshEntry);
        }

        freshEntry = false;
        TakeTransition();
        ApplyPose();
    }

    /// <summary>Binds the controller again: parameters back to their defaults, curves find their nodes
    /// anew, the default state starts from its beginning.</summary>
    public void Rebind()
    {
        bound = Controller;
        parameterIndex.Clear();
        state = -1;
        if (bound is null)
        {
            return;
        }

        var ps = bound.Parameters;
        values = new bool[ps.Count];
        parameterTypes = new AnimatorParameterType[ps.Count];
        for (int i = 0; i < ps.Count; i++)
        {
            parameterIndex.TryAdd(ps[i].Name, i);
            parameterTypes[i] = ps[i].Type;
            values[i] = ps[i].Type == AnimatorParameterType.Bool && ps[i].DefaultBool;
        }

        var states = bound.States;
        stateClips = new AnimationClip?[states.Count];
        stateTargets = new SceneNode?[states.Count][];
        for (int i = 0; i < states.Count; i++)
        {
            var clip = bound.FindClip(states[i].Clip);
            stateClips[i] = clip;
            var targets = new SceneNode?[clip?.Curves.Count ?? 0];
            for (int c = 0; c < targets.Length; c++)
            {
                string path = clip!.Curves[c].Path;
                targets[c] = path.Length == 0 ? Node : Node.Find(path);
            }

            stateTargets[i] = targets;
        }

        BindRestPose();
        BindTransitions();
        if (states.Count > 0)
        {
            int first = bound.DefaultState.Length == 0 ? 0 : Math.Max(bound.FindState(bound.DefaultState), 0);
            Enter(first, 0f);
        }
    }

    protected internal override void Update() => Update(Clock.DeltaTime);

    private void BindTransitions()
    {
        var ts = bound!.Transitions;
        transitionFrom = new int[ts.Count];
        transitionTo = new int[ts.Count];
        conditionStart = new int[ts.Count + 1];
        int total = 0;
        for (int i = 0; i < ts.Count; i++)
        {
            total += ts[i].Conditions.Count;
        }

        conditionParameter = new int[total];
        conditionNot = new bool[total];
        int k = 0;
        for (int i = 0; i < ts.Count; i++)
        {
            var t = ts[i];
            transitionFrom[i] = t.From.Length == 0 ? -1 : bound.FindState(t.From);
            transitionTo[i] = bound.FindState(t.To);
            if ((t.From.Length > 0 && transitionFrom[i] < 0) || transitionTo[i] < 0)
            {
                Log.Warning($"Animator on '{Node.PathName}': transition {t.From} -> {t.To} names a missing state");
                transitionTo[i] = -1;
            }

            conditionStart[i] = k;
            foreach (var c in t.Conditions)
            {
                conditionParameter[k] = parameterIndex.TryGetValue(c.Parameter, out int p) ? p : -1;
                conditionNot[k] = c.Mode == AnimatorConditionMode.IfNot;
                k++;
            }
        }

        conditionStart[ts.Count] = k;
    }

    private void EnsureBound()
    {
        if (!ReferenceEquals(bound, Controller))
        {
            Rebind();
        }
    }

    private int Lookup(string name, AnimatorParameterType type)
    {
        EnsureBound();
        if (bound is null)
        {
            return -1;
        }

        if (!parameterIndex.TryGetValue(name, out int i))
        {
            Log.Warning($"Animator on '{Node.PathName}': no parameter '{name}'");
            return -1;
        }

        if (parameterTypes[i] != type)
        {
            Log.Warning($"Animator on '{Node.PathName}': parameter '{name}' is a {parameterTypes[i]}, not a {type}");
            return -1;
        }

        return i;
    }

    /// <summary>Records the rest value of every animated node property and which states animate it.</summary>
    private void BindRestPose()
    {
        var nodes = new List<SceneNode>();
        var properties = new List<AnimatedProperty>();
        var animates = new List<(int State, int Entry)>();
        for (int s = 0; s < stateClips.Length; s++)
        {
            var clip = stateClips[s];
            for (int c = 0; c < stateTargets[s].Length; c++)
            {
                if (stateTargets[s][c] is not { } target)
                {
                    continue;
                }

                var property = clip!.Curves[c].Property;
                int entry = 0;
                while (entry < nodes.Count && !(nodes[entry] == target && properties[entry] == property))
                {
                    entry++;
                }

                if (entry == nodes.Count)
                {
                    nodes.Add(target);
                    properties.Add(property);
                }

                animates.Add((s, entry));
            }
        }

        restNodes = [.. nodes];
        restProperties = [.. properties];
        restValues = new Vec3[nodes.Count];
        for (int e = 0; e < nodes.Count; e++)
        {
            restValues[e] = properties[e] switch
            {
                AnimatedProperty.LocalPosition => nodes[e].LocalPosition,
                AnimatedProperty.LocalEulerAngles => nodes[e].LocalEulerAngles,
                _ => nodes[e].LocalScale,
            };
        }

        stateAnimates = new bool[stateClips.Length][];
        for (int s = 0; s < stateClips.Length; s++)
        {
            stateAnimates[s] = new bool[nodes.Count];
        }

        foreach (var (s, entry) in animates)
        {
            stateAnimates[s][entry] = true;
        }
    }

    private void Enter(int index, float seconds)
    {
        var animated = stateAnimates.Length > index ? stateAnimates[index] : null;
        for (int e = 0; animated is not null && e < restNodes.Length; e++)
        {
            if (animated[e] || restNodes[e].IsDestroyed)
            {
                continue;
            }

            switch (restProperties[e])
            {
                case AnimatedProperty.LocalPosition:
                    restNodes[e].LocalPosition = restValues[e];
                    break;
                case AnimatedProperty.LocalEulerAngles:
                    restNodes[e].LocalEulerAngles = restValues[e];
                    break;
                default:
                    restNodes[e].LocalScale = restValues[e];
                    break;
            }
        }

        state = index;
        time = seconds;
        freshEntry = true;
        entrySerial++;
    }

    private void TakeTransition()
    {
        var clip = stateClips[state];
        float normalized = time / (clip?.SafeLength ?? 1f);
        var ts = bound!.Transitions;
        for (int i = 0; i < transitionTo.Length; i++)
        {
            int to = transitionTo[i];
            int from = transitionFrom[i];
            if (to < 0 || (from >= 0 && from != state) || (from < 0 && to == state))
            {
                continue;
            }

            if (ts[i].HasExitTime && normalized < ts[i].ExitTime)
            {
                continue;
            }

            if (!ConditionsHold(i))
            {
                continue;
            }

            for (int k = conditionStart[i]; k < conditionStart[i + 1]; k++)
            {
                int p = conditionParameter[k];
                if (parameterTypes[p] == AnimatorParameterType.Trigger)
                {
                    values[p] = false;
                }
            }

            Enter(to, 0f);
            return;
        }
    }

    private bool ConditionsHold(int transition)
    {
        for (int k = conditionStart[transition]; k < conditionStart[transition + 1]; k++)
        {
            int p = conditionParameter[k];
            if (p < 0 || values[p] == conditionNot[k])
            {
                return false;
            }
        }

        return true;
    }

    private void ApplyPose()
    {
        var clip = stateClips[state];
        if (clip is not null)
        {
            clip.Apply(Node, stateTargets[state], time / clip.SafeLength);
        }
    }
}
