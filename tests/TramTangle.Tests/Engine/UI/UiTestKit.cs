using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;

namespace TramTangle.Tests.Engine.UI;

/// <summary>Builds small canvases for tests. The headless screen is 540 x 960, so one canvas unit
/// is half a pixel and canvas point (x, y) is screen point (x / 2, y / 2).</summary>
internal static class UiTestKit
{
    public static Canvas MakeCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    public static RectTransform Element(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = anchoredPosition;
        rt.SizeDelta = sizeDelta;
        return rt;
    }

    /// <summary>An image whose bottom-left corner sits at (x, y) of its parent's rect, in canvas units.</summary>
    public static Image Box(Transform parent, string name, float x, float y, float w, float h, Color? color = null)
    {
        var rt = Element(parent, name, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color ?? Color.White;
        return image;
    }

    /// <summary>Screen pixels of a canvas point on the default 540 x 960 screen.</summary>
    public static Vector2 Screen(float canvasX, float canvasY) => new(canvasX / 2, canvasY / 2);

    public static List<UiDrawCommand> Draw(UiSystem ui)
    {
        var list = new List<UiDrawCommand>();
        ui.BuildDrawList(list);
        return list;
    }

    public static void AssertRect(RectangleF expected, RectangleF actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < tolerance &&
                    MathF.Abs(expected.Y - actual.Y) < tolerance &&
                    MathF.Abs(expected.Width - actual.Width) < tolerance &&
                    MathF.Abs(expected.Height - actual.Height) < tolerance,
            $"expected {expected}, got {actual}");
    }
}
