namespace Tarvo.Engine;

/// <summary>
/// An animation controller as plain data: parameters, states with their clips, and the transitions
/// between states. Assets store it; every <see cref="Animator"/> that uses it shares it (and its clips),
/// keeping its own parameter values and current state. Change it before animators bind to it, or call
/// <see cref="Animator.Rebind"/> afterwards.
/// </summary>
public sealed class AnimatorController
{
    public string Name = "";

    public List<AnimatorParameter> Parameters = [];

    public List<AnimatorState> States = [];

    /// <summary>Checked in list order; the first whose conditions hold is taken.</summary>
    public List<AnimatorTransition> Transitions = [];

    /// <summary>The clips the states play (and that tools list).</summary>
    public List<AnimationClip> Clips = [];

    /// <summary>The state entered on binding; empty means the first state.</summary>
    public string DefaultState = "";

    public AnimationClip? FindClip(string name)
    {
        for (int i = 0; i < Clips.Count; i++)
        {
            if (Clips[i].Name == name)
            {
                return Clips[i];
            }
        }

        return null;
    }

    /// <summary>Index of the state named <paramref name="name"/>, or -1.</summary>
    public int FindState(string name)
    {
        for (int i = 0; i < States.Count; i++)
        {
            if (States[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Adds a bool parameter; returns this controller so descriptions chain.</summary>
    public AnimatorController AddBool(string name, bool defaultValue = false)
    {
        Parameters.Add(new AnimatorParameter { Name = name, Type = AnimatorParameterType.Bool, DefaultBool = defaultValue });
        return this;
    }

    public AnimatorController AddTrigger(string name)
    {
        Parameters.Add(new AnimatorParameter { Name = name, Type = AnimatorParameterType.Trigger });
        return this;
    }

    /// <summary>Adds a state playing <paramref name="clip"/> (also added to <see cref="Clips"/>).</summary>
    public AnimatorController AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        if (clip is not null && !Clips.Contains(clip))
        {
            Clips.Add(clip);
        }

        States.Add(new AnimatorState { Name = name, Clip = clip?.Name ?? "", Speed = speed });
        return this;
    }

    /// <summary>Adds a transition taken as soon as its conditions hold; <paramref name="from"/> empty
    /// means from any state. Each condition is a parameter name, prefixed with "!" for "bool is false".</summary>
    public AnimatorController AddTransition(string from, string to, params string[] conditions) =>
        Add(new AnimatorTransition { From = from, To = to }, conditions);

    /// <summary>Adds a transition taken once the source state's normalised time reaches
    /// <paramref name="exitTime"/> and its conditions (as in <see cref="AddTransition"/>) hold.</summary>
    public AnimatorController AddTransitionOnExit(string from, string to, float exitTime, params string[] conditions) =>
        Add(new AnimatorTransition { From = from, To = to, HasExitTime = true, ExitTime = exitTime }, conditions);

    private AnimatorController Add(AnimatorTransition t, string[] conditions)
    {
        foreach (var c in conditions)
        {
            bool not = c.StartsWith('!');
            t.Conditions.Add(new AnimatorCondition { Parameter = not ? c[1..] : c, Mode = not ? AnimatorConditionMode.IfNot : AnimatorConditionMode.If });
        }

        Transitions.Add(t);
        return this;
    }
}
