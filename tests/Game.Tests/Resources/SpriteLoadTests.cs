using Tarvo.Engine;
using Tarvo.Game.Tests.Boot;

namespace Tarvo.Game.Tests.Resources;

public sealed class SpriteLoadTests
{
    [Fact]
    public void ConcurrentCallers_ShareOneLoad_InCallOrder_AndLaterOnesAreServedAtOnce()
    {
        using var h = new BootHarness(dev: false, PackedAssets.Project);
        Assert.True(h.BootToStart(), string.Join("\n", h.Messages));
        var images = SC.GetC<ImageManager>()!;
        var got = new List<(string Who, Sprite Sprite)>();
        void Second(Sprite s) => got.Add(("second", s));

        int pending = h.Runtime.Requests.PendingCount;
        images.LoadSprite("UI/Logo.png", s => got.Add(("first", s)), 10, 10);
        images.LoadSprite("UI/Logo.png", Second, 10, 10);
        images.LoadSprite("UI/Logo.png", Second, 10, 10);
        images.LoadSprite("UI/Logo.png", s => got.Add(("third", s)), 10, 10);
        Assert.Equal(pending + 1, h.Runtime.Requests.PendingCount);

        Assert.True(h.Runner.StepUntil(() => got.Count > 0, 30));
        Assert.Equal(["first", "second", "third"], got.Select(g => g.Who));
        Assert.All(got, g => Assert.Same(got[0].Sprite, g.Sprite));
        Assert.Equal(new Vec2(0.5f, 0.5f), got[0].Sprite.Pivot);

        Sprite? later = null;
        images.LoadSprite("UI/Logo.png", s => later = s, 0, 0);
        Assert.Same(got[0].Sprite, later);
    }
}
