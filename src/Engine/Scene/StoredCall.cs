using System.Reflection;

namespace Tarvo.Engine;

/// <summary>
/// One stored listener of a <see cref="SceneEvent"/>: an operation of a script, called with no
/// argument or with one constant (a bool, int, float or text). It is data of the tree it lives in:
/// node assets and scene files hold it, and copies of the tree get it bound to their own scripts.
/// The operation is looked up and bound once, when the call is made; calling it allocates nothing.
/// Immutable.
/// </summary>
public sealed class StoredCall
{
    private readonly Action call;

    private StoredCall(SceneScript target, MethodInfo method, object? argument)
    {
        Target = target;
        Method = method;
        Argument = argument;
        call = argument switch
        {
            null => method.CreateDelegate<Action>(target),
            bool b => Curry(method.CreateDelegate<Action<bool>>(target), b),
            int i => Curry(method.CreateDelegate<Action<int>>(target), i),
            float f => Curry(method.CreateDelegate<Action<float>>(target), f),
            string s => Curry(method.CreateDelegate<Action<string>>(target), s),
            _ => throw new ArgumentException($"a stored call's argument is a bool, int, float or text, not {argument.GetType().Name}", nameof(argument)),
        };
    }

    /// <summary>The script whose operation is called.</summary>
    public SceneScript Target { get; }

    /// <summary>The operation's name.</summary>
    public string Operation => Method.Name;

    /// <summary>The constant passed to the operation; null when it takes none.</summary>
    public object? Argument { get; }

    internal MethodInfo Method { get; }

    /// <summary>A call of <paramref name="target"/>'s operation <paramref name="operation"/>, which
    /// takes nothing, or one parameter of <paramref name="argument"/>'s type.</summary>
    /// <exception cref="ArgumentException">The script has no such operation returning nothing.</exception>
    public static StoredCall Create(SceneScript target, string operation, object? argument = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        var method = ScriptOperations.Find(target.GetType(), operation, argument?.GetType())
            ?? throw new ArgumentException($"{target.GetType().Name} has no operation '{operation}'{DescribeParameter(argument?.GetType())}", nameof(operation));
        return new StoredCall(target, method, argument);
    }

    internal static StoredCall Bind(SceneScript target, MethodInfo method, object? argument) => new(target, method, argument);

    /// <summary>" taking an int" and so on; nothing for a parameterless operation.</summary>
    internal static string DescribeParameter(Type? parameter) => parameter is null
        ? " without parameters"
        : parameter == typeof(bool) ? " taking a bool"
        : parameter == typeof(int) ? " taking an int"
        : parameter == typeof(float) ? " taking a float"
        : parameter == typeof(string) ? " taking a text"
        : $" taking a {parameter.Name}";

    /// <summary>The same call on another script of the same type (the copy of <see cref="Target"/>).</summary>
    internal StoredCall Rebind(SceneScript target) => target == Target ? this : new StoredCall(target, Method, Argument);

    /// <summary>Calls the operation, unless its script was destroyed.</summary>
    internal void Invoke()
    {
        if (!Target.IsDestroyed)
        {
            call();
        }
    }

    public override string ToString() => $"{Target.GetType().Name}.{Operation}({Argument})";

    private static Action Curry<T>(Action<T> operation, T argument) => () => operation(argument);
}
