/*
 * Checks when the rating prompt and its menu button appear, and what a rating or a dismissal
 * leaves in the preferences. Each test starts the game at a chosen level through Panels and then
 * works the prompt through its own controls.
 */
using TramTangle.Engine.Scene;
using TramTangle.Game.Publisher;
using TramTangle.Tests.Game.UI;

namespace TramTangle.Tests.Game.Monetisation;

public class RateUsTests
{
    // The built-in rating level is 5; levels up to 14 start at once, so the level start comes with the load.
    [Theory]
    [InlineData(4, false, false)]
    [InlineData(5, true, true)]
    [InlineData(6, true, false)]
    public void The_prompt_opens_by_itself_on_the_rating_level_and_the_menu_offers_it_from_then_on(int level, bool button, bool prompt)
    {
        using var s = Panels.Start(Panels.AtLevel(level));
        s.Host.Step();

        Assert.Equal(button, Panels.Find(Panels.Ui.MenuPanel!, "RateUsButton").ActiveSelf);
        Assert.Equal(prompt, RatingPrompt.Showing != null);
    }

    [Fact]
    public void A_rating_is_kept_and_thanked_for_and_not_now_keeps_nothing()
    {
        using var s = Panels.Start(Panels.AtLevel(6));
        var prompt = RatingPrompt.ShowNow();
        // The rate button stays disabled until a star is chosen, so an empty rating cannot be
        // sent.
        Assert.False(prompt.rateButton!.Interactable);
        Panels.Press(s.Host, prompt.GameObject, "Star4");
        Assert.Equal(new[] { true, true, true, true, false }, prompt.stars.Select(i => i.Color == RatingPrompt.StarOn));

        Panels.Press(s.Host, prompt.GameObject, "RateButton");
        Assert.Equal(4, s.Host.Context.Prefs.GetInt(RatingPrompt.StarsKey, 0));
        Assert.Equal(RatingPrompt.Thanks, prompt.message!.Value);
        s.Host.Advance(1.5);
        Assert.Null(RatingPrompt.Showing);

        // Clearing the stored 4 lets the last check show that dismissing the prompt writes
        // nothing.
        s.Host.Context.Prefs.DeleteKey(RatingPrompt.StarsKey);
        var again = RatingPrompt.ShowNow();
        Assert.True(s.Host.Context.Ui.Back());
        s.Host.Step();
        Assert.Null(RatingPrompt.Showing);
        Assert.False(s.Host.Context.Prefs.HasKey(RatingPrompt.StarsKey));
    }
}
