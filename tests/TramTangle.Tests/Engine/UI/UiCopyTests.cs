/*
 * Checks that objects instantiated from a template do not share state with it or with each other.
 * One template row with an image, a button and a label is copied twice onto a canvas, and the
 * copies are then clicked, pressed and edited one at a time. After each action the test looks at
 * both copies, since shared state would show up in the one that was not touched.
 */
using System.Numerics;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;
using static TramTangle.Tests.Engine.UI.UiTestKit;

namespace TramTangle.Tests.Engine.UI;

public class UiCopyTests
{
    [Fact]
    public void Copies_of_a_template_row_have_their_own_listeners_tint_and_text()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var entered = host.Enter();
        var canvas = MakeCanvas();
        var template = GameObject.CreateTemplate("Row");
        var rt = template.AddComponent<RectTransform>();
        rt.SetAnchors(Vector2.Zero, Vector2.Zero);
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(200, 100);
        template.AddComponent<Image>().Color = new Color(0.8f, 0.8f, 0.8f);
        var clicks = new List<string>();
        // This listener must not come along to the copies. If it did, "template" would appear
        // among the recorded clicks.
        template.AddComponent<Button>().OnClick.AddListener(() => clicks.Add("template"));
        var label = new GameObject("Label", template.Transform);
        label.AddComponent<RectTransform>().Fill();
        var templateText = label.AddComponent<Text>();
        templateText.Value = "Row";
        // If a copy kept a reference to this cached layout, changing one label's text could show
        // up in another.
        _ = templateText.Layout; // the template has a cached layout when it is copied

        var a = Objects.Instantiate(template, canvas.Transform);
        var b = Objects.Instantiate(template, canvas.Transform);
        // Places the second copy at canvas y 200..300, clear of the first at 0..100, so each click
        // below can reach just one of them.
        b.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, 200);
        a.GetComponent<Button>()!.OnClick.AddListener(() => clicks.Add("a"));
        b.GetComponent<Button>()!.OnClick.AddListener(() => clicks.Add("b"));
        host.Step();

        host.Click(Screen(50, 50));
        host.Click(Screen(50, 250));
        Assert.Equal(new[] { "a", "b" }, clicks);

        // Pressing one copy tints only its own image.
        host.PointerDown(Screen(50, 50));
        host.Step();
        // Keeps the image shapes and leaves out the label text. The first copy was instantiated
        // first and is drawn first, so index 0 is the pressed one.
        var shapes = Draw(host.Context.Ui).Where(c => c.Kind == UiDrawKind.Shape).Select(c => c.Color.R).ToList();
        // The pressed tint must darken the red channel by more than 0.1, while the other copy
        // keeps exactly the template's 0.8.
        Assert.True(shapes[0] < 0.8f - 0.1f);
        Assert.Equal(0.8f, shapes[1], 3);
        host.PointerUp();
        host.Step();

        var aText = a.GetComponentInChildren<Text>()!;
        var bText = b.GetComponentInChildren<Text>()!;
        // Edits one label after both copies exist. The other must still lay out the template's
        // "Row", from a layout object of its own.
        bText.Value = "Other";
        Assert.NotSame(aText.Layout, bText.Layout);
        Assert.Equal("Row", aText.Layout.Runs.Single().Text);
        Assert.Equal("Other", bText.Layout.Runs.Single().Text);
    }
}
