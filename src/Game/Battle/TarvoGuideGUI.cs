using System.Text.Json.Nodes;
using Tarvo.Engine;

/// <summary>
/// The guide screen's script: the first battle's hint (drag to aim, release to throw) goes with the
/// player's first throw, or when the battle ends without one.
/// </summary>
public sealed class TarvoGuideGUI : SceneScript
{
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
