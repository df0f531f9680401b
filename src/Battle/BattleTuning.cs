using System.Globalization;
using System.Text;
using Tarvo.Engine;

/// <summary>
/// Overrides of the battle's tuning values for one run (the command line's <c>--tune NAME=VALUE</c>),
/// so a change can be judged on many self-played battles without editing the scene. Each value left
/// null keeps the scene's own. They are applied once, right after the battle scene is loaded and
/// before any of its scripts has started: every script that copies a tuning value in its Start (the
/// arcs' apex height, the dice's path speed, the platforms' radius) then copies the override, and a
/// restart keeps them, as it keeps the scene's values.
/// </summary>
public sealed record BattleTuning
{
    /// <summary>The names <c>--tune</c> takes, as the scripts' fields are named: the controller's five,
    /// the enemy's landing radius and the platforms' base speed.</summary>
    public static readonly IReadOnlyList<string> Names =
        ["mHeightChange", "mPlayerThrowCD", "mThrowCD", "mThrowHeight", "mDiceMoveSpeed", "mRadius", "mSpeed"];

    /// <summary>The controller's height change per cube of difference.</summary>
    public float? HeightChange { get; init; }

    /// <summary>The controller's cool-down of the player, seconds.</summary>
    public float? PlayerThrowCD { get; init; }

    /// <summary>The controller's cool-down of the enemy, seconds.</summary>
    public float? ThrowCD { get; init; }

    /// <summary>The controller's apex height of both characters' arcs.</summary>
    public float? ThrowHeight { get; init; }

    /// <summary>The controller's path seconds per real second of flying dice.</summary>
    public float? DiceMoveSpeed { get; init; }

    /// <summary>The enemy's radius of the landing circle round its aim.</summary>
    public float? EnemyRadius { get; init; }

    /// <summary>Both platforms' base speed, units per second.</summary>
    public float? PlatformSpeed { get; init; }

    /// <summary>
    /// The values each name takes, in the order of <see cref="Names"/>: a battle can be played in them,
    /// from a tenth or so of the scene's value to ten times it. Far beyond, a battle stops being one:
    /// a tiny height change or platform speed makes it never end, a huge speed throws the physics
    /// step off the number line.
    /// </summary>
    public static readonly IReadOnlyList<(float Min, float Max)> Ranges =
        [(0.05f, 5f), (0f, 30f), (0f, 30f), (1f, 100f), (0.1f, 20f), (0f, 12f), (0.05f, 50f)];

    /// <summary>The names with what each means and the values it takes, one a line, for usage texts.</summary>
    public const string Help =
        """
              mHeightChange   platform height change per cube of difference (0.05 to 5)
              mPlayerThrowCD  the player's cool-down between throws, seconds (0 to 30)
              mThrowCD        the enemy's cool-down between throws, seconds (0 to 30)
              mThrowHeight    apex height of both characters' arcs (1 to 100)
              mDiceMoveSpeed  path seconds per second of a flying die (0.1 to 20)
              mRadius         radius of the enemy's landing circle round its aim (0 to 12)
              mSpeed          base speed of both platforms, units per second (0.05 to 50)
        """;

    private static int IndexOf(string name)
    {
        for (int i = 0; i < Names.Count; i++)
        {
            if (Names[i] == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>True when no value is overridden.</summary>
    public bool IsEmpty => Equals(new BattleTuning());

    /// <summary>These overrides with one more, read from <c>NAME=VALUE</c> (the value a decimal number
    /// with a point); a later one of the same name wins.</summary>
    /// <exception cref="FormatException">No '=', an unknown name or a value out of its range; the
    /// message lists the names.</exception>
    public BattleTuning With(string nameValue)
    {
        int eq = nameValue.IndexOf('=');
        if (eq <= 0)
        {
            throw new FormatException($"'{nameValue}' is not NAME=VALUE; the names: {string.Join(", ", Names)}");
        }

        string name = nameValue[..eq];
        string text = nameValue[(eq + 1)..];
        if (!Names.Contains(name))
        {
            throw new FormatException($"unknown tuning value '{name}'; the names: {string.Join(", ", Names)}");
        }

        var (min, max) = Ranges[IndexOf(name)];
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v)
            || !float.IsFinite(v) || v < min || v > max)
        {
            throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"{name} wants a number from {min} to {max}, not '{text}'; the names: {string.Join(", ", Names)}"));
        }

        return name switch
        {
            "mHeightChange" => this with { HeightChange = v },
            "mPlayerThrowCD" => this with { PlayerThrowCD = v },
            "mThrowCD" => this with { ThrowCD = v },
            "mThrowHeight" => this with { ThrowHeight = v },
            "mDiceMoveSpeed" => this with { DiceMoveSpeed = v },
            "mRadius" => this with { EnemyRadius = v },
            _ => this with { PlatformSpeed = v },
        };
    }

    /// <summary>The overrides as <c>NAME=VALUE</c> words in the order of <see cref="Names"/>, each value
    /// written so it reads back exactly; empty when none is set.</summary>
    public IReadOnlyList<string> ToArguments()
    {
        var list = new List<string>();
        float?[] values = [HeightChange, PlayerThrowCD, ThrowCD, ThrowHeight, DiceMoveSpeed, EnemyRadius, PlatformSpeed];
        for (int i = 0; i < values.Length; i++)
        {
            if (values[i] is { } v)
            {
                list.Add(string.Create(CultureInfo.InvariantCulture, $"{Names[i]}={v:R}"));
            }
        }

        return list;
    }

    /// <summary>Writes the overrides into the loaded battle's controller, enemy and both platforms.</summary>
    /// <exception cref="InvalidOperationException">A value is overridden but the battle has no script
    /// that holds it.</exception>
    public void Apply(IReadOnlyList<SceneNode> roots)
    {
        if (IsEmpty)
        {
            return;
        }

        GameComponent? game = null;
        EnemyConponent? enemy = null;
        foreach (var root in roots)
        {
            game ??= root.GetScriptInChildren<GameComponent>(includeInactive: true);
            enemy ??= root.GetScriptInChildren<EnemyConponent>(includeInactive: true);
        }

        if (game is null)
        {
            throw new InvalidOperationException("the battle scene has no GameComponent to take the tuning values");
        }

        game.mHeightChange = HeightChange ?? game.mHeightChange;
        game.mPlayerThrowCD = PlayerThrowCD ?? game.mPlayerThrowCD;
        game.mThrowCD = ThrowCD ?? game.mThrowCD;
        game.mThrowHeight = ThrowHeight ?? game.mThrowHeight;
        game.mDiceMoveSpeed = DiceMoveSpeed ?? game.mDiceMoveSpeed;
        if (EnemyRadius is { } radius)
        {
            (enemy ?? throw new InvalidOperationException("the battle scene has no EnemyConponent to take mRadius")).mRadius = radius;
        }

        if (PlatformSpeed is { } speed)
        {
            if (game.mPlatformComponent1 is null || game.mPlatformComponent2 is null)
            {
                throw new InvalidOperationException("the battle's controller lacks a platform to take mSpeed");
            }

            game.mPlatformComponent1.mSpeed = speed;
            game.mPlatformComponent2.mSpeed = speed;
        }

        var line = new StringBuilder("Battle tuning:");
        foreach (string word in ToArguments())
        {
            line.Append(' ').Append(word);
        }

        Log.Info(line.ToString());
    }
}
