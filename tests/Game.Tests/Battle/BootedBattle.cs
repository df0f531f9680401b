using System.Text.Json.Nodes;
using Tarvo.Engine;
using Tarvo.Game.Tests.Boot;

namespace Tarvo.Game.Tests.Battle;

/// <summary>The base of tests played on the booted game with the battle scene added, as the executable
/// runs it (development assets, seed 5), left on its start screen. Every test gets a game of its own.</summary>
public abstract class BootedBattle : IDisposable
{
    private protected readonly BootHarness h;

    protected BootedBattle()
    {
        h = new BootHarness(dev: true, seed: 5);
        Assert.True(h.BootToStart());
        BattleScene.Load(h.Runtime);
        h.Runner.Step(5);
    }

    public void Dispose()
    {
        h.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static GUIManager Gui => SC.GetC<GUIManager>()!;

    protected static GameComponent Game => GameComponent.Instance!;

    protected static JsonNode? Prop(string name) => SC.GetC<EntityManager>()!.GetCustomProp(RoleData.entityMe, name, null);
}
