/*
 * Lays out and draws one content line from parts that may each be missing. TWIAPItemUI sets the
 * glow, shine, text and icon and then calls Arrange, which fixes every size and position for the
 * space given. The icon is remembered as a drawing function, so Redraw can draw it again whenever
 * the picture or the size changes.
 */
using System.Numerics;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;

namespace TramTangle.Game.Monetisation;

/// <summary>One content line of a store entry: an icon (with an optional glow and shine) and its text.</summary>
public sealed class TWIAPItemContent : Component
{
    public GameObject? radial;
    public GameObject? shine;
    /// <summary>Where the icon is drawn; its children are the icon's pieces.</summary>
    public RectTransform? myImage;
    public Text? myText;

    private StoreIcon? icon;

    public void SetShine(bool on) => shine?.SetActive(on);
    public void SetRadial(bool on) => radial?.SetActive(on);
    public void SetText(string text)
    {
        if (myText != null) myText.Value = text;
    }

    public void SetImage(StoreIcon? picture)
    {
        icon = picture;
        Redraw();
    }

    /// <summary>Sizes the line: a square icon at its left, the text in the rest.</summary>
    public void Arrange(Vector2 size)
    {
        var rt = RectTransform.Of(GameObject);
        rt.SizeDelta = size;
        // For a line of 300 by 100 the side is 90. The icon then spans x 6 to 96, and the text is
        // 186 wide, centred at 201, so it spans 108 to 294. The cap of 170 takes over above a
        // height of about 189.
        var side = MathF.Min(size.Y * 0.9f, 170f);
        foreach (var part in new[] { myImage, Rt(radial), Rt(shine) })
        {
            if (part == null) continue;
            part.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
            part.AnchoredPosition = new Vector2(side / 2 + 6, 0);
        }
        if (myImage != null) myImage.SizeDelta = new Vector2(side, side);
        if (Rt(radial) is { } r) r.SizeDelta = new Vector2(side * 1.35f, side * 1.35f);
        if (Rt(shine) is { } s)
        {
            s.SizeDelta = new Vector2(side * 0.3f, side * 0.3f);
            // Replaces the centred position given in the loop above, moving the shine to the
            // icon's upper right.
            s.AnchoredPosition = new Vector2(side * 0.9f, side * 0.32f);
        }
        if (myText != null)
        {
            var t = RectTransform.Of(myText.GameObject);
            t.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
            // The floor of 10 keeps the width positive when the line is narrower than the icon and
            // its margins.
            var width = MathF.Max(10, size.X - side - 24);
            t.SizeDelta = new Vector2(width, size.Y * 0.8f);
            t.AnchoredPosition = new Vector2(side + 18 + width / 2, 0);
            myText.FontSize = MathF.Min(58, size.Y * 0.7f);
        }
        // The icon is drawn for the width of myImage, which has just changed, so the pieces drawn
        // by SetImage no longer fit.
        Redraw();
    }

    private void Redraw()
    {
        if (myImage == null) return;
        // Works on a copy because destroying a child may change the collection being walked. With
        // no icon set, the old pieces go and the place stays empty.
        foreach (var child in myImage.Transform.Children.ToArray()) Objects.Destroy(child.GameObject);
        icon?.Invoke(myImage.Transform, myImage.SizeDelta.X);
    }

    private static RectTransform? Rt(GameObject? go) => go == null ? null : RectTransform.Of(go);
}
