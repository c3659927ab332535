/*
 * Checks that a listener which removes itself from a GameEventBus in the middle of a send does not
 * make the listener after it miss that event.
 */
using Quorvane.Platform.Services;

namespace Quorvane.Platform.Tests.Services;

public class GameEventBusTests
{
    [Fact]
    public void A_listener_that_leaves_during_an_event_does_not_make_the_next_one_miss_it()
    {
        var bus = new GameEventBus();
        var heard = new List<string>();
        Action<string>? once = null;
        once = name => { heard.Add("once " + name); bus.Unlisten(once!); };
        bus.Listen(once);
        bus.Listen(name => heard.Add("screen " + name));

        bus.Send("LevelStart");
        bus.Send("LevelComplete");

        Assert.Equal(["once LevelStart", "screen LevelStart", "screen LevelComplete"], heard);
    }
}
