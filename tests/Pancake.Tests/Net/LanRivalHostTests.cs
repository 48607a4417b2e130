using System.Net;
using Zorvic.Pancake.Net;

namespace Zorvic.Pancake.Tests.Net;

public class LanRivalHostTests
{
    [Theory]
    [InlineData("10.213.7.1", true)] // the other server is lower: this one gives way
    [InlineData("10.213.7.3", false)] // higher: the other one gives way to this one
    [InlineData("10.213.7.2", false)] // this device's own server
    [InlineData("127.0.0.1", false)] // this host itself
    [InlineData(null, false)]
    public void The_server_on_the_lower_address_stays(string? pongFrom, bool yields)
    {
        using var bed = new LanTestBed(userAddress: "10.213.7.2");
        var from = pongFrom is null ? null : new IPEndPoint(IPAddress.Parse(pongFrom), 3310);
        Assert.Equal(yields, LanRivalHost.ShouldYield(bed.Engine, from));
    }
}
