using System.Collections.Concurrent;

/// <summary>Names of the per-side entity properties ("RoleProgress", "EnemyNumber", ...).</summary>
public sealed partial class CHelper
{
    private const string RoleSide = "Role";
    private const string EnemySide = "Enemy";

    // The battle builds these names every frame; the composed text is kept per suffix so the steady
    // state allocates nothing. Facts of the program, shared by every game, so safe across threads.
    private static readonly ConcurrentDictionary<string, string> RoleNames = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, string> EnemyNames = new(StringComparer.Ordinal);

    /// <summary>"Role" followed by <paramref name="plus"/> when <paramref name="isRole"/>, else "Enemy" followed by it.</summary>
    public static string GetName(bool isRole, string plus)
    {
        var names = isRole ? RoleNames : EnemyNames;
        if (!names.TryGetValue(plus, out var name))
        {
            name = (isRole ? RoleSide : EnemySide) + plus;
            names.TryAdd(plus, name);
        }

        return name;
    }

    /// <summary>"RoleNumber" or "EnemyNumber".</summary>
    public static string GetNumber(bool isRole) => GetName(isRole, "Number");
}
