/*
 * Puts a test purchase in front of the player and passes the choice back to the BillingService
 * that opened it. Show builds the canvas in code, and each button sends its own PurchaseAnswer
 * straight to the service; no button closes the sheet itself. The service field records that an
 * answer is still owed: Close clears it before destroying the object, while a removal by other
 * means finds it set and answers Cancel.
 */
using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;
using TramTangle.Game.UI;

namespace TramTangle.Game.Publisher;

/// <summary>
/// The sandbox billing service's purchase sheet, drawn over everything: the product and its
/// price, Buy and Cancel, and two test outcomes (a declined card, a payment that waits).
/// </summary>
public sealed class BillingDialog : Component
{
    /// <summary>
    /// Lower than the 1050 of AdOverlay, so an ad shown at the same time covers this sheet.
    /// </summary>
    public const int SortingOrder = 960;

    private BillingService? service;

    public static BillingDialog Show(BillingService service, BillingProduct product)
    {
        var canvas = UiBuild.Canvas("BillingDialog", SortingOrder);
        Objects.DontDestroyOnLoad(canvas.GameObject);
        var dialog = canvas.GameObject.AddComponent<BillingDialog>();
        // Read only by OnDestroy; the button handlers capture the parameter instead, so clearing
        // this field does not silence them.
        dialog.service = service;
        UiBuild.Image(UiBuild.Stretch(canvas.Transform, "Backdrop"), Palette.Backdrop);

        // A sheet rising from the bottom edge, as a platform's payment sheet does.
        var sheet = UiBuild.Rect(canvas.Transform, "Sheet", new Vector2(0.5f, 0f), new Vector2(0, 460), new Vector2(1000, 880));
        UiBuild.Image(sheet, Color.White, ImageShape.RoundedRectangle, 56);
        Line(sheet, "Header", "Sandbox store · test purchase", 40, 370, Palette.InkSoft);
        Line(sheet, "Title", product.Title, 68, 280, Palette.Ink);
        Line(sheet, "Price", product.LocalizedPriceString, 84, 170, Palette.Ink);

        var buy = PanelKit.Button(sheet.Transform, "BuyButton", UiBuild.Center, new Vector2(0, 20), new Vector2(760, 150),
            Palette.Go, Palette.GoDark, () => service.Answer(PurchaseAnswer.Buy));
        PanelKit.Label(buy.Face, "Buy", 64);
        var decline = PanelKit.Button(sheet.Transform, "DeclineButton", UiBuild.Center, new Vector2(-195, -150), new Vector2(370, 110),
            Palette.Wheel, Palette.Night, () => service.Answer(PurchaseAnswer.Decline));
        PanelKit.Label(decline.Face, "Test: decline", 40);
        var later = PanelKit.Button(sheet.Transform, "PayLaterButton", UiBuild.Center, new Vector2(195, -150), new Vector2(370, 110),
            Palette.Wheel, Palette.Night, () => service.Answer(PurchaseAnswer.PayLater));
        PanelKit.Label(later.Face, "Test: pay later", 40);
        var cancel = PanelKit.Button(sheet.Transform, "CancelButton", UiBuild.Center, new Vector2(0, -300), new Vector2(420, 100),
            Palette.Stop, Palette.StopDark, () => service.Answer(PurchaseAnswer.Cancel));
        PanelKit.Label(cancel.Face, "Cancel", 48);
        // Binds the back action to the Cancel button, so both routes end in the same answer.
        BackAction.On(canvas.GameObject, cancel.Button);
        return dialog;
    }

    public void Close()
    {
        // Must come before Destroy, or OnDestroy would send a Cancel on top of the answer already
        // given.
        service = null;
        if (!GameObject.IsDestroyed) Objects.Destroy(GameObject);
    }

    // Whatever removes the sheet (a scene load does not: it lives across them), the purchase ends cancelled.
    protected override void OnDestroy()
    {
        // Cleared before the call, so that if answering leads back into this dialog, no second
        // Cancel follows.
        var s = service;
        service = null;
        s?.Answer(PurchaseAnswer.Cancel);
    }

    private static void Line(RectTransform sheet, string name, string value, float size, float y, Color color)
    {
        // The box height follows the font size: the price at 84 gets 117.6, the header at 40 gets
        // 56.
        var text = UiBuild.Text(UiBuild.Rect(sheet.Transform, name, UiBuild.Center, new Vector2(0, y), new Vector2(900, size * 1.4f)),
            value, size, color, bold: true);
        text.AutoSize = true;
    }
}
