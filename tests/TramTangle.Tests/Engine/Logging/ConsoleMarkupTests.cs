/*
 * Checks how rich-text tags in log lines become ANSI terminal codes or are dropped, and when
 * colours are used at all. The first test sends the same line through both converters, the second
 * sends one through a LogBook with an echo writer, and the third tries the colour decision with a
 * faked environment. The tests share just the escape character constant.
 */
using TramTangle.Engine.Logging;

namespace TramTangle.Tests.Engine.Logging;

public class ConsoleMarkupTests
{
    /// <summary>
    /// Starts an ANSI sequence: "[38;2;r;g;bm" sets a 24-bit colour, "[1m" bold, "[33m" yellow and
    /// "[0m" resets everything.
    /// </summary>
    private const string Esc = "\u001b";

    /// <summary>
    /// A reset ends the outer colour too, so in the nested row red has to be written again before
    /// "c" once green has closed. A size tag has no terminal form and vanishes from both results.
    /// </summary>
    [Theory]
    [InlineData("<color=red>Server time error</color>", "Server time error", Esc + "[38;2;255;0;0mServer time error" + Esc + "[0m")]
    [InlineData("plain line", "plain line", "plain line")]
    [InlineData("<b>Tutorial</b> <color=#00FF00>step 2</color> done", "Tutorial step 2 done",
        Esc + "[1mTutorial" + Esc + "[0m " + Esc + "[38;2;0;255;0mstep 2" + Esc + "[0m done")]
    [InlineData("<color=red>a<color=green>b</color>c</color>", "abc",
        Esc + "[38;2;255;0;0ma" + Esc + "[0m" + Esc + "[38;2;0;255;0mb" + Esc + "[0m" + Esc + "[38;2;255;0;0mc" + Esc + "[0m")]
    [InlineData("<size=45>small</size>", "small", "small")]
    // Not markup: stays as written.
    [InlineData("a < b and <unknown> and </color>", "a < b and <unknown> and </color>", "a < b and <unknown> and </color>")]
    public void Colour_markup_becomes_terminal_colour_or_goes(string line, string stripped, string ansi)
    {
        Assert.Equal(stripped, ConsoleMarkup.Strip(line));
        Assert.Equal(ansi, ConsoleMarkup.ToAnsi(line));
    }

    [Theory]
    [InlineData(false, "[Warning] Server time error | Try: 1/3")]
    [InlineData(true, Esc + "[33m[Warning]" + Esc + "[0m " + Esc + "[38;2;255;0;0mServer time error | Try: 1/3" + Esc + "[0m")]
    public void The_log_echo_writes_colours_only_to_a_colour_terminal(bool colours, string expected)
    {
        var echo = new StringWriter();
        var log = new LogBook { Echo = echo, EchoColours = colours };
        log.Warning("<color=red>Server time error | Try: 1/3</color>");
        Assert.Equal(expected + Environment.NewLine, echo.ToString());
        // The kept line is unchanged: the in-game console draws its colours itself.
        Assert.Equal("<color=red>Server time error | Try: 1/3</color>", log.Lines[^1].Text);
    }

    [Theory]
    [InlineData(false, null, null, true)]
    [InlineData(true, null, null, false)]
    [InlineData(false, "1", null, false)]
    [InlineData(false, "", null, true)]
    [InlineData(false, null, "dumb", false)]
    public void Colours_go_to_a_terminal_unless_NO_COLOR_or_a_dumb_terminal(bool redirected, string? noColor, string? term, bool expected)
    {
        // Stands in for the process environment, so the result doesn't depend on the machine. An
        // empty NO_COLOR counts as unset.
        string? Env(string name) => name switch { "NO_COLOR" => noColor, "TERM" => term, _ => null };
        Assert.Equal(expected, ConsoleMarkup.UseColours(redirected, Env));
    }
}
