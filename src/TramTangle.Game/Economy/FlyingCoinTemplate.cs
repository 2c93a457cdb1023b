using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;

namespace TramTangle.Game.Economy;

/// <summary>The coin currency's picture and the template of one coin of the reward animation.</summary>
public static class FlyingCoinTemplate
{
    public static readonly Color Gold = Color.FromBytes(0xFF, 0xC2, 0x2B);

    public static readonly Vector2 Size = new(90, 90);

    /// <summary>The picture of the coin currency.</summary>
    public static Sprite Icon() => new(ImageShape.Coin, Gold);

    /// <summary>A centred 90x90 coin image outside every scene; it only takes part when copied.</summary>
    public static GameObject Create()
    {
        var go = GameObject.CreateTemplate("FlyingCoin");
        go.Layer = 5;
        var rt = RectTransform.Of(go);
        rt.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        rt.Pivot = new Vector2(0.5f);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = Size;
        var image = go.AddComponent<Image>();
        image.Sprite = Icon();
        // Coins fly over buttons; they must never swallow a tap.
        image.RaycastTarget = false;
        return go;
    }
}
