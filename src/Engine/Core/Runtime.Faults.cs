using System.Collections;

namespace Tarvo.Engine;

/// <summary>Which call into game code a guarded call makes; names the hook in fault reports.</summary>
internal enum HookKind
{
    Awake,
    OnEnable,
    Start,
    FixedUpdate,
    Update,
    LateUpdate,
    OnDisable,
    OnDestroy,

    /// <summary>A delayed or repeating call; the detail is the operation's name.</summary>
    Invoke,

    /// <summary>A routine step; the detail is the <see cref="Routine"/>.</summary>
    Routine,
    OnPointerDown,
    OnPointerUp,
    OnPointerClick,
    OnBeginDrag,
    OnDrag,
    OnEndDrag,
    OnScroll,

    /// <summary>An animation clip event; the detail is the function name.</summary>
    AnimationEvent,

    /// <summary>A listener of a widget event; the detail is the event's name.</summary>
    Listener,
}

/// <summary>
/// The script fault boundary. Every call the engine makes into game code goes through
/// <see cref="Guard"/>: an exception thrown there is reported and the frame goes on with the next
/// script, so one broken script cannot stop the others or take the window down. A headless run
/// rethrows instead (see <see cref="RethrowScriptFaults"/>), so tests and batch runs fail loudly.
/// </summary>
public sealed partial class Runtime
{
    // Enough for every distinct fault a broken scene shows; past it a fault whose message varies
    // per call (an index, a time) would otherwise grow the set and the log without end.
    private const int MaxReportedFaults = 128;

    private static readonly Action<SceneScript, HookKind> HookCall = static (s, hook) =>
    {
        switch (hook)
        {
            case HookKind.Awake:
                s.Awake();
                break;
            case HookKind.OnEnable:
                s.OnEnable();
                break;
            case HookKind.Start:
                s.Start();
                break;
            case HookKind.FixedUpdate:
                s.FixedUpdate();
                break;
            case HookKind.Update:
                s.Update();
                break;
            case HookKind.LateUpdate:
                s.LateUpdate();
                break;
            case HookKind.OnDisable:
                s.OnDisable();
                break;
            case HookKind.OnDestroy:
                s.OnDestroy();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(hook), hook, "not a script hook");
        }
    };

    /// <summary>Calls a parameterless delegate bound elsewhere (delayed calls, animation events).</summary>
    internal static readonly Action<SceneScript, Action> ActionCall = static (_, call) => call();

    private readonly HashSet<(Type Script, string Hook, Type Error, string Message)> reportedFaults = [];
    private bool faultReportsFull;

    /// <summary>True: a script's exception leaves <see cref="Frame"/> (and the call that made it).
    /// False: it is logged, once per distinct fault, and the frame goes on. Starts as
    /// <see cref="RuntimeOptions.RethrowScriptFaults"/>, which by default follows
    /// <see cref="RuntimeOptions.Headless"/>.</summary>
    public bool RethrowScriptFaults { get; set; }

    /// <summary>Script faults caught since the runtime was made, repeats included.</summary>
    public int ScriptFaultCount { get; private set; }

    /// <summary>Runs one of a script's own hooks through <see cref="Guard"/>.</summary>
    internal bool Call(SceneScript script, HookKind hook) => Guard(script, hook, null, hook, HookCall);

    /// <summary>
    /// The one place the engine calls game code: <c>call(script, arg)</c>, on behalf of
    /// <c>script</c> (whose node and type a report names). The call is a static delegate and its
    /// state travels in <c>arg</c>, so a call that does not fault allocates nothing. <c>detail</c>
    /// names the call beyond <c>hook</c> (an operation or event name, or the <see cref="Routine"/>)
    /// and is turned into text only when reporting. Returns false when the call faulted and was
    /// reported rather than rethrown.
    /// </summary>
    internal bool Guard<T>(SceneScript script, HookKind hook, object? detail, T arg, Action<SceneScript, T> call)
    {
        try
        {
            call(script, arg);
            return true;
        }
        catch (Exception e) when (!RethrowScriptFaults)
        {
            ReportFault(script, hook, detail, e);
            return false;
        }
    }

    private void ReportFault(SceneScript script, HookKind hook, object? detail, Exception e)
    {
        ScriptFaultCount++;
        var type = script.GetType();
        string hookName = HookName(hook, detail);
        var key = (type, hookName, e.GetType(), e.Message);
        if (reportedFaults.Contains(key))
        {
            return;
        }

        if (reportedFaults.Count >= MaxReportedFaults)
        {
            if (!faultReportsFull)
            {
                faultReportsFull = true;
                Log.Error($"Script faults: {MaxReportedFaults} distinct faults reported; further new ones are counted in ScriptFaultCount, not logged");
            }

            return;
        }

        reportedFaults.Add(key);
        string where = script.Node is null ? "(detached)" : script.Node.PathName;
        Log.Error($"Script fault in {where} ({type.Name}.{hookName}): {e.GetType().Name}: {e.Message}");
        Log.Write(LogLevel.Debug, e.ToString());
    }

    private static string HookName(HookKind hook, object? detail) => hook switch
    {
        HookKind.Invoke => $"{detail} (delayed call)",
        HookKind.Routine => $"{RoutineName(detail as Routine)} (routine)",
        HookKind.AnimationEvent => $"{detail} (animation event)",
        HookKind.Listener => $"{detail} (listener)",
        _ => hook.ToString(),
    };

    /// <summary>The name of the operation a routine's body came from: the compiler names an
    /// iterator's class "&lt;Name&gt;d__N".</summary>
    private static string RoutineName(Routine? routine)
    {
        string name = routine?.Body.GetType().Name ?? nameof(IEnumerator);
        int end = name.IndexOf('>', StringComparison.Ordinal);
        return name.StartsWith('<') && end > 1 ? name[1..end] : name;
    }
}
