using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;

namespace TramTangle.Game.UI;

/// <summary>
/// Small helpers for placing interface elements in code, the way a designer would in a scene:
/// an object with a rect, anchored in its parent, optionally with a picture or a text.
/// </summary>
public static class UiBuild
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>A screen-space canvas at the root of the scene. The portrait reference layout shows
    /// whole in a window of any shape; the canvas widens (or heightens) to fill the rest, where
    /// edge-anchored parts go.</summary>
    public static Canvas Canvas(string name, int sortingOrder)
    {
        var go = new GameObject(name);
        go.Layer = 5;
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        canvas.ScreenMatchMode = CanvasScreenMatchMode.Expand;
        RectTransform.Of(go);
        return canvas;
    }

    /// <summary>An element under parent, anchored at anchor, of the given size and position.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        var rt = RectTransform.Of(go);
        rt.SetAnchors(anchor, anchor);
        rt.Pivot = Center;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>An element stretched over its whole parent.</summary>
    public static RectTransform Stretch(Transform parent, string name, float inset = 0)
    {
        var go = new GameObject(name, parent);
        var rt = RectTransform.Of(go);
        rt.Fill(inset);
        return rt;
    }

    public static Image Image(RectTransform rt, Color color, ImageShape shape = ImageShape.Rectangle, float cornerRadius = 24f)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        image.Shape = shape;
        image.CornerRadius = cornerRadius;
        return image;
    }

    public static Text Text(RectTransform rt, string value, float fontSize, Color color,
        TextAlignment alignment = TextAlignment.MiddleCenter, bool bold = false)
    {
        var text = rt.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        text.Bold = bold;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A rounded button of the given size and colour with a bold label; returns the label.
    /// The light yellow takes dark ink, every other colour white.</summary>
    public static Text TextButton(Transform parent, string name, Vector2 position, Vector2 size, Color color,
        string label, Action onClick)
    {
        var rt = Rect(parent, name, Center, position, size);
        var image = Image(rt, color, ImageShape.RoundedRectangle, 40);
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        var ink = color == Palette.TramYellow ? Palette.Wheel : Palette.TextLight;
        return Text(Stretch(rt.Transform, "Label"), label, 44, ink, bold: true);
    }
}
