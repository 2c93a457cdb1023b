using System.Numerics;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;
using TramTangle.Game.Publisher;

namespace TramTangle.Game.UI;

/// <summary>
/// Keeps a bottom-anchored element clear of the ad banner: while the banner shows, the element
/// stands the banner's height higher, and it goes back down once the banner is gone.
/// </summary>
public sealed class BannerClearance : Component
{
    public RectTransform? target;
    public Vector2 restPosition;

    public static BannerClearance On(RectTransform target)
    {
        var c = target.GameObject.AddComponent<BannerClearance>();
        c.target = target;
        c.restPosition = target.AnchoredPosition;
        return c;
    }

    protected override void LateUpdate()
    {
        if (target == null) return;
        var lift = VTAdvertisementManager.Instance.BannerShown ? VTAdvertisementManager.BannerHeight : 0f;
        var want = restPosition + new Vector2(0, lift);
        if (target.AnchoredPosition != want) target.AnchoredPosition = want;
    }
}
