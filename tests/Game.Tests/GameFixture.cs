using Tarvo.Engine;

namespace Tarvo.Game.Tests;

/// <summary>
/// A fresh game for one test: an empty registry and listener table, and a headless runtime whose
/// persistent data folder is a new temporary folder, removed again afterwards.
/// </summary>
public class GameFixture : IDisposable
{
    public GameFixture()
    {
        SC.Reset();
        BindPropManager.Clear();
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
        SC.Reset();
        BindPropManager.Clear();
        SC.Attach(Runtime);
        BootData();
    }

    public virtual void Dispose()
    {
        Runtime.Dispose();
        SC.Reset();
        BindPropManager.Clear();
        if (Directory.Exists(DataDir))
        {
            Directory.Delete(DataDir, recursive: true);
        }

        GC.SuppressFinalize(this);
    }
}
