/*
 * Checks that a booted game has its level and guide tables, that the stored level decides whether
 * the guide runs, and that the path service starts empty. Each test boots its own BootHarness, as
 * a development or packaged game, and then asks SC for the services, which exist only after
 * BootToStart. Errors logged on the way are collected by the harness and compared.
 */
using System.Text.Json.Nodes;
using Tarvo.Game.Tests.Boot;

namespace Tarvo.Game.Tests.Flow;

public sealed class LevelAndGuideTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Boot_LoadsTheLevelAndGuideTables_AndTheFirstLevelText(bool dev)
    {
        using var h = new BootHarness(dev, dev ? null : PackedAssets.Project);
        Assert.True(h.BootToStart());
        var levels = SC.GetC<LevelManager>()!;
        var guide = SC.GetC<GuideManager>()!;

        Assert.IsType<JsonArray>(levels.config);
        Assert.IsType<JsonArray>(guide.config);
        Assert.Equal(0, levels.GetNowLevel());
        Assert.True(guide.InGuide());
        Assert.True(levels.ExistLevel(0));
        Assert.Contains("Balance", levels.LoadDataFromText(0), StringComparison.Ordinal);
        // Has to be checked before the next call, because asking for an absent level logs an
        // error. That error counts from one: index 1 is reported as 2.
        Assert.Empty(h.Errors);

        Assert.False(levels.ExistLevel(1));
        Assert.Equal(["关卡数据文本不存在：2"], h.Errors);
    }

    /// <summary>
    /// Only a JSON integer counts as a stored level; text, even "0", and the fraction 2.5 give
    /// level 0. The guide runs at level 0 and not at level 1.
    /// </summary>
    [Theory]
    [InlineData("1", 1, false)]
    [InlineData("\"0\"", 0, true)]
    [InlineData("\"second\"", 0, true)]
    [InlineData("2.5", 0, true)]
    public void StoredLevel_IsReadAsADecimalInteger_AndPicksTheGuideRow(string stored, int level, bool inGuide)
    {
        using var h = new BootHarness(dev: true);
        Assert.True(h.BootToStart());
        SC.GetC<RoleData>()!.SetRoleData("Level", JsonNode.Parse(stored));
        var guide = SC.GetC<GuideManager>()!;

        Assert.Equal(level, SC.GetC<LevelManager>()!.GetNowLevel());
        guide.StartGuide();
        Assert.Equal(inGuide, guide.IsGuide);
    }

    [Fact]
    public void TablesThatCannotBeUsed_LeaveTheirConfigNone_AndTheStartUpGoesOn()
    {
        // The tables are spoiled in a copy, so other tests keep the real sources.
        string sources = PackedAssets.CopyOfSources();
        File.WriteAllText(Path.Combine(sources, "Config", "LevelConfig.json"), "");
        File.WriteAllText(Path.Combine(sources, "Config", "GuideConfig.json"), "[ 1, 2 ]");
        using var h = new BootHarness(dev: true, projectAssets: Path.GetDirectoryName(sources));

        // Unusable tables must not stop the boot; they show up afterwards as null configs and a
        // logged error.
        Assert.True(h.BootToStart());
        h.Runner.Step(5);

        Assert.Null(SC.GetC<LevelManager>()!.config);
        Assert.Null(SC.GetC<GuideManager>()!.config);
        Assert.False(SC.GetC<GuideManager>()!.InGuide());
        Assert.Contains(h.Errors, e => e.StartsWith("Config\\GuideConfig is not a JSON object", StringComparison.Ordinal));
    }

    [Fact]
    public void PosManager_IsBootedEmpty_AndAddPathSolvesThePathToOneOneOneAndListsIt()
    {
        using var h = new BootHarness(dev: true);
        Assert.True(h.BootToStart());
        var positions = SC.GetC<PosManager>()!;
        Assert.Empty(positions.mList);
        Assert.Null(positions.RolePath);
        var path = new Tarvo.Engine.SceneNode(h.Runtime, "Path").AddScript<ParabolaPath>();
        path.m_gravity = -9.8f;
        path.mHeight = 2f;

        positions.AddPath(path);
        positions.AddRolePath();

        Assert.Equal([path], positions.mList);
        // The new node has no parent and was never moved, so its path starts at the origin.
        Assert.Equal(Vec3.Zero, path.start);
        // The target is (1, 1, 1), raised by EndLift on the y axis only.
        Assert.Equal(new Vec3(1f, 1f + ParabolaPath.EndLift, 1f), path.end);
        Assert.Equal(0f, path.m_time);
        Assert.Null(positions.RolePath);
    }
}
