/*
 * Supplies the store's built-in products and a table of functions that draw their icons. Local
 * builds the products through Product and Line, and Line asks IconFor for the icon id that fits
 * the content type. That id is a position in the list returned by Icons, so the constants, IconFor
 * and Icons have to change together. TWIAPManager takes one copy of each list when it is created,
 * writes the remote record over the products by position, and later looks icons up by id.
 */
using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;
using TramTangle.Game.Core;
using TramTangle.Game.Progression;
using TramTangle.Game.UI;

namespace TramTangle.Game.Monetisation;

/// <summary>Draws one content icon, square, centred in its parent.</summary>
public delegate RectTransform StoreIcon(Transform parent, float size);

/// <summary>
/// The store's own catalogue as the scene sets it up (titles, backgrounds, icons, glow), which
/// the remote catalogue then overrides by position, and the icons indexed by <see cref="IAPItem.IconID"/>.
/// </summary>
public static class StoreCatalog
{
    /// <summary>
    /// Each value is an index into the list from Icons: HammerIcon is 4 because the hammer drawer
    /// is the fifth entry there. Inserting an icon anywhere but at the end shifts the ones after
    /// it.
    /// </summary>
    public const int CoinIcon = 0, HeartIcon = 1, NoAdsIcon = 2, FreezeIcon = 3, HammerIcon = 4, PropellerIcon = 5, GiftIcon = 6;

    /// <summary>
    /// The order matters, because the remote record replaces these entries by index. No store id or
    /// price is set here; TWIAPManager.ApplyRemote writes both. Each call builds new objects, so a
    /// caller may change its list freely.
    /// </summary>
    public static List<IAPData> Local() =>
    [
        Product("Coin Pack", Color.FromBytes(0xFF, 0xF1, 0xC9), [Line(IapContent.Coin, 1000, "1000 coins", shine: true)], []),
        Product("Big Coin Pack", Color.FromBytes(0xFF, 0xE2, 0xA8), [Line(IapContent.Coin, 5000, "5000 coins", shine: true, radial: true)],
            [Line(IapContent.UnlimitedHealth, 2, "2 h unlimited lives")]),
        Product("Booster Bundle", Color.FromBytes(0xD9, 0xEE, 0xFF), [],
            [Line(IapContent.TimeFreeze, 3, "3 time freezes"), Line(IapContent.Hammer, 3, "3 hammers"), Line(IapContent.Propeller, 3, "3 propellers")]),
        Product("No Ads", Color.FromBytes(0xE8, 0xDC, 0xFF), [Line(IapContent.NoAds, 1, "No ads", radial: true)], []),
    ];

    /// <summary>The icon a content line gets when the scene has no line of its own for it.</summary>
    public static int IconFor(IapContent content) => content switch
    {
        IapContent.Coin => CoinIcon,
        IapContent.UnlimitedHealth => HeartIcon,
        IapContent.NoAds => NoAdsIcon,
        IapContent.TimeFreeze => FreezeIcon,
        IapContent.Hammer => HammerIcon,
        IapContent.Propeller => PropellerIcon,
        _ => GiftIcon,
    };

    /// <summary>
    /// Keep the entries in the order of the icon constants; a swapped pair would show the wrong
    /// picture without any error.
    /// </summary>
    public static List<StoreIcon> Icons() =>
    [
        (p, s) => UI.Icons.Coin(p, UiBuild.Center, Vector2.Zero, s),
        EndlessHeart,
        NoAds,
        (p, s) => BoosterIcons.For(BoosterType.TimeFreeze, p, s),
        (p, s) => BoosterIcons.For(BoosterType.Hammer, p, s),
        (p, s) => BoosterIcons.For(BoosterType.Propeller, p, s),
        Gift,
    ];

    private static IAPData Product(string title, Color background, List<IAPItem> big, List<IAPItem> mini) =>
        new() { Title = title, iapBackGround = background, BigItems = big, MiniItems = mini };

    private static IAPItem Line(IapContent content, int amount, string text, bool shine = false, bool radial = false) =>
        new() { ContentType = content, ContentAmount = amount, Text = text, IconID = IconFor(content), isShine = shine, isRadial = radial };

    private static RectTransform EndlessHeart(Transform parent, float size)
    {
        var heart = UI.Icons.Heart(parent, UiBuild.Center, Vector2.Zero, size);
        // Parented to the heart so that it moves and is destroyed with it. For size 100 the sign
        // is 58 in size and sits 4 above the centre.
        UI.Icons.Infinity(heart.Transform, "Endless", new Vector2(0, size * 0.04f), size * 0.58f, Palette.TextLight, Palette.Heart);
        return heart;
    }

    // The "AD" tag struck through.
    private static RectTransform NoAds(Transform parent, float size)
    {
        var rt = UiBuild.Rect(parent, "NoAdsIcon", UiBuild.Center, Vector2.Zero, new Vector2(size, size));
        var disc = UiBuild.Image(UiBuild.Stretch(rt.Transform, "Disc"), Palette.Grape, ImageShape.Ellipse);
        disc.RaycastTarget = false;
        var tag = UI.Icons.AdMark(rt.Transform, UiBuild.Center, Vector2.Zero);
        // AdMark takes no size, so the tag is fitted by scale: size 190 gives scale 1 and size 95
        // gives 0.5.
        tag.Transform.LocalScale = new Vector3(size / 190f, size / 190f, 1);
        // For size 100 the bar is 95 by 10 with a corner value of 5, half its thickness, which
        // rounds the ends fully.
        var bar = UiBuild.Image(UiBuild.Rect(rt.Transform, "Strike", UiBuild.Center, Vector2.Zero, new Vector2(size * 0.95f, size * 0.1f)),
            Palette.Stop, ImageShape.RoundedRectangle, size * 0.05f);
        bar.RaycastTarget = false;
        bar.Transform.LocalEulerAngles = new Vector3(0, 0, 35f);
        return rt;
    }

    private static RectTransform Gift(Transform parent, float size)
    {
        var rt = UiBuild.Rect(parent, "GiftIcon", UiBuild.Center, Vector2.Zero, new Vector2(size, size));
        UiBuild.Image(UiBuild.Rect(rt.Transform, "Box", UiBuild.Center, new Vector2(0, -size * 0.1f), new Vector2(size * 0.8f, size * 0.62f)),
            Palette.Stop, ImageShape.RoundedRectangle, size * 0.08f).RaycastTarget = false;
        // Shares the box's height and downward offset so that it runs exactly from the box's top
        // edge to its bottom: for size 100 both are 62 high and centred 10 below the middle.
        UiBuild.Image(UiBuild.Rect(rt.Transform, "Ribbon", UiBuild.Center, new Vector2(0, -size * 0.1f), new Vector2(size * 0.16f, size * 0.62f)),
            Palette.TramYellow, ImageShape.Rectangle).RaycastTarget = false;
        return rt;
    }
}
