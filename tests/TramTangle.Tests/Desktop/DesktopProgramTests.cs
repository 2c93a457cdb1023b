/*
 * Starts the built desktop program as a child through DesktopProgram.Run and judges it by what it
 * leaves behind: exit code, console text, screenshot, recording and data folder. Apart from the
 * audio check, the tests run it under xvfb-run, and those that need a mouse or a resize wrap it in
 * a bash script that calls xdotool. Each test prepares its own temporary folder before the start
 * and reads it after the exit. Picture tests decode the PNG and count matching pixels in fixed
 * boxes with CountIn, or compare a Centroid with the place ScreenOf computes.
 */
using TramTangle.Desktop.Audio;
using TramTangle.Desktop.Demo;
using TramTangle.Tests.Engine.Storage;
using TramTangle.Tests.Game.Progression;

namespace TramTangle.Tests.Desktop;

/// <summary>
/// The real program in a real window on a virtual display: it must draw the demo the right way
/// round, lit, with text, save the screenshot after the requested game time and exit cleanly.
/// (One class, so the virtual displays are started one after another.)
/// </summary>
public sealed class DesktopProgramTests
{
    [Theory]
    [InlineData(null, 540, 960)]
    [InlineData("600x800", 600, 800)]
    public void Screenshot_of_the_demo_shows_the_scene_the_right_way_round(string? window, int width, int height)
    {
        // A missing tool fails the test with the install hint; it is not skipped.
        var xvfb = DesktopProgram.RequireOnPath("xvfb-run", "install the xvfb package (apt-get install xvfb) to run the desktop tests.");
        using var folder = new TempFolder();
        var dir = folder.Root;
        var shot = Path.Combine(dir, "shot.png");
        // For xvfb-run, -a picks a free display number and -s passes the screen size to the
        // server. What follows is the command to run. The 1280x1024 screen is large enough for
        // both window sizes tested here.
        List<string> args = ["-a", "-s", "-screen 0 1280x1024x24", "dotnet", DesktopProgram.DllPath(), "--demo",
            "--screenshot", shot, "--after", "1.5", "--data-dir", Path.Combine(dir, "data")];
        // With null the option is left out, so the first case also checks the default size of
        // 540x960.
        if (window != null) args.AddRange(["--window", window]);

        var result = DesktopProgram.Run(xvfb, args, dir);

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Error}");
        Assert.True(File.Exists(shot), $"no screenshot written\n{result.Error}");
        var png = PngImage.Decode(File.ReadAllBytes(shot));
        Assert.Equal((width, height), (png.Width, png.Height));

        var colours = new HashSet<int>();
        for (var y = 0; y < png.Height; y++)
            for (var x = 0; x < png.Width; x++)
            {
                var (r, g, b, _) = png[x, y];
                // Packs the three channels into one number, so (255, 0, 0) becomes 0xFF0000. Alpha
                // is ignored.
                colours.Add(r << 16 | g << 8 | b);
            }
        // Flat fills alone would give few colours; shading across the surfaces is what brings the
        // number up.
        Assert.True(colours.Count >= 500, $"only {colours.Count} distinct colours");

        // Seen from above, the +x marker is right of the centre and the +z marker above it. Their
        // tops face the light: a shape drawn inside out would show its dim underside instead.
        var red = Centroid(png, (r, g, b) => r > 220 && g < 40 && b < 40, out var redCount);
        var blue = Centroid(png, (r, g, b) => b > 220 && r < 40 && g < 40, out var blueCount);
        // Checked before the positions, because a colour with no matching pixel has no centre and
        // the count explains such a failure better.
        Assert.True(redCount > 500 && blueCount > 500, $"marker pixels: red {redCount}, blue {blueCount}");
        var expectedRed = ScreenOf(DemoScene.PlusXPosition, width, height);
        var expectedBlue = ScreenOf(DemoScene.PlusZPosition, width, height);
        // Eight pixels leave room for edges and rounding, yet a mirrored or turned picture would
        // put the marker much further away.
        Assert.True(Distance(red, expectedRed) < 8, $"+x marker at {red}, expected near {expectedRed}");
        Assert.True(Distance(blue, expectedBlue) < 8, $"+z marker at {blue}, expected near {expectedBlue}");

        // Text: the overlay's sample lines sit on a light band below the top bar.
        var ink = CountIn(png, 16, 92, 420, 75, (r, g, b) => Math.Max(r, Math.Max(g, b)) < 90);
        // Dark means that the brightest channel is below 90. The box holds 420 x 75 = 31500
        // pixels, so the text has to darken a little over one in a hundred.
        Assert.True(ink > 400, $"only {ink} dark text pixels in the sample lines");
        // The world label is drawn dark over the light board, centred on its object.
        var (labelX, labelY) = ScreenOf(DemoScene.TitlePosition, width, height);
        // The box of 240 x 30 starts 120 left of and 15 above the computed point, which puts that
        // point in its middle.
        var label = CountIn(png, (int)labelX - 120, (int)labelY - 15, 240, 30, (r, g, b) => Math.Max(r, Math.Max(g, b)) < 90);
        Assert.True(label > 200, $"only {label} dark pixels where the world label should be");
    }

    [Fact]
    public void The_game_starts_on_the_loading_screen_with_its_title_tram_and_filling_bar()
    {
        var xvfb = DesktopProgram.RequireOnPath("xvfb-run", "install the xvfb package (apt-get install xvfb) to run the desktop tests.");
        using var folder = new TempFolder();
        var dir = folder.Root;
        var shot = Path.Combine(dir, "loading.png");
        // Without --demo the game itself starts, and the new data folder means it starts with no
        // save.
        List<string> args = ["-a", "-s", "-screen 0 1280x1024x24", "dotnet", DesktopProgram.DllPath(),
            "--screenshot", shot, "--after", "1.8", "--data-dir", Path.Combine(dir, "data")];

        var result = DesktopProgram.Run(xvfb, args, dir);

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Error}");
        var png = PngImage.Decode(File.ReadAllBytes(shot));
        // No --window is given, so the fixed boxes below are measured for the default window. A
        // change of that default moves them all.
        Assert.Equal((540, 960), (png.Width, png.Height));

        // The sky-blue panel covers the window; not one flat colour: title, tram, bar, version.
        static bool Sky(byte r, byte g, byte b) => Math.Abs(r - 0x3A) < 30 && Math.Abs(g - 0x7B) < 30 && Math.Abs(b - 0xD5) < 30;
        var sky = CountIn(png, 0, 0, 540, 960, Sky);
        // A third of the window is 172800 pixels. The rest is left for the things drawn over the
        // panel and for shades outside the tolerance of 30.
        Assert.True(sky > 540 * 960 / 3, $"only {sky} sky-blue pixels: the loading panel is not showing");
        var white = CountIn(png, 20, 440, 500, 80, (r, g, b) => r > 235 && g > 235 && b > 235);
        Assert.True(white > 1500, $"only {white} white pixels where the title should be");
        var yellow = CountIn(png, 120, 230, 300, 170, (r, g, b) => r > 230 && g > 170 && g < 215 && b < 90);
        // The box has 51000 pixels, so about a tenth of it must be the tram's yellow.
        Assert.True(yellow > 5000, $"only {yellow} yellow pixels where the tram should be");
        // At 1.8 s the bar is between 0.3 and 0.5 along a track from x = 85 to 455 at y = 760.
        var green = CountIn(png, 85, 750, 370, 20, (r, g, b) => g > 190 && r < 160 && b < 140);
        // The middle of the track is (85 + 455) / 2 = 270, and this strip starts just past it at
        // 275. Green here would mean a bar filled beyond (275 - 85) / 370, about 51 percent.
        var greenBeyondHalf = CountIn(png, 275, 750, 180, 20, (r, g, b) => g > 190 && r < 160 && b < 140);
        // 600 pixels equal 30 full columns of the 20-pixel strip. A bar at 0.3 is 111 pixels wide,
        // so this limit is passed even if the bar is thinner than the strip.
        Assert.True(green > 600, $"only {green} bar pixels: the bar has not filled");
        // A few stray pixels are tolerated; a bar that fills too early would bring far more.
        Assert.True(greenBeyondHalf < 50, $"{greenBeyondHalf} bar pixels past one half");
        var version = CountIn(png, 380, 900, 140, 40, (r, g, b) => r > 180 && g > 190 && b > 220);
        Assert.True(version > 15, $"only {version} light pixels where the version label should be");
    }

    [Fact]
    public void From_level_15_on_the_game_opens_on_the_menu_with_its_path_play_button_and_counters()
    {
        var xvfb = DesktopProgram.RequireOnPath("xvfb-run", "install the xvfb package (apt-get install xvfb) to run the desktop tests.");
        using var folder = new TempFolder();
        var dir = folder.Root;
        var data = Path.Combine(dir, "data");
        // Level 15, made very hard by the remote level settings.
        new TramTangle.Engine.Storage.KeyValueStore(data, new TramTangle.Engine.Logging.LogBook())
            .SetInt("SceneSaved", 15);
        // File.WriteAllText creates no folders, so this has to come after the store above has made
        // the data folder. Both the save and the settings must be on disk before the program
        // starts, as it reads them from there.
        File.WriteAllText(Path.Combine(data, TramTangle.Game.Publisher.RemoteConfig.FileName), BuiltInLevels.RemoteConfigWithDifficulty(15, 3));
        var shot = Path.Combine(dir, "menu.png");
        // The wait of 4 seconds lets the loading screen pass, which is still showing at 1.8
        // seconds in the test above.
        List<string> args = ["-a", "-s", "-screen 0 1280x1024x24", "dotnet", DesktopProgram.DllPath(),
            "--screenshot", shot, "--after", "4", "--data-dir", data];

        var result = DesktopProgram.Run(xvfb, args, dir);

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Error}");
        var png = PngImage.Decode(File.ReadAllBytes(shot));
        static bool VeryHardRed(byte r, byte g, byte b) => r > 190 && g < 80 && b < 80;
        // The play button (in the very-hard colour, with its white two-line label) and the current node.
        var button = CountIn(png, 120, 765, 300, 90, VeryHardRed);
        // More than half of the box, 13500 pixels, must be red. The white label takes up part of
        // the remainder.
        Assert.True(button > 300 * 90 / 2, $"only {button} red pixels on the play button");
        var label = CountIn(png, 150, 775, 240, 75, (r, g, b) => r > 235 && g > 235 && b > 235);
        Assert.True(label > 800, $"only {label} white pixels of the button's label");
        // The box runs from x = 230 to 310, centred on the window's middle column at 270.
        var node = CountIn(png, 230, 620, 80, 80, VeryHardRed);
        Assert.True(node > 1500, $"only {node} red pixels on the current level's node");
        // The drifting blue background, the coin counter's gold coin and the heart at the top.
        var blue = CountIn(png, 0, 0, 540, 960, (r, g, b) => b > 180 && r < 110 && g > 90 && g < 160);
        Assert.True(blue > 540 * 960 / 3, $"only {blue} background pixels");
        var gold = CountIn(png, 285, 25, 50, 50, (r, g, b) => r > 200 && g > 150 && b < 90);
        // 500 of the 2500 pixels in the box, a fifth, so the coin may be partly covered or shaded.
        Assert.True(gold > 500, $"only {gold} gold pixels on the coin counter");
        var heart = CountIn(png, 90, 20, 55, 50, (r, g, b) => r > 200 && g < 110 && b < 130);
        Assert.True(heart > 500, $"only {heart} red pixels on the heart counter");
    }

    [Fact]
    public void Closing_the_window_during_a_level_leaves_it_to_be_reported_as_quit_at_the_next_start()
    {
        var xvfb = DesktopProgram.RequireOnPath("xvfb-run", "install the xvfb package (apt-get install xvfb) to run the desktop tests.");
        using var folder = new TempFolder();
        var data = Path.Combine(folder.Root, "data");
        // The data folder does not exist yet, so the game begins at level 1, and the program
        // closes itself after 4 seconds with that level unfinished.
        List<string> args = ["-a", "-s", "-screen 0 1280x1024x24", "dotnet", DesktopProgram.DllPath(), "--quit-after", "4", "--data-dir", data];

        var result = DesktopProgram.Run(xvfb, args, folder.Root);

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Error}");
        Assert.Contains("EVENT -> LV START - Lv. 1, uniq lv. 1", result.Error); // level 1 starts by itself
        // Opened only after the child has exited, to read what it really left on disk.
        var prefs = new TramTangle.Engine.Storage.KeyValueStore(data, new TramTangle.Engine.Logging.LogBook());
        // The fallback is 0, so a key that was never written fails the test just as a wrong value
        // does.
        Assert.Equal(1, prefs.GetInt(TramTangle.Game.Core.GameManager.WasClosedKey, 0));
    }

    [Fact]
    public void A_save_that_is_damaged_at_start_up_is_reported_on_the_console()
    {
        var xvfb = DesktopProgram.RequireOnPath("xvfb-run", "install the xvfb package (apt-get install xvfb) to run the desktop tests.");
        var dir = Directory.CreateTempSubdirectory("tramtangle-desktop-").FullName;
        try
        {
            var data = Directory.CreateDirectory(Path.Combine(dir, "data")).FullName;
            // The text breaks off before the value, so it is not valid JSON and cannot be read as
            // a save.
            File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"SceneSaved\": {\"t\": \"int\", \"v\": ");
            // The damage is reported while starting up, so a tenth of a second of running is
            // enough.
            List<string> args = ["-a", "-s", "-screen 0 1280x1024x24", "dotnet", DesktopProgram.DllPath(),
                "--quit-after", "0.1", "--data-dir", data];

            var result = DesktopProgram.Run(xvfb, args, dir);

            Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Error}");
            // The full path is part of the expected message, so the player can find the file.
            Assert.Contains("[Error] Preferences file " + Path.Combine(data, "prefs.json") + " is damaged", result.Error);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_data_folder_in_use_is_named_and_the_program_exits_without_a_window()
    {
        var xvfb = DesktopProgram.RequireOnPath("xvfb-run", "install the xvfb package (apt-get install xvfb) to run the desktop tests.");
        var dir = Directory.CreateTempSubdirectory("tramtangle-desktop-").FullName;
        try
        {
            var data = Path.Combine(dir, "data");
            // The test process itself holds the folder while the child tries to use it. The using
            // block ends before the finally block deletes the folder, so the lock is released
            // first.
            using (var held = TramTangle.Engine.Storage.DataFolderLock.TryTake(data, out _, out _))
            {
                Assert.NotNull(held);
                List<string> args = ["-a", "-s", "-screen 0 1280x1024x24", "dotnet", DesktopProgram.DllPath(), "--quit-after", "5", "--data-dir", data];

                var result = DesktopProgram.Run(xvfb, args, dir);

                // The lock has an exit code of its own, which tells a folder in use apart from
                // other failed starts.
                Assert.Equal(TramTangle.Engine.Storage.DataFolderLock.InUseExitCode, result.ExitCode);
                Assert.Contains($"The data folder {data} is in use by another Tram Tangle program", result.Error);
                // A program that was refused the folder must not have written a save into it.
                Assert.DoesNotContain("prefs.json", Directory.GetFiles(data).Select(Path.GetFileName));
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_window_resized_to_800x600_lays_the_menu_out_again_whole_and_its_log_reads_plain()
    {
        var xvfb = DesktopProgram.RequireOnPath("xvfb-run", "install the xvfb package (apt-get install xvfb) to run the desktop tests.");
        // The returned path is not needed, because the script finds xdotool by name. The call is
        // here to fail early with the hint.
        DesktopProgram.RequireOnPath("xdotool", "install the xdotool package (apt-get install xdotool) to run the desktop tests.");
        var dir = Directory.CreateTempSubdirectory("tramtangle-desktop-").FullName;
        try
        {
            var data = Path.Combine(dir, "data");
            // A menu level whose play button wears the very-hard red (made very hard by the remote level settings).
            new TramTangle.Engine.Storage.KeyValueStore(data, new TramTangle.Engine.Logging.LogBook())
                .SetInt("SceneSaved", 15);
            File.WriteAllText(Path.Combine(data, TramTangle.Game.Publisher.RemoteConfig.FileName), BuiltInLevels.RemoteConfigWithDifficulty(15, 3));
            var shot = Path.Combine(dir, "resized.png");
            // Opens at the portrait default; as soon as the window exists it is made landscape, long
            // before the menu shows and the screenshot is taken.
            var program = $"dotnet '{DesktopProgram.DllPath()}' --screenshot '{shot}' --after 5 --data-dir '{data}'";
            // The program runs in the background while "search --sync" waits for its window to
            // exist; head keeps one window if several match. The final "wait $!" keeps bash, and
            // with it the virtual display, alive until the program ends, and makes the program's
            // exit code the script's own. Without it the test would judge xdotool's result
            // instead.
            var script = $"{program} & w=$(xdotool search --sync --name '{TramTangle.Desktop.DesktopHost.WindowTitle}' | head -n 1); " +
                         "sleep 0.5; xdotool windowsize \"$w\" 800 600; wait $!";
            List<string> args = ["-a", "-s", "-screen 0 1280x1024x24", "bash", "-c", script];

            var result = DesktopProgram.Run(xvfb, args, dir);

            Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Error}");
            var png = PngImage.Decode(File.ReadAllBytes(shot));
            // The picture has the new size, so the resize reached the drawing and not just the
            // window's frame.
            Assert.Equal((800, 600), (png.Width, png.Height));
            // The whole portrait layout shows at 600 / 1920 pixels a unit, centred: the title's yellow
            // at the top, the play button whole near the bottom, the counters above the title.
            var title = CountIn(png, 290, 65, 220, 40, (r, g, b) => r > 220 && g > 170 && b < 110);
            // The box spans x = 290 to 510, centred on 400, the middle of the 800-pixel window.
            Assert.True(title > 600, $"only {title} yellow pixels where the title should be");
            var button = CountIn(png, 300, 476, 200, 60, (r, g, b) => r > 190 && g < 80 && b < 80);
            // Half of the 200 x 60 box is 6000 pixels, the same share as in the portrait menu
            // test.
            Assert.True(button > 200 * 60 / 2, $"only {button} red pixels on the play button");
            var below = CountIn(png, 300, 550, 200, 50, (r, g, b) => r > 190 && g < 80 && b < 80);
            // Red this far down would mean a button placed too low or drawn too large for the new
            // height.
            Assert.True(below < 100, $"{below} red pixels below the play button's place");
            var gold = CountIn(png, 405, 15, 40, 35, (r, g, b) => r > 200 && g > 150 && b < 90);
            Assert.True(gold > 300, $"only {gold} gold pixels on the coin counter");

            // The refused time service is logged in red in the game's console; the redirected
            // stderr gets the words without the markup.
            Assert.Contains("[Warning] Server time error", result.Error);
            // Checked on the whole error text, so markup in any other logged line fails the test
            // too.
            Assert.DoesNotContain("<color", result.Error);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_window_session_recorded_with_record_replays_headless_to_the_same_events()
    {
        var xvfb = DesktopProgram.RequireOnPath("xvfb-run", "install the xvfb package (apt-get install xvfb) to run the desktop tests.");
        DesktopProgram.RequireOnPath("xdotool", "install the xdotool package (apt-get install xdotool) to run the desktop tests.");
        using var folder = new TempFolder();
        var dir = folder.Root;
        var record = Path.Combine(dir, "session.json");
        // Where level 1's buses stand in a 540x960 window, and where three cells up puts them.
        var level = TramTangle.Game.Levels.LevelFile.LoadFromContent(TramTangle.Game.Simulation.ShippedLevels.ContentRoot, 1).Template!;
        // Builds the piece of shell script that drags one bus. The positions come from opening the
        // same level in a simulator inside the test process, so they follow the level's data and
        // are not fixed pixels. Each call opens a fresh simulator, so both buses are measured
        // where they stand at the start of the level.
        string Drag(string vehicle, double hold)
        {
            using var host = TramTangle.Game.Simulation.LevelSimulator.Open(level);
            // The two using declarations end in reverse order, so this scope closes before the
            // host is disposed.
            using var _ = host.Enter();
            // Single throws when no bus, or more than one, has the name, so a changed level fails
            // here and not as a drag that misses.
            var body = host.Context.Scenes.FindObjectsOfType<TramTangle.Game.Board.MoveItem>().Single(m => m.Name == vehicle).Transform.Position;
            var from = host.WorldToScreen(body);
            // The simulator counts y from the bottom and xdotool from the top, hence 960 - y
            // below: a point at y = 300 is clicked at 660. xdotool moves in screen coordinates, so
            // the window must sit in the screen's top left corner. The invariant culture keeps the
            // hold written as 0.3, never 0,3, which sleep might refuse.
            var to = host.WorldToScreen(body + new System.Numerics.Vector3(0, 0, 3));
            // Pressed, moved at once (as a quick hand does), held at the stop while boarding begins, let go.
            return $"xdotool mousemove {from.X:0} {960 - from.Y:0} sleep 0.1 mousedown 1 sleep 0.1 mousemove {to.X:0} {960 - to.Y:0} " +
                   $"sleep {hold.ToString(System.Globalization.CultureInfo.InvariantCulture)} mouseup 1; ";
        }
        var program = $"dotnet '{DesktopProgram.DllPath()}' --record '{record}' --seed 77 --quit-after 14 --data-dir '{Path.Combine(dir, "data")}'";
        // The sleeps add up to 5 + 0.5 + 2 + 1.7 = 9.2 seconds after the window appears, which
        // leaves over four of the 14 seconds for the last passengers to board and the level to be
        // won. Longer holds need a longer --quit-after.
        var script = $"{program} & xdotool search --sync --name '{TramTangle.Desktop.DesktopHost.WindowTitle}' > /dev/null; " +
                     $"sleep 5; {Drag("v1", 0.3)} sleep 2; {Drag("v2", 1.5)} wait $!";

        var result = DesktopProgram.Run(xvfb, ["-a", "-s", "-screen 0 1280x1024x24", "bash", "-c", script], dir);

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Error}");
        Assert.True(File.Exists(record), "no recording written\n" + result.Error);
        var text = File.ReadAllText(record);
        var saved = System.Text.Json.Nodes.JsonNode.Parse(text)!;
        // The level and the seed are stored with the events, as a replay has to start from the
        // same ones.
        Assert.Equal((1, 77), ((int)saved["level"]!, (int)saved["seed"]!));
        var recorded = TramTangle.Tests.Game.Simulation.SessionRecordingTests.RecordedEvents(saved);
        // The comparison below needs this line, because Split cuts the lists at the win.
        Assert.True(recorded.Contains("{\"event\":\"win\"}"), text);

        // Plays the recording in the test process, with no window or display.
        var (replayed, outcome) = TramTangle.Tests.Game.Simulation.SessionRecordingTests.Replay(record, 1);
        Assert.Equal("win", outcome);
        // The first bus is let go while its passengers board, the second is held until the level is won.
        // Frames in a window vary in length and the replay's are 1/60 s: a boarding and a let-go close
        // together may swap. Each kind of line keeps its own order, every field the same, up to the
        // win (after it the simulator lets go of the bus the player still held).
        static (List<string> Boardings, List<string> Others) Split(List<string> lines)
        {
            // The + 1 keeps the win line itself. Without a win IndexOf gives -1, so nothing would
            // be taken and both lists would be empty.
            var played = lines.Take(lines.IndexOf("{\"event\":\"win\"}") + 1).ToList();
            return (played.Where(l => l.Contains("\"boarded\"")).ToList(), played.Where(l => !l.Contains("\"boarded\"")).ToList());
        }
        var (recordedBoardings, recordedRest) = Split(recorded);
        var (replayedBoardings, replayedRest) = Split(replayed);
        // A fixed count keeps two empty lists from passing as equal: two buses with four
        // passengers each.
        Assert.Equal(8, recordedBoardings.Count);
        Assert.Equal(recordedBoardings, replayedBoardings);
        // These lists hold the remaining lines, ending with the win, so a lost or additional move
        // shows up here.
        Assert.Equal(recordedRest, replayedRest);
    }

    /// <summary>Window pixel (top-left origin) of a world point under the demo's camera straight above the origin.</summary>
    private static (double X, double Y) ScreenOf(System.Numerics.Vector3 world, int width, int height)
    {
        // CameraSize is half the visible height in world units. With a size of 10 and a height of
        // 960, a unit is 960 / 20 = 48 pixels, so in a 540-pixel window a point at x = 2 lands at
        // 270 + 96 = 366. The width only moves the centre and does not change the scale. World z
        // grows upwards and pixel rows downwards, so z is subtracted.
        var pixelsPerUnit = height / (2.0 * DemoScene.CameraSize);
        return (width / 2.0 + world.X * pixelsPerUnit, height / 2.0 - world.Z * pixelsPerUnit);
    }

    /// <summary>
    /// A centroid without pixels is NaN, and so is its distance. A test such as "&lt; 8" is then
    /// false, so it cannot pass by accident.
    /// </summary>
    private static double Distance((double X, double Y) a, (double X, double Y) b) => Math.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));

    [Fact]
    public void Audio_check_holds_resumes_and_stops_a_tone()
    {
        using var folder = new TempFolder();
        var dir = folder.Root;
        var env = new Dictionary<string, string>();
        const string systemAlsa = "/usr/share/alsa/alsa.conf";
        // Decides which result the test expects. Without this file no sound device is set up, and
        // the check must answer with its no-device line.
        var haveAlsa = File.Exists(systemAlsa);
        if (haveAlsa)
        {
            // A sink that accepts sound and plays it nowhere, so the device opens on any machine.
            var conf = Path.Combine(dir, "asound.conf");
            // The first line includes the system's own configuration, and the second then replaces
            // its default device. Doubled braces in an interpolated string are written out as
            // single ones.
            File.WriteAllText(conf, $"<{systemAlsa}>\npcm.!default {{ type null }}\n");
            env["ALSA_CONFIG_PATH"] = conf;
        }

        // Runs dotnet directly, without a virtual display, as the audio check is meant to work
        // without a window.
        var result = DesktopProgram.Run("dotnet", [DesktopProgram.DllPath(), "--audio-check"], dir, env);

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Output}\n{result.Error}");
        // Picks out the result line in case other text is printed around it. Trim removes a
        // carriage return, which would spoil the exact comparison below.
        var line = result.Output.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.StartsWith("audio:"));
        Assert.NotNull(line);
        if (haveAlsa)
            Assert.Equal("audio: ready loaded=True heldWhilePaused=True playsWhenResumed=True stopped=True rejectsBadWav=True ignoresUnknown=True", line);
        else
            Assert.Equal(AudioCheck.NoDevice, line);
    }

    [Theory]
    [InlineData("pcm.!default { type null }", "Sound device ready (opened in ")]
    [InlineData("pcm.!default { type hw card 99 }", "[Warning] Sound is off: no sound device was found (looked for ")]
    public void The_window_opens_the_sound_device_beside_its_first_frames_and_says_once_how_it_went(string device, string line)
    {
        const string systemAlsa = "/usr/share/alsa/alsa.conf";
        if (!File.Exists(systemAlsa)) return; // the device is chosen through ALSA's configuration
        var xvfb = DesktopProgram.RequireOnPath("xvfb-run", "install the xvfb package (apt-get install xvfb) to run the desktop tests.");
        using var folder = new TempFolder();
        var dir = folder.Root;
        var conf = Path.Combine(dir, "asound.conf");
        // The braces of the device text come in through a value, so unlike those in a literal they
        // are not doubled in the cases above.
        File.WriteAllText(conf, $"<{systemAlsa}>\n{device}\n");
        List<string> args = ["-a", "-s", "-screen 0 1280x1024x24", "dotnet", DesktopProgram.DllPath(),
            "--quit-after", "1", "--data-dir", Path.Combine(dir, "data")];

        var result = DesktopProgram.Run(xvfb, args, dir, new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = conf });

        // Holds for both cases: a missing sound device is a warning and does not stop the program.
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Error}");
        // The streams are joined so that the checks for unwanted text cover both of them.
        var console = result.Output + result.Error;
        // Counts lines with either message, so one start reporting success and failure, or
        // repeating itself, fails.
        Assert.Single(console.Split('\n'), l => l.Contains("Sound device ready") || l.Contains("Sound is off"));
        Assert.Contains(line, console);
        // Neither the sound library's configuration errors nor Raylib's own warning reach the console.
        Assert.DoesNotContain("ALSA lib", console);
        Assert.DoesNotContain("AUDIO:", console);
    }

    [Fact]
    public void Playing_the_first_level_with_a_sound_device_logs_its_sounds_as_they_start()
    {
        const string systemAlsa = "/usr/share/alsa/alsa.conf";
        if (!File.Exists(systemAlsa)) return; // the null device is set up through ALSA's configuration
        var xvfb = DesktopProgram.RequireOnPath("xvfb-run", "install the xvfb package (apt-get install xvfb) to run the desktop tests.");
        DesktopProgram.RequireOnPath("xdotool", "install the xdotool package (apt-get install xdotool) to run the desktop tests.");
        using var folder = new TempFolder();
        var dir = folder.Root;
        var conf = Path.Combine(dir, "asound.conf");
        File.WriteAllText(conf, $"<{systemAlsa}>\npcm.!default {{ type null }}\n");
        // Level 1: the red and the blue bus are each dragged up the board to their stops.
        var program = $"dotnet '{DesktopProgram.DllPath()}' --log-sounds --quit-after 12 --data-dir '{Path.Combine(dir, "data")}'";
        // 233 and 307 are the columns of the two buses in the default window. Each drag goes from
        // y = 640 to 320 through points between, with short pauses so that the game sees the bus
        // move along and not jump. A drag sleeps 2 seconds in all, so with the 4 at the start the
        // script uses about 8 of the 12 seconds. Moving the buses in the level means changing
        // these numbers.
        var drags = string.Join(" ", new[] { 233, 307 }.Select(x =>
            $"xdotool mousemove {x} 640 sleep 0.1 mousedown 1 sleep 0.1 mousemove {x} 560 sleep 0.1 mousemove {x} 380 " +
            $"sleep 0.1 mousemove {x} 320 sleep 0.1 mouseup 1 sleep 1.5;"));
        var script = $"{program} & xdotool search --sync --name '{TramTangle.Desktop.DesktopHost.WindowTitle}' > /dev/null; " +
                     $"sleep 4; {drags} wait $!";
        List<string> args = ["-a", "-s", "-screen 0 1280x1024x24", "bash", "-c", script];

        var result = DesktopProgram.Run(xvfb, args, dir, new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = conf });

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Error}");
        // The lines stay in the order they were logged, which the checks by position below depend
        // on.
        var sounds = result.Error.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("Sound: ")).ToList();
        // The pitch rises by 0.05 with each of the four passengers who board a bus.
        var boarding = string.Join("|", new[] { "1", "1.05", "1.1", "1.15" }.Select(p => $"Sound: itemSound volume 0.8 pitch {p}"));
        // Thirteen is the sum of the checks below: two times four boardings, two take-offs, two
        // completed buses and one win. A sound played twice or left out changes the total.
        Assert.True(sounds.Count == 13, $"{sounds.Count} sounds:\n{result.Error}");
        Assert.Equal(boarding, string.Join("|", sounds.Take(4)));
        // The second bus's boardings start at index 6, so exactly two other sounds come after the
        // first four. The pitch begins at 1 again for the new bus.
        Assert.Equal(boarding, string.Join("|", sounds.Skip(6).Take(4)));
        Assert.Equal(2, sounds.Count(l => l == "Sound: takeOffSound volume 0.8 pitch 1.2"));
        Assert.Equal(2, sounds.Count(l => l == "Sound: collectorCompletedSound volume 1 pitch 1"));
        Assert.Contains("Sound: winSound volume 1 pitch 1", sounds);
        Assert.Contains("Sound device ready (opened in ", result.Error);
    }

    /// <summary>
    /// Averages the positions of the matching pixels over the whole picture, so pixels at x = 10
    /// and x = 20 give 15. Matching pixels anywhere else pull the result away, which is why the
    /// callers use narrow colour limits.
    /// </summary>
    private static (double X, double Y) Centroid(PngImage png, Func<byte, byte, byte, bool> match, out int count)
    {
        double sx = 0, sy = 0;
        count = 0;
        for (var y = 0; y < png.Height; y++)
            for (var x = 0; x < png.Width; x++)
            {
                var (r, g, b, _) = png[x, y];
                if (!match(r, g, b)) continue;
                sx += x;
                sy += y;
                count++;
            }
        // With no match the division would be 0 / 0; NaN is returned openly, and count tells the
        // caller why.
        return count == 0 ? (double.NaN, double.NaN) : (sx / count, sy / count);
    }

    [Theory]
    [InlineData("none")]
    [InlineData("damaged")]
    public void A_start_leaves_its_compilation_record_in_the_data_folder_and_a_damaged_one_only_means_compiling_as_usual(string before)
    {
        var xvfb = DesktopProgram.RequireOnPath("xvfb-run", "install the xvfb package (apt-get install xvfb) to run the desktop tests.");
        using var folder = new TempFolder();
        var data = Path.Combine(folder.Root, "data");
        var record = Path.Combine(data, TramTangle.Desktop.StartUpJitProfile.FileName);
        // In the "none" case not even the data folder exists, so the program has to create it.
        if (before == "damaged")
        {
            Directory.CreateDirectory(data);
            File.WriteAllBytes(record, [0x4D, 0x43, 0x4A, 0x00, 0xFF, 0x13, 0x37, 0x00, 0x01]);
        }
        var shot = Path.Combine(folder.Root, "shot.png");
        List<string> args = ["-a", "-s", "-screen 0 1280x1024x24", "dotnet", DesktopProgram.DllPath(),
            "--screenshot", shot, "--after", "1", "--data-dir", data];

        var result = DesktopProgram.Run(xvfb, args, folder.Root);

        // The damaged record must not stop the start, nor change the exit code.
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Error}");
        Assert.True(File.Exists(shot));
        // The damaged file has nine bytes, so a length above 1000 shows in that case that it was
        // replaced and not just left in place. If no file exists, Length throws and the test fails
        // as well.
        Assert.True(new FileInfo(record).Length > 1000, "no record of the start's compiled methods was written");
    }

    /// <summary>
    /// Counts matching pixels in a box given by its top left corner and size; the right and bottom
    /// edges are not included. The box is clipped to the picture, so x0 = -10 with w = 30 scans
    /// columns 0 to 19, and a box wholly outside gives 0. That matters for boxes placed by computed
    /// positions, such as the world label's.
    /// </summary>
    private static int CountIn(PngImage png, int x0, int y0, int w, int h, Func<byte, byte, byte, bool> match)
    {
        var n = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(png.Height, y0 + h); y++)
            for (var x = Math.Max(0, x0); x < Math.Min(png.Width, x0 + w); x++)
            {
                var (r, g, b, _) = png[x, y];
                if (match(r, g, b)) n++;
            }
        return n;
    }
}
