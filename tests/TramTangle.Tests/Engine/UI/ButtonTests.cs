/*
 * Drives a Button with simulated pointer input and checks when its OnClick listeners run and how
 * its image is tinted. Setup builds one canvas with one button and two logging listeners, and the
 * tests then move the pointer between a point on the button and one off it. Steps between pointer
 * calls let the engine see each position in a frame of its own.
 */
using System.Numerics;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.UI;
using static TramTangle.Tests.Engine.UI.UiTestKit;

namespace TramTangle.Tests.Engine.UI;

public class ButtonTests
{
    /// <summary>
    /// Needs an entered host, because MakeCanvas takes none. The two listeners write different
    /// words, so the log shows both the order of calls and the number of clicks: a count of 2 is
    /// one click.
    /// </summary>
    private static (Button button, Image image, List<string> log) Setup(HeadlessHost host)
    {
        var canvas = MakeCanvas();
        var image = Box(canvas.Transform, "Play", 100, 100, 300, 200, new Color(0.2f, 0.6f, 1f));
        var button = image.GameObject.AddComponent<Button>();
        var log = new List<string>();
        button.OnClick.AddListener(() => log.Add("first"));
        button.OnClick.AddListener(() => log.Add("second"));
        host.Step();
        return (button, image, log);
    }

    /// <summary>
    /// The button spans 100 to 400 across and 100 to 300 up in canvas units, so (200, 200) is on it
    /// and (700, 700) is clear of it.
    /// </summary>
    private static readonly Vector2 Inside = Screen(200, 200);
    private static readonly Vector2 Outside = Screen(700, 700);

    [Fact]
    public void Press_and_release_over_the_button_clicks_once_calling_listeners_in_order()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var entered = host.Enter();
        var (_, _, log) = Setup(host);
        host.Click(Inside);
        host.Step(3);
        Assert.Equal(new[] { "first", "second" }, log);
    }

    [Fact]
    public void Moving_off_before_release_or_pressing_elsewhere_is_not_a_click()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var entered = host.Enter();
        var (_, _, log) = Setup(host);
        host.PointerDown(Inside);
        host.Step();
        host.PointerMove(Outside);
        host.Step();
        host.PointerUp();
        host.Step();

        host.PointerDown(Outside);
        host.Step();
        host.PointerMove(Inside);
        host.Step();
        host.PointerUp();
        host.Step();
        Assert.Empty(log);

        // Moving off and back on before letting go still counts.
        host.PointerDown(Inside);
        host.Step();
        host.PointerMove(Outside);
        host.Step();
        host.PointerMove(Inside);
        host.Step();
        host.PointerUp();
        host.Step();
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void Not_interactable_buttons_and_locked_groups_do_not_click()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var entered = host.Enter();
        var (button, _, log) = Setup(host);
        button.Interactable = false;
        host.Click(Inside);
        Assert.Empty(log);

        button.Interactable = true;
        // The group sits on the button's own object, so this also shows that a group governs the
        // object carrying it, not just children.
        var group = button.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        host.Click(Inside);
        Assert.Empty(log);

        group.Interactable = true;
        host.Click(Inside);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void Switching_input_off_mid_press_cancels_the_click()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var entered = host.Enter();
        var (button, _, log) = Setup(host);
        host.PointerDown(Inside);
        host.Step();
        Assert.True(button.IsPressed);
        host.Context.Input.Enabled = false;
        host.Step();
        // Input is back on before the release, so a missing click has to come from the press
        // having been dropped in the frame without input.
        host.Context.Input.Enabled = true;
        host.PointerUp();
        host.Step(2);
        Assert.False(button.IsPressed);
        Assert.Empty(log);
    }

    [Fact]
    public void Listeners_can_be_removed()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var entered = host.Enter();
        var (button, _, log) = Setup(host);
        var count = 0;
        void Count() => count++;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(Count);
        button.OnClick.AddListener(Count);
        // Each conversion of Count to a delegate compares equal, as target and method match, so
        // this removes one of the two registrations and leaves one call per click.
        button.OnClick.RemoveListener(Count);
        host.Click(Inside);
        Assert.Equal(1, count);
        Assert.Empty(log);
    }

    [Fact]
    public void Target_graphic_is_darker_while_pressed_and_greyer_when_not_interactable()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var entered = host.Enter();
        var (button, image, _) = Setup(host);
        var ui = host.Context.Ui;
        // Rebuilds the commands on each call, so a state change shows without a Step. Single also
        // fails if the button yields more than one shape.
        Color Drawn() => Draw(ui).Single(c => c.Kind == UiDrawKind.Shape).Color;

        var normal = Drawn();
        Assert.Equal(image.Color, normal);

        host.PointerDown(Inside);
        host.Step();
        var pressed = Drawn();
        Assert.True(pressed.R < normal.R && pressed.G < normal.G && pressed.B < normal.B);

        host.PointerMove(Outside); // still held, but no longer over it
        host.Step();
        Assert.Equal(normal, Drawn());
        host.PointerUp();
        host.Step();
        Assert.Equal(normal, Drawn());

        button.Interactable = false;
        var disabled = Drawn();
        // Distance between the strongest and weakest channel, zero for pure grey. The normal
        // colour gives 1 - 0.2 = 0.8, so the disabled one must stay under 0.4.
        static float Spread(Color c) => MathF.Max(c.R, MathF.Max(c.G, c.B)) - MathF.Min(c.R, MathF.Min(c.G, c.B));
        Assert.True(Spread(disabled) < Spread(normal) * 0.5f, $"disabled {disabled} should be greyer than {normal}");
        Assert.Equal(new Color(0.2f, 0.6f, 1f), image.Color); // own colour untouched
    }
}
