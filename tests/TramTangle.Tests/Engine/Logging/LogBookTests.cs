/*
 * Checks that a LogBook keeps lines logged before an echo writer is attached, and hands that
 * backlog to the first writer alone.
 */
using TramTangle.Engine.Logging;

namespace TramTangle.Tests.Engine.Logging;

public class LogBookTests
{
    [Fact]
    public void Lines_logged_before_the_echo_is_attached_are_written_to_it_first_then_the_new_ones()
    {
        var log = new LogBook();
        log.Error("Preferences file is damaged");
        log.Info("started");
        var echo = new StringWriter();

        log.Echo = echo;
        log.Warning("later");
        log.Echo = new StringWriter(); // a second echo gets no replay of what the first one saw

        // Info lines carry no level prefix. Line endings are normalised so the text matches on any
        // platform.
        Assert.Equal("[Error] Preferences file is damaged\nstarted\n[Warning] later\n", echo.ToString().ReplaceLineEndings("\n"));
        Assert.Equal("", log.Echo.ToString());
    }
}
