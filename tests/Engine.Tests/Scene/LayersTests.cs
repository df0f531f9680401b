/*
 * Checks that the static layer table ties one name to one number and refuses clashes and numbers
 * out of range; definitions last for the whole process.
 */
namespace Tarvo.Engine.Tests.Scene;

public sealed class LayersTests
{
    [Fact]
    public void Define_NamesAFreeLayer_AndRepeatingItIsHarmless()
    {
        Assert.Equal(30, Layers.Define("Probe", 30));
        Assert.Equal(30, Layers.Define("Probe", 30));

        Assert.Equal(30, Layers.NameToLayer("Probe"));
        Assert.Equal("Probe", Layers.LayerToName(30));
        // An unknown name adds no bit, so the mask holds just bits 30 and 5.
        Assert.Equal((1 << 30) | (1 << Layers.UI), Layers.GetMask("Probe", "UI", "Nowhere"));
    }

    /// <summary>
    /// The rows cover a taken number, a taken name, and a name TestLayers defined at assembly load.
    /// </summary>
    [Theory]
    [InlineData("Other", Layers.UI, "layer 5 is named 'UI' already")]
    [InlineData("UI", 31, "layer 'UI' is layer 5 already")]
    [InlineData("CBItem", 29, "layer 'CBItem' is layer 8 already")]
    public void Define_ClashWithTheTable_ThrowsNamingBoth(string name, int layer, string expected)
    {
        var e = Assert.Throws<InvalidOperationException>(() => Layers.Define(name, layer));
        Assert.Contains(expected, e.Message);
        Assert.NotEqual(name, Layers.LayerToName(layer));
    }

    /// <summary>
    /// Valid numbers are 0 to 31, so these are the nearest misses.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void Define_NumberOutsideTheTable_Throws(int layer) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.Define("Far", layer));
}
