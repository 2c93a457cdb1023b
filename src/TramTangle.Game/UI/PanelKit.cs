using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;

namespace TramTangle.Game.UI;

/// <summary>
/// The building blocks shared by the HUD and the pop-ups: chunky buttons with a darker lower
/// edge, cards with a title ribbon over a dim backdrop that swallows presses, and labels.
/// </summary>
public static class PanelKit
{
    /// <summary>How far the darker edge shows below a button face, in canvas units.</summary>
    public const float EdgeDepth = 14f;

    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>A rounded button whose face sits on a darker copy shifted down, so it reads as raised.</summary>
    public static PanelButton Button(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Color face, Color edge, Action onClick, float cornerRadius = 44f)
    {
        var root = UiBuild.Rect(parent, name, anchor, position, size);
        var edgeRect = UiBuild.Rect(root.Transform, "Edge", UiBuild.Center, new Vector2(0, -EdgeDepth), size);
        UiBuild.Image(edgeRect, edge, Shape(size), cornerRadius);
        var faceRect = UiBuild.Stretch(root.Transform, "Face");
        var faceImage = UiBuild.Image(faceRect, face, Shape(size), cornerRadius);
        // A soft highlight along the top makes the face look rounded, like a toy.
        var shine = UiBuild.Rect(faceRect.Transform, "Shine", Top, new Vector2(0, -size.Y * 0.16f), new Vector2(size.X * 0.78f, size.Y * 0.16f));
        UiBuild.Image(shine, Color.White.WithAlpha(0.18f), ImageShape.RoundedRectangle, size.Y * 0.08f).RaycastTarget = false;
        var button = root.GameObject.AddComponent<Button>();
        button.TargetGraphic = faceImage;
        button.OnClick.AddListener(onClick);
        return new PanelButton(button, faceRect);
    }

    // A square button is drawn round.
    private static ImageShape Shape(Vector2 size) => MathF.Abs(size.X - size.Y) < 0.5f ? ImageShape.Ellipse : ImageShape.RoundedRectangle;

    /// <summary>A bold white label on a button face (or any rect), optionally off its centre.</summary>
    public static Text Label(RectTransform on, string value, float fontSize, Vector2 offset = default, Vector2? size = null,
        Color? color = null, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var rt = size is { } s
            ? UiBuild.Rect(on.Transform, "Label", UiBuild.Center, offset, s)
            : UiBuild.Stretch(on.Transform, "Label");
        if (size == null) rt.AnchoredPosition = offset;
        var text = UiBuild.Text(rt, value, fontSize, color ?? Palette.TextLight, alignment, bold: true);
        text.AutoSize = true;
        return text;
    }

    /// <summary>
    /// A pop-up: a full-screen dim layer that takes every press (so nothing beneath can be touched),
    /// and a card with a coloured title ribbon across its top. Returns the root, inactive; its
    /// <see cref="BackAction"/> takes the back button (give it the close or cancel button).
    /// </summary>
    public static GameObject Popup(Transform canvas, string name, string title, Vector2 cardSize, Color ribbon, Color ribbonEdge,
        out RectTransform card)
    {
        var root = UiBuild.Stretch(canvas, name);
        UiBuild.Image(UiBuild.Stretch(root.Transform, "Backdrop"), Palette.Backdrop);
        card = Card(root.Transform, cardSize, new Vector2(0, -40));
        var band = UiBuild.Rect(card.Transform, "Ribbon", Top, new Vector2(0, 0), new Vector2(cardSize.X - 60, 150));
        UiBuild.Image(UiBuild.Rect(band.Transform, "Edge", UiBuild.Center, new Vector2(0, -EdgeDepth), band.SizeDelta), ribbonEdge,
            ImageShape.RoundedRectangle, 60);
        UiBuild.Image(UiBuild.Stretch(band.Transform, "Face"), ribbon, ImageShape.RoundedRectangle, 60);
        Label(band, title, 76);
        BackAction.On(root.GameObject);
        root.GameObject.SetActive(false);
        return root.GameObject;
    }

    /// <summary>
    /// The round ✕ at a card's top right corner; with a pop-up root, the back button presses it too.
    /// </summary>
    public static Button CloseButton(RectTransform card, Action onClick, GameObject? popUpRoot = null)
    {
        var close = Button(card.Transform, "CloseButton", new Vector2(1f, 1f), new Vector2(-10, 10), new Vector2(110, 110),
            Palette.Wheel, Palette.Night, onClick);
        UiBuild.Image(UiBuild.Stretch(close.Face.Transform, "Cross", 18), Palette.TextLight, ImageShape.Cross).RaycastTarget = false;
        if (popUpRoot != null) BackAction.On(popUpRoot, close.Button);
        return close.Button;
    }

    /// <summary>A light rounded card with a darker edge below, centred in its parent.</summary>
    public static RectTransform Card(Transform parent, Vector2 size, Vector2 position)
    {
        UiBuild.Image(UiBuild.Rect(parent, "CardEdge", UiBuild.Center, position + new Vector2(0, -EdgeDepth * 1.5f), size),
            Palette.CardEdge, ImageShape.RoundedRectangle, 64);
        var card = UiBuild.Rect(parent, "Card", UiBuild.Center, position, size);
        UiBuild.Image(card, Palette.Card, ImageShape.RoundedRectangle, 64);
        return card;
    }

    /// <summary>Plain text on a card, dark by default.</summary>
    public static Text Line(RectTransform card, string name, string value, float fontSize, Vector2 position, Vector2 size,
        Color? color = null, bool bold = true)
    {
        var rt = UiBuild.Rect(card.Transform, name, UiBuild.Center, position, size);
        var text = UiBuild.Text(rt, value, fontSize, color ?? Palette.Ink, bold: bold);
        text.AutoSize = true;
        return text;
    }
}
