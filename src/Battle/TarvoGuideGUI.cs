using System.Text.Json.Nodes;
using Tarvo.Engine;

/// <summary>
/// The guide screen's script: the first battle's hint (drag to aim, release to throw) goes with the
/// player's first throw, or when the battle ends without one. While it is up, for at most
/// <see cref="EnemyHoldSeconds"/> from its showing, the enemy holds its throws, so a new player is
/// not beaten while still reading it.
/// </summary>
public sealed class TarvoGuideGUI : SceneScript
{
    /// <summary>Longest the hint holds the enemy back, seconds of the battle clock from its showing.</summary>
    public const float EnemyHoldSeconds = 10f;

    private static TarvoGuideGUI? showing
    {
        get => slot.Value;
        set => slot.Value = value;
    }

    private static readonly GameSlot<TarvoGuideGUI> slot = new();

    private double shownAt;

    /// <summary>True while a hint shown less than <see cref="EnemyHoldSeconds"/> ago (on the battle
    /// clock, <paramref name="now"/>) is up.</summary>
    public static bool HoldsTheEnemy(double now) => showing is { } hint && now - hint.shownAt < EnemyHoldSeconds;

    protected override void OnEnable()
    {
        showing = this;
        shownAt = Clock.PlayTime;
    }

    protected override void OnDisable()
    {
        if (showing == this)
        {
            showing = null;
        }
    }

    // Bound as soon as the screen exists, so a throw in the frame it first shows already counts.
    protected override void Awake()
    {
        var binder = SC.GetC<BindPropManager>();
        binder?.BindCustomProp(RoleData.entityMe, CHelper.GetName(true, "Progress"), Thrown, false);
        binder?.BindCustomProp(RoleData.entityMe, "GameOver", GameOver, false);
    }

    private void Thrown(Entity gObj, object? value) => Stop();

    private void GameOver(Entity gObj, object? value)
    {
        if (JsonProp.TryGetBool(value as JsonNode, out bool over) && over)
        {
            Stop();
        }
    }

    private void Stop()
    {
        if (Node.ActiveInHierarchy)
        {
            SC.GetC<GuideManager>()?.StopGuide();
        }
    }
}
