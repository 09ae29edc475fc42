using System.Net.Sockets;
using Plantas.Platform.RaylibBackend;

namespace Plantas.Platform.Tests.RaylibBackend;

public class DisplayProbeTests
{
    [Theory]
    [InlineData("wayland-0")]
    [InlineData(":x")]
    [InlineData("host:")]
    public void A_name_that_is_not_an_x_display_is_left_to_the_window_library(string display) =>
        Assert.Null(DisplayProbe.XAnswers(display));

    [Fact]
    public void An_x_display_answers_when_its_socket_takes_a_connection()
    {
        int n = Random.Shared.Next(20000, 60000);
        Assert.False(DisplayProbe.XAnswers($":{n}"));
        // A stand-in server: a listener on the display's abstract socket, as X servers on Linux keep one.
        using var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        server.Bind(new UnixDomainSocketEndPoint($"\0/tmp/.X11-unix/X{n}"));
        server.Listen();
        Assert.True(DisplayProbe.XAnswers($":{n}"));
        Assert.True(DisplayProbe.XAnswers($":{n}.0"));
        Assert.True(DisplayProbe.XAnswers($"unix:{n}"));
    }
}
