using Plantas.Platform.Core;

namespace Plantas.Platform.Tests.Core;

public class ColorTests
{
    [Theory]
    [InlineData(0, 1, 1, 1, 0, 0)]
    [InlineData(1 / 6f, 1, 1, 1, 1, 0)]
    [InlineData(1 / 3f, 1, 1, 0, 1, 0)]
    [InlineData(0.5f, 1, 1, 0, 1, 1)]
    [InlineData(2 / 3f, 1, 1, 0, 0, 1)]
    [InlineData(5 / 6f, 1, 1, 1, 0, 1)]
    [InlineData(1, 1, 1, 1, 0, 0)] // a whole turn is red again
    [InlineData(1.25f, 0.5f, 1, 0.75f, 1, 0.5f)] // past 1 it goes round again; half saturation
    [InlineData(-0.75f, 0.5f, 1, 0.75f, 1, 0.5f)]
    [InlineData(0.1f, 0, 0.4f, 0.4f, 0.4f, 0.4f)] // no saturation: grey of the value
    [InlineData(0, 2, -1, 0, 0, 0)] // out-of-range saturation and value are clamped
    public void A_colour_from_hue_saturation_and_value(float h, float s, float v, float r, float g, float b)
    {
        var c = Color.FromHsv(h, s, v);
        Assert.Equal(r, c.R, 4);
        Assert.Equal(g, c.G, 4);
        Assert.Equal(b, c.B, 4);
        Assert.Equal(1, c.A);
    }
}
