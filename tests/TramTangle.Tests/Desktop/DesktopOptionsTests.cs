/*
 * Checks the desktop command line by calling DesktopOptionsParser, DisplayCheck and Program.Run
 * directly, without starting a process. Run passes string writers, a chosen environment lookup and
 * a game factory that throws, then hands back the exit code and both texts for the tests to
 * compare. Exit code 2 stands for a bad option, 1 for a missing display and 0 for success. The
 * --write-sounds test also writes real files, into a temporary folder.
 */
using TramTangle.Desktop;

namespace TramTangle.Tests.Desktop;

/// <summary>The command line, checked in-process: no window is ever opened here (the environment
/// has no display, so even a wrongly accepted command line stops before the window).</summary>
public sealed class DesktopOptionsTests
{
    /// <summary>
    /// Answers null for whatever name is asked, so neither DISPLAY nor WAYLAND_DISPLAY appears to
    /// be set.
    /// </summary>
    private static readonly Func<string, string?> NoDisplay = _ => null;

    /// <summary>
    /// Handed to Program.Run as the way to build the game. It throws if called, so a run that gets
    /// as far as building one cannot pass unnoticed.
    /// </summary>
    private static IGameBootstrap NeverBuilt(DesktopOptions _) => throw new InvalidOperationException("The game must not start.");

    private static (int Code, string Output, string Error) Run(Func<string, string?> environment, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = Program.Run(args, output, error, environment, NeverBuilt);
        return (code, output.ToString(), error.ToString());
    }

    [Theory]
    [InlineData("--window abc", "--window expects WIDTHxHEIGHT")]
    [InlineData("--window 0x960", "--window expects WIDTHxHEIGHT")]
    [InlineData("--window 540x", "--window expects WIDTHxHEIGHT")]
    [InlineData("--window", "--window needs a value")]
    [InlineData("--level --window 540x960", "--level needs a value")]
    [InlineData("--screenshot shot.png", "--screenshot needs --after SECONDS")]
    [InlineData("--after 2", "--after only applies to --screenshot FILE")]
    [InlineData("--screenshot shot.png --after -1", "--after expects a number of seconds")]
    [InlineData("--quit-after soon", "--quit-after expects a number of seconds")]
    [InlineData("--perf 0", "--perf expects a number of frames")]
    [InlineData("--perf many", "--perf expects a number of frames")]
    [InlineData("--perf-from -2", "--perf-from expects a number of seconds")]
    [InlineData("--fullscreen", "Unknown option '--fullscreen'")]
    [InlineData("--seed lucky", "--seed expects a whole number")]
    [InlineData("--record /", "--record needs a file, and '/' is a folder")]
    [InlineData("--record /no/such/folder/session.json", "--record: the folder of '/no/such/folder/session.json' does not exist")]
    public void Bad_options_exit_with_code_2_and_say_what_is_wrong(string commandLine, string message)
    {
        // The split is on single spaces, so no value in the cases above may contain one. "--level
        // --window 540x960" becomes three arguments and shows that an option's name is not taken
        // as the value of the option before it.
        var (code, output, error) = Run(NoDisplay, commandLine.Split(' '));

        Assert.Equal(2, code);
        Assert.Contains(message, error);
        // A refused command line writes its complaint to the error writer alone.
        Assert.Equal("", output);
    }

    [Fact]
    public void Every_option_is_read_into_the_options_record()
    {
        var ok = DesktopOptionsParser.TryParse(
            ["--window", "720x1280", "--level", "L-12", "--data-dir", "some/dir", "--screenshot", "out/s.png",
             "--after", "1.5", "--quit-after", "9", "--log-sounds", "--record", "session.json", "--seed", "-12",
             "--perf", "300", "--perf-from", "4.5"], out var o, out var error);

        Assert.True(ok, error);
        Assert.Equal((720, 1280), (o.WindowWidth, o.WindowHeight));
        Assert.Equal("L-12", o.Level);
        // Relative paths are expected back as full ones, resolved against the current directory of
        // the test process.
        Assert.Equal(Path.GetFullPath("some/dir"), o.DataDirectory);
        Assert.Equal(Path.GetFullPath("out/s.png"), o.ScreenshotPath);
        Assert.Equal(1.5, o.ScreenshotAfter);
        Assert.Equal(9, o.QuitAfter);
        Assert.Equal((300, 4.5), (o.PerfFrames, o.PerfFrom));
        // The seed -12 shows that a value may begin with a dash, although "--window" after
        // "--level" is refused.
        Assert.Equal((Path.GetFullPath("session.json"), -12), (o.RecordPath, o.Seed));
        Assert.True(o.LogSounds);
    }

    [Fact]
    public void Write_sounds_puts_every_game_sound_in_the_folder_as_a_wave_file_and_lists_it()
    {
        using var folder = new TramTangle.Tests.Engine.Storage.TempFolder();
        var dir = Path.Combine(folder.Root, "sounds");

        // This succeeds with no display and with the throwing game factory, so writing the sounds
        // needs neither a window nor a game.
        var (code, output, error) = Run(NoDisplay, "--write-sounds", dir);

        Assert.True(code == 0, error);
        var names = TramTangle.Game.Sound.GameSounds.Table.Select(e => e.Name).ToArray();
        // Directory.GetFiles promises no order, so both sides are sorted. Comparing whole lists
        // catches an extra file as well as a missing one.
        Assert.Equal(names.Select(n => n + ".wav").Order(), Directory.GetFiles(dir).Select(Path.GetFileName).Order());
        var coin = File.ReadAllBytes(Path.Combine(dir, "coinSound.wav"));
        Assert.Equal(TramTangle.Game.Sound.GameSounds.Get("coinSound").ToWav(), coin);
        // One line for each sound, plus a single further line.
        Assert.Equal(names.Length + 1, output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        // The space after the name keeps a longer name with the same beginning from matching.
        Assert.Contains(output.Split('\n'), l => l.StartsWith("coinSound ") && l.Contains(" s  peak ") && l.Contains("dBFS"));
    }

    [Fact]
    public void No_options_means_a_portrait_window_and_the_default_data_folder()
    {
        Assert.True(DesktopOptionsParser.TryParse([], out var o, out _));
        Assert.Equal(new DesktopOptions(), o);
        // Equality with a new DesktopOptions would still hold if the defaults changed, so the size
        // is also pinned in numbers.
        Assert.Equal((540, 960), (o.WindowWidth, o.WindowHeight));
        Assert.Null(o.DataDirectory);
    }

    [Fact]
    public void Help_prints_the_usage_and_succeeds()
    {
        var (code, output, error) = Run(NoDisplay, "--help");

        Assert.Equal(0, code);
        Assert.Contains("--screenshot FILE", output);
        Assert.Contains("--window WxH", output);
        Assert.Equal("", error);
    }

    [Fact]
    public void Without_a_display_the_program_stops_before_opening_a_window()
    {
        // The option is valid, so the exit code 1 comes from the display check and not from
        // parsing, which would give 2.
        var (code, _, error) = Run(NoDisplay, "--quit-after", "1");

        Assert.Equal(1, code);
        Assert.Equal(DisplayCheck.NoDisplayMessage, error.Trim());
        // The line above compares with the constant itself, so only this one notices a change in
        // the wording.
        Assert.Equal("No display found: set DISPLAY or run under xvfb-run -a", DisplayCheck.NoDisplayMessage);
    }

    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "  ", false)]
    [InlineData(":99", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void A_display_is_an_x_display_or_a_wayland_one(string? display, string? wayland, bool expected)
    {
        // Names other than these two give null. The second case sets both to blank text, which has
        // to count as no display.
        string? Env(string name) => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null };
        Assert.Equal(expected, DisplayCheck.HasDisplay(Env));
    }
}
