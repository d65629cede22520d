/*
 * Checks how a router address is parsed into settings, and which URI, ports and path result, with
 * and without an address.
 */
using Ludo.Client.Net;

namespace Ludo.Client.Tests.Net;

public sealed class RouterSettingsTests
{
    /// <summary>
    /// A port missing from the address comes from the scheme: 443 for wss, 80 for ws. The alternate
    /// is 443 unless the first port already is, and then 80, so port 9000 is paired with 443. A
    /// missing path becomes "/ws".
    /// </summary>
    [Theory]
    [InlineData("wss://router.example/ws", "wss://router.example:443/ws", 443, 80)]
    [InlineData("ws://router.example", "ws://router.example:80/ws", 80, 443)]
    [InlineData("ws://10.0.0.5:9000/route", "ws://10.0.0.5:9000/route", 9000, 443)]
    public void A_router_address_sets_scheme_host_first_port_and_path(string url, string firstUri, int port, int altPort)
    {
        Assert.True(RouterSettings.TryParse(url, out var settings));
        // OriginalString keeps a default port such as ":80", which Uri.ToString would leave out.
        Assert.Equal(firstUri, settings.WebSocketUri(settings.Port).OriginalString);
        Assert.Equal((port, altPort), (settings.Port, settings.AltPort));
    }

    [Theory]
    [InlineData("http://router.example/ws")]
    [InlineData("router.example:80")]
    [InlineData("")]
    public void Anything_but_a_websocket_address_is_refused(string url) =>
        Assert.False(RouterSettings.TryParse(url, out _));

    [Fact]
    public void The_defaults_are_websocket_over_tls_on_80_then_443_and_the_socket_ports_the_other_way_round()
    {
        var d = new RouterSettings();
        Assert.Equal(("ws", 80, 443, "/ws", 443, 80), (d.Scheme, d.Port, d.AltPort, d.Path, d.SocketPort, d.SocketAltPort));
        Assert.Equal("ws://" + RouterSettings.DefaultHost + ":80/ws", d.WebSocketUri(d.Port).OriginalString);
    }
}
