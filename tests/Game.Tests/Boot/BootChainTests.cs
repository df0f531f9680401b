namespace Tarvo.Game.Tests.Boot;

public sealed class BootChainTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Boot_WithFreshDataFolder_ReachesStartGameInBothModes(bool dev)
    {
        using var h = new BootHarness(dev, dev ? null : PackedAssets.Project);
        Assert.True(h.BootToStart(), string.Join("\n", h.Messages));
        Assert.Empty(h.Errors);
    }
}
