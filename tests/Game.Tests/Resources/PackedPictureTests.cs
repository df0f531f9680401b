/*
 * Boots the game from the packed assets, has ImageManager turn a table id, with a face where one
 * is given, into a path, then loads that path through ResourceManager and checks the texture's
 * size.
 */
using Tarvo.Engine;
using Tarvo.Game.Tests.Boot;

namespace Tarvo.Game.Tests.Resources;

/// <summary>The pictures the shipped image table names exist, are packed and load in the packaged game.</summary>
public sealed class PackedPictureTests
{
    [Theory]
    [InlineData("Logo", null, 512, 160)]
    [InlineData("Dice", "1", 128, 128)]
    [InlineData("Dice", "6", 128, 128)]
    public void ImageTableEntry_LoadsAsATexture_WhenPackaged(string id, string? face, int width, int height)
    {
        using var h = new BootHarness(dev: false, streamingAssets: PackedAssets.Project);
        Assert.True(h.BootToStart());
        var images = SC.GetC<ImageManager>()!;
        string path = face is null ? images.GetImagePath(id, "") : images.GetImagePath(id, "", [face]);

        Texture? texture = null;
        // Set apart from the texture so that a load answering null ends the wait and fails at the
        // null check.
        bool called = false;
        SC.GetC<ResourceManager>()!.LoadTexture(path, t => (texture, called) = (t, true));
        Assert.True(h.Runner.StepUntil(() => called, 10));

        Assert.NotNull(texture);
        Assert.Equal((width, height), (texture.Width, texture.Height));
    }
}
