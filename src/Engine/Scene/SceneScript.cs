using System.Collections;

namespace Tarvo.Engine;

/// <summary>
/// A script attached to a <see cref="SceneNode"/> and called by the <see cref="Runtime"/>.
/// <para>Execution order: <see cref="Awake"/> (once, when the node is first active; a script added to
/// an inactive node waits for its activation), <see cref="OnEnable"/> (each time it becomes enabled
/// on an active node), <see cref="Start"/> (once, before its first <see cref="Update"/> or
/// <see cref="FixedUpdate"/>), then every frame <see cref="FixedUpdate"/> (zero or more fixed steps),
/// <see cref="Update"/>, delayed calls, routines, <see cref="LateUpdate"/>; <see cref="OnDisable"/>
/// when it is disabled or its node deactivated, <see cref="OnDestroy"/> when it is destroyed.</para>
/// <para>Within one phase scripts run in creation order. Only scripts that override a per-frame hook
/// are ticked for it. Scripts enabled during a phase join from the next phase on.</para>
/// </summary>
public abstract class SceneScript
{
    [SerializeField]
    private bool enabled = true;

    /// <summary>The node this script is attached to; set before any hook runs.</summary>
    public SceneNode Node { get; internal set; } = null!;

    public Runtime Runtime => Node.Runtime;

    /// <summary>The frame clock of this script's runtime.</summary>
    public FrameClock Clock => Node.Runtime.Clock;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (Node is not null)
            {
                Node.Runtime.RefreshScript(this);
            }
        }
    }

    public bool IsActiveAndEnabled => enabled && Node is not null && Node.ActiveInHierarchy && !IsDestroyed;

    public bool IsDestroyed { get; internal set; }

    internal int Sequence;
    internal bool Awoken;
    internal bool Started;
    internal bool EnableDelivered;
    internal bool StartQueued;
    internal readonly int[] ListSlots = [-1, -1, -1];
    internal ScriptHooks Hooks = ScriptHooks.Unknown;

    // The operations scheduled by Invoke or InvokeRepeating, each made into a delegate once.
    internal List<(string Name, Action Call)>? InvokeCalls;

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void Start()
    {
    }

    /// <summary>Once per frame, with <see cref="FrameClock.DeltaTime"/> scaled seconds elapsed.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>Once per frame after every script's <see cref="Update"/>, delayed call and routine.</summary>
    protected internal virtual void LateUpdate()
    {
    }

    /// <summary>Once per physics step, before the step; <see cref="FrameClock.FixedDeltaTime"/> seconds.</summary>
    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Destroys this script (not its node).</summary>
    public void DestroySelf() => Node.Runtime.DestroyScript(this);

    /// <summary>Calls the parameterless operation <paramref name="methodName"/> of this script after
    /// <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => Node.Runtime.Invokes.Add(this, methodName, delay, -1f);

    /// <summary>Calls <paramref name="methodName"/> after <paramref name="delay"/> seconds, then every
    /// <paramref name="rate"/> seconds of game time until cancelled.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate)
    {
        if (rate <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(rate), "a repeating call needs a rate above 0");
        }

        Node.Runtime.Invokes.Add(this, methodName, delay, rate);
    }

    public void CancelInvoke() => Node.Runtime.Invokes.Cancel(this, null);

    public void CancelInvoke(string methodName) => Node.Runtime.Invokes.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => Node.Runtime.Invokes.IsPending(this, methodName);

    /// <summary>Starts a routine that runs over several frames: it advances after the frame's
    /// <see cref="Update"/> calls, once per frame, until it ends. A routine may yield null (next
    /// frame), a <see cref="WaitForSeconds"/>, any <see cref="IYield"/> (a URL request, for one) or
    /// a nested <see cref="IEnumerator"/>. It stops when the script is disabled or destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine) => Node.Runtime.Routines.Start(this, routine);

    public void StopRoutine(Routine routine) => routine.Stop();

    public void StopAllRoutines() => Node.Runtime.Routines.StopAll(this);

    public override string ToString() => $"{GetType().Name} on {(Node is null ? "(none)" : Node.Name)}";
}

/// <summary>Marks a non-public field of a script as stored in assets and copied by clones.
/// Public fields are stored unless marked <see cref="NonSerializedAttribute"/>.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}

[Flags]
internal enum ScriptHooks
{
    Unknown = -1,
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
}
