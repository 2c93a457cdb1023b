/*
 * Checks how the Escape key travels to components that implement IBackHandler, driving a headless
 * engine frame by frame. A test creates a host, enters it, builds canvases and handlers, presses
 * keys and then reads either a shared list of handler names or the host's log. The scene must be
 * built after host.Enter(), since MakeCanvas receives no host and has to find the entered one.
 */
using System.Numerics;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Input;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;
using static TramTangle.Tests.Engine.UI.UiTestKit;

namespace TramTangle.Tests.Engine.UI;

public class BackKeyTests
{
    private sealed class Back : Component, IBackHandler
    {
        /// <summary>
        /// Returning true ends the search; false lets the next handler down be asked.
        /// </summary>
        public bool takes = true;
        /// <summary>
        /// Shared by the handlers of one test, so its order is the order of the calls. It stays
        /// null until Handler assigns it, so OnBack can't run before that.
        /// </summary>
        public List<string> calls = null!;

        public bool OnBack()
        {
            calls.Add(Name);
            return takes;
        }
    }

    private static Back Handler(Transform parent, string name, List<string> calls, bool takes = true)
    {
        var rt = Element(parent, name, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var back = rt.GameObject.AddComponent<Back>();
        back.calls = calls;
        back.takes = takes;
        return back;
    }

    [Fact]
    public void Escape_goes_to_the_topmost_showing_handler_and_on_down_while_handlers_pass_it()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var calls = new List<string>();
        var low = MakeCanvas("Low", 0);
        var high = MakeCanvas("High", 10);
        var menu = Handler(low.Transform, "Menu", calls);
        var card = Handler(menu.Transform, "Card", calls, takes: false); // a child is drawn over its parent
        var popup = Handler(low.Transform, "Popup", calls);             // a later sibling over an earlier one
        var ad = Handler(high.Transform, "Ad", calls);                   // a higher canvas over both
        host.Step();

        host.PressKey(Key.Escape);
        Assert.Equal(["Ad"], calls);

        calls.Clear();
        ad.GameObject.SetActive(false);
        host.PressKey(Key.Escape);
        Assert.Equal(["Popup"], calls);

        calls.Clear();
        // Only the component is switched off here, its object stays active. Card is then asked
        // first, returns false, and Menu takes the key.
        popup.Enabled = false;
        host.PressKey(Key.Escape);
        Assert.Equal(["Card", "Menu"], calls);

        calls.Clear();
        // Card is Menu's child, so deactivating Menu silences both and nobody is left to take the
        // key.
        menu.GameObject.SetActive(false);
        host.PressKey(Key.Escape);
        Assert.Empty(calls);
        Assert.False(host.Context.Ui.Back());
    }

    [Fact]
    public void Holding_escape_is_one_press_and_other_keys_are_not_back()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var calls = new List<string>();
        Handler(MakeCanvas().Transform, "Menu", calls);
        host.Context.Input.SetKey(Key.Escape, true);
        // Thirty frames with the key down must add one name, not thirty.
        host.Step(30);
        host.Context.Input.SetKey(Key.Escape, false);
        host.PressKey(Key.Enter);
        host.PressKey(Key.Backspace);
        Assert.Equal(["Menu"], calls);
    }

    [Fact]
    public void A_key_pressed_and_released_between_two_frames_still_counts_once()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var calls = new List<string>();
        Handler(MakeCanvas().Transform, "Menu", calls);
        host.Context.Input.SetKey(Key.Escape, true);
        // Both changes land before any frame runs, so reading only the final key state would miss
        // the press.
        host.Context.Input.SetKey(Key.Escape, false);
        host.Step();
        Assert.Equal(["Menu"], calls);
        host.Step();
        Assert.False(host.Context.Input.GetKey(Key.Escape));
        host.Step(5);
        Assert.Equal(["Menu"], calls);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_frame_goes_on()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var go = new GameObject("Broken", MakeCanvas().Transform);
        go.AddComponent<Throws>();
        // Announced before the press, because PressKey already runs the frame that logs the error.
        host.ExpectError("Broken");
        host.PressKey(Key.Escape);
        Assert.Contains(host.Context.Log.Lines, l => l.Text.Contains("Broken") && l.Text.Contains("back"));
        host.Step();
    }

    private sealed class Throws : Component, IBackHandler
    {
        public bool OnBack() => throw new InvalidOperationException("no way back");
    }
}
