using System.Numerics;
using TARNWELL.TUTORIAL_SYSTEM;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Tweening;
using TramTangle.Engine.UI;
using Transform = TramTangle.Engine.Scene.Transform;

namespace TramTangle.Game.UI;

/// <summary>
/// A hand that taps at an interface element or at a point of the board, bobbing so the eye finds
/// it. It follows its target every frame (a resized window, a moving vehicle).
/// </summary>
public sealed class PointingHand : Component
{
    /// <summary>Where the fingertip sits from the hand's centre, so the tip touches the target.</summary>
    public static readonly Vector2 TipOffset = new(-40, 70);

    public RectTransform? uiTarget;
    public Transform? worldTarget;
    public RectTransform? graphic;

    public void PointAt(RectTransform target)
    {
        uiTarget = target;
        worldTarget = null;
        Follow();
    }

    public void PointAt(Transform target)
    {
        worldTarget = target;
        uiTarget = null;
        Follow();
    }

    protected override void OnEnable()
    {
        if (graphic == null) return;
        var g = graphic;
        g.DOKill();
        g.AnchoredPosition = Vector2.Zero;
        Tweens.To(() => g.AnchoredPosition, p => g.AnchoredPosition = p, new Vector2(-18, 28), 0.45f)
            .SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo).SetTarget(g);
    }

    protected override void OnDisable() => graphic?.DOKill();

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        var self = RectTransform.Of(GameObject);
        var parent = self.ParentRectTransform;
        if (parent == null) return;
        Vector2? screen = null;
        if (uiTarget.IsAlive()) screen = uiTarget!.LocalToScreenPoint(uiTarget.Rect.Center);
        else if (worldTarget != null && worldTarget.GameObject.IsAlive() && Camera.Main is { } cam)
        {
            var p = cam.WorldToScreenPoint(worldTarget!.Position);
            screen = new Vector2(p.X, p.Y);
        }
        if (screen is not { } s) return;
        self.AnchoredPosition = parent.ScreenToLocal(s) - parent.Rect.Center - TipOffset;
    }

    /// <summary>A hidden hand under parent: palm, thumb and the pointing finger, in white with a dark rim.</summary>
    public static PointingHand Create(Transform parent, string name)
    {
        var root = UiBuild.Rect(parent, name, UiBuild.Center, Vector2.Zero, new Vector2(200, 240));
        var g = UiBuild.Stretch(root.Transform, "Graphic");
        Pieces(g.Transform);
        var hand = root.GameObject.AddComponent<PointingHand>();
        hand.graphic = g;
        root.GameObject.SetActive(false);
        return hand;
    }

    /// <summary>
    /// A hidden hand that walks a path of points (a drag, a tap), its fingertip on each point: an
    /// open pose and a pressing one (a little smaller, with a ring round the fingertip).
    /// </summary>
    public static TutorialModule_DynamicHand CreateWalking(Transform parent, string name, params HandPointStruct[] points)
    {
        var root = UiBuild.Rect(parent, name, UiBuild.Center, Vector2.Zero, new Vector2(10, 10));
        root.GameObject.SetActive(false);
        var visual = UiBuild.Rect(root.Transform, "Visual", UiBuild.Center, -TipOffset, new Vector2(200, 240));
        var open = UiBuild.Stretch(visual.Transform, "Open");
        Pieces(open.Transform);
        var press = UiBuild.Stretch(visual.Transform, "Press");
        var ring = UiBuild.Image(UiBuild.Rect(press.Transform, "Ring", UiBuild.Center, TipOffset, new Vector2(120, 120)),
            Palette.TextLight.WithAlpha(0.55f), ImageShape.Ellipse);
        ring.RaycastTarget = false;
        var pressed = UiBuild.Stretch(press.Transform, "Hand");
        Pieces(pressed.Transform);
        pressed.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1);
        press.GameObject.SetActive(false);
        var hand = root.GameObject.AddComponent<TutorialModule_DynamicHand>();
        hand.TransformSpace = TransformSpaceType.UI;
        hand.handImage = visual;
        hand.normalHand = open.GameObject;
        hand.clickHand = press.GameObject;
        hand.Points = points.ToList();
        return hand;
    }

    private static void Pieces(Transform g)
    {
        void Piece(string n, Vector2 at, Vector2 size, float radius)
        {
            var rim = UiBuild.Image(UiBuild.Rect(g, n + "Rim", UiBuild.Center, at, size + new Vector2(16, 16)),
                Palette.Night, ImageShape.RoundedRectangle, radius + 8);
            rim.RaycastTarget = false;
        }
        void Fill(string n, Vector2 at, Vector2 size, float radius) =>
            UiBuild.Image(UiBuild.Rect(g, n, UiBuild.Center, at, size), Palette.TextLight, ImageShape.RoundedRectangle, radius)
                .RaycastTarget = false;
        // Rims first, then faces, so the joins between the pieces do not show.
        Piece("Finger", new Vector2(-40, 40), new Vector2(48, 130), 24);
        Piece("Palm", new Vector2(0, -45), new Vector2(130, 120), 40);
        Piece("Thumb", new Vector2(-75, -20), new Vector2(50, 80), 24);
        Fill("Finger", new Vector2(-40, 40), new Vector2(48, 130), 24);
        Fill("Palm", new Vector2(0, -45), new Vector2(130, 120), 40);
        Fill("Thumb", new Vector2(-75, -20), new Vector2(50, 80), 24);
    }
}
