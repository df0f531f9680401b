namespace Tarvo.Game.Tests.Boot;

public sealed class BootChainTests
{
    [Fact]
    public void Boot_InDevelopmentMode_ReachesStartGame()
    {
        using var h = new BootHarness(dev: true);
        Assert.True(h.BootToStart(), string.Join("\n", h.Messages));
        Assert.Empty(h.Errors);
    }
}
