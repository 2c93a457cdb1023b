/*
 * Builds and runs a star rating dialog on its own canvas. ShowNow creates the component and wires
 * the buttons to it; a star tap goes to Choose, which enables the rate button, and Rate then
 * stores the number, shows the thanks and schedules Close. The chosen count links these steps,
 * with 0 meaning that no star has been tapped yet.
 */
using System.Globalization;
using System.Numerics;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;
using TramTangle.Game.Persistence;
using TramTangle.Game.UI;

namespace TramTangle.Game.Publisher;

/// <summary>
/// The local rating dialog: five stars to tap, then Rate (kept in the key-value store as
/// "rating_stars", with a thank-you line) or Not now. The game asks it to show now; it keeps no
/// rules of its own about when.
/// </summary>
public sealed class RatingPrompt : Component
{
    public const string StarsKey = "rating_stars";
    public const int SortingOrder = 940;
    public const string Question = "Enjoying Tram Tangle? Tap a star to rate it.";
    public const string Thanks = "Thank you for rating!";
    public static readonly Color StarOn = Palette.TramYellow;
    public static readonly Color StarOff = Color.FromBytes(0xC9, 0xCE, 0xD6);

    /// <summary>
    /// Kept in left-to-right order, since Choose treats an index below the chosen count as lit.
    /// </summary>
    public List<Image> stars = new();
    public Button? rateButton;
    public Text? message;
    public int chosen;

    /// <summary>The prompt showing now, if any.</summary>
    public static RatingPrompt? Showing => Objects.FindObjectOfType<RatingPrompt>();

    /// <summary>Opens the dialog over everything (one at a time).</summary>
    public static RatingPrompt ShowNow()
    {
        // A second request returns the open dialog with its current choice untouched.
        if (Showing is { } open) return open;
        var canvas = UiBuild.Canvas("RatingPrompt", SortingOrder);
        var prompt = canvas.GameObject.AddComponent<RatingPrompt>();
        var root = PanelKit.Popup(canvas.Transform, "RateUsPopUp", "Rate Us", new Vector2(880, 820), Palette.Grape, Palette.GrapeDark, out var card);
        root.SetActive(true);
        PanelKit.CloseButton(card, prompt.Close, root);
        prompt.message = PanelKit.Line(card, "Question", Question, 46, new Vector2(0, 180), new Vector2(740, 140), Palette.InkSoft);
        for (var i = 0; i < 5; i++)
        {
            // A fresh copy for each pass: the lambda would otherwise share the loop variable, and
            // every star would report 6.
            var n = i + 1;
            // Centres lie 150 apart around the middle, at x = -300, -150, 0, 150 and 300. The
            // button's own colours are transparent, so the star image added to its face is what
            // shows.
            var star = PanelKit.Button(card.Transform, "Star" + n, UiBuild.Center, new Vector2(-300 + 150 * i, 10), new Vector2(130, 130),
                Color.White.WithAlpha(0f), Color.White.WithAlpha(0f), () => prompt.Choose(n));
            prompt.stars.Add(UiBuild.Image(UiBuild.Stretch(star.Face.Transform, "Shape"), StarOff, ImageShape.Star));
        }
        var rate = PanelKit.Button(card.Transform, "RateButton", UiBuild.Center, new Vector2(0, -220), ResultPanelsBuilder.WideButton,
            Palette.Go, Palette.GoDark, prompt.Rate);
        PanelKit.Label(rate.Face, "Rate", 64);
        prompt.rateButton = rate.Button;
        // Stays disabled until Choose runs, matching the zero check in Rate.
        rate.Button.Interactable = false;
        return prompt;
    }

    public void Choose(int count)
    {
        // Needs the stars in place, as Clamp throws when the upper bound is 0. With five stars, 3
        // lights indexes 0 to 2, and 9 counts as 5.
        chosen = Math.Clamp(count, 1, stars.Count);
        for (var i = 0; i < stars.Count; i++) stars[i].Color = i < chosen ? StarOn : StarOff;
        if (rateButton != null) rateButton.Interactable = true;
    }

    public void Rate()
    {
        if (chosen == 0) return;
        SaveManager.SetInt(StarsKey, chosen);
        Context.Log.Info("Rating given: " + chosen.ToString(CultureInfo.InvariantCulture) + " stars.");
        if (message != null) message.Value = Thanks;
        if (rateButton != null) rateButton.Interactable = false;
        // The delay leaves the thank-you line on screen for 1.2 seconds.
        Invoke(Close, 1.2f);
    }

    public void Close()
    {
        // Both the close button and the delayed call from Rate lead here, so the object may
        // already be gone.
        if (!GameObject.IsDestroyed) Objects.Destroy(GameObject);
    }
}
