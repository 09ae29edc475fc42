using Plantas.Platform.RaylibBackend;

namespace Plantas.Platform.Tests.RaylibBackend;

public class DisplayProbeTests
{
    [Theory]
    [InlineData(":0", 0)]
    [InlineData(":1.0", 1)]
    [InlineData("unix:12", 12)]
    [InlineData(":99.3", 99)]
    [InlineData("localhost:10.0", null)]   // forwarded over the network: asked through Xlib
    [InlineData("example.org:0", null)]
    [InlineData(":", null)]
    [InlineData(":x", null)]
    [InlineData("nothing", null)]
    public void Local_displays_are_told_from_displays_on_other_hosts(string display, int? number) =>
        Assert.Equal(number, DisplayProbe.LocalDisplay(display));
}
