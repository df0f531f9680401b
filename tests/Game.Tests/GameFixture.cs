using Tarvo.Engine;

namespace Tarvo.Game.Tests;

/// <summary>
/// A fresh game for one test (its own registry and listener table) on a headless runtime whose
/// persistent data folder is a new temporary folder, removed again afterwards.
/// </summary>
public class GameFixture : IDisposable
{
    public GameFixture()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "tarvo-test-" + Guid.NewGuid().ToString("N"));
        Runtime = new Runtime(new RuntimeOptions { DataDir = DataDir });
        SC.Attach(Runtime);
        Run = new HeadlessRunner(Runtime);
    }

    public string DataDir { get; }

    public Runtime Runtime { get; }

    public HeadlessRunner Run { get; }

    /// <summary>Creates the services of the entity and player-data layer in boot order.</summary>
    public void BootData()
    {
        SC.InitClass<BindPropManager>();
        SC.InitClass<EntityManager>();
        SC.InitClass<RoleData>();
    }

    /// <summary>Forgets the services and boots them again on the same data folder, like a restart.</summary>
    public void Restart()
    {
        GameContext.Boot(Runtime);
        BootData();
    }

    public virtual void Dispose()
    {
        Runtime.Dispose();
        if (Directory.Exists(DataDir))
        {
            Directory.Delete(DataDir, recursive: true);
        }

        GC.SuppressFinalize(this);
    }
}
