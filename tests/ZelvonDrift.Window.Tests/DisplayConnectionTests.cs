namespace ZelvonDrift.Window.Tests;

// Xvfb resets itself each time its last client leaves and drops a client that connects meanwhile: the race a
// window opened straight after another one closed used to lose, crashing the process inside Raylib.
[Collection(WindowCollection.Name)]
public class DisplayConnectionTests(XvfbFixture display)
{
    private const int Rounds = 100;

    [Fact]
    public void A_connection_made_right_after_the_last_client_left_gets_through_the_servers_reset()
    {
        for (var i = 0; i < Rounds; i++)
        {
            using var connection = DisplayConnection.Open(display.Display);
            Assert.NotNull(connection);
        }
    }

    [Fact]
    public void While_a_connection_is_held_every_other_client_gets_in_at_the_first_try()
    {
        using var held = DisplayConnection.Open(display.Display);
        for (var i = 0; i < Rounds; i++)
        {
            using var connection = DisplayConnection.Open(display.Display, attempts: 1);
        }
    }

    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData("", "DISPLAY is not set")]
    [InlineData(":4093", "nothing answers on DISPLAY=:4093")]
    public void No_display_is_a_clear_error(string? name, string reason)
    {
        var e = Assert.Throws<InvalidOperationException>(() => DisplayConnection.Open(name));
        Assert.Contains(reason, e.Message);
    }

    [Theory]
    [InlineData(":0", "/tmp/.X11-unix/X0")]
    [InlineData(":12.1", "/tmp/.X11-unix/X12")]
    [InlineData("localhost:10.0", null)]
    [InlineData(":x", null)]
    public void Local_display_names_map_to_their_socket(string name, string? socket) =>
        Assert.Equal(socket, DisplayConnection.LocalSocket(name));
}
