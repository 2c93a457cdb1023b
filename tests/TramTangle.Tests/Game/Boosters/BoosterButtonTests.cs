/*
 * Checks the booster buttons of the game panel: locked below their start level, usable with a
 * count, and offering a pack at zero. Level prepares the saved level and pack prices on a host,
 * Panels.Start plays the board, and Press works a button by its name in the panel. Results are
 * read from the managers' shared instances, so the helpers need a running session. The last two
 * tests follow the bar as it unfolds for the hammer and folds back, which takes host time.
 */
using System.Text.Json;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;
using TramTangle.Game.Boosters;
using TramTangle.Game.Core;
using TramTangle.Game.Economy;
using TramTangle.Game.Monetisation;
using TramTangle.Game.Publisher;
using TramTangle.Game.UI;
using TramTangle.Tests.Game.UI;

namespace TramTangle.Tests.Game.Boosters;

public class BoosterButtonTests
{
    // Every pack is three boosters for 200 coins, so the figures read plainly.
    private static Action<HeadlessHost> Level(int level) => host =>
    {
        host.Context.Prefs.SetInt("SceneSaved", level);
        // The type is stored as its enum number, and the list covers the whole enum, so no booster
        // is left without a pack price.
        var packs = new { BoosterCostsData = Enum.GetValues<BoosterType>().Select(t => new { Type = (int)t, Amount = 3, Price = 200 }) };
        // The settings file maps names to strings, so the pack JSON is serialized once into a
        // string and again with the file. Writing replaces the whole file, including the entry
        // KeepBoardSettings puts there, hence the empty levelSettings list is given again.
        File.WriteAllText(Path.Combine(host.Context.Data.Root, RemoteConfig.FileName), JsonSerializer.Serialize(
            new Dictionary<string, string> { ["LevelSettings"] = "{\"levelSettings\":[]}", ["BoosterCosts"] = JsonSerializer.Serialize(packs) }));
    };

    /// <summary>
    /// Single throws when the type has no button or more than one, so a wrong scene fails here and
    /// not in a later assertion.
    /// </summary>
    private static BoosterButtonBehaviour Button(BoosterType type) =>
        Objects.FindObjectsOfType<BoosterButtonBehaviour>().Single(b => b._buttonBoosterType == type);

    /// <summary>
    /// A missing transform counts as not showing, and a hidden parent hides its children, which
    /// ActiveSelf alone would not tell.
    /// </summary>
    private static bool Showing(Transform? t) => t != null && t.GameObject.ActiveInHierarchy;

    /// <summary>
    /// The enum name forms the object name: Hammer presses "HammerButton".
    /// </summary>
    private static void Press(BoardSession s, BoosterType type) => Panels.Press(s.Host, Panels.Ui.GamePanel!, type + "Button");

    private static BoosterPopUpManager PopUps => BoosterPopUpManager.Instance!;

    [Fact]
    public void At_level_6_with_start_level_7_the_button_is_locked_shows_no_count_and_ignores_taps()
    {
        using var s = Panels.Start(Level(6));
        var b = Button(BoosterType.Hammer);
        Assert.Equal(BoosterButtonBehaviour.DefaultStartLevel, b.boosterStartLevel);
        Assert.Equal("Lv.7", b.levelText!.Value);
        Assert.True(b.levelBlock!.ActiveInHierarchy);
        Assert.True(b.lockIcon!.ActiveInHierarchy);
        Assert.Equal(b.boosterLockColor, b.boosterButtonImage!.Color);
        Assert.False(b.boosterIcon!.ActiveInHierarchy);
        Assert.False(Showing(b.boosterTextTransform));
        Assert.False(Showing(b.plusIconTransform));

        // Adding the negated count brings it to exactly 0. An unlocked button would now show the
        // plus badge and open the pack, so the checks below prove that the lock outranks an empty
        // stock.
        DataManager.Instance!.AddValueToBooster(BoosterType.Hammer, -DataManager.Instance.GetBoosterValue(BoosterType.Hammer));
        Press(s, BoosterType.Hammer);
        Assert.False(BoosterManager.Instance!.onHammerMode);
        Assert.False(PopUps.boosterPopUp!.ActiveSelf);
        Assert.False(Showing(b.plusIconTransform));
    }

    [Fact]
    public void At_its_start_level_the_button_shows_the_count_and_a_tap_uses_the_booster()
    {
        using var s = Panels.Start(Level(7));
        var b = Button(BoosterType.Propeller);
        var owned = DataManager.Instance!.GetBoosterValue(BoosterType.Propeller);
        // The checks below hold for a stock above zero; at 0 the plus badge would replace the
        // count.
        Assert.True(owned > 0);
        Assert.False(b.levelBlock!.ActiveInHierarchy);
        Assert.False(b.lockIcon!.ActiveInHierarchy);
        Assert.True(b.boosterIcon!.ActiveInHierarchy);
        Assert.Equal(b.boosterNormalColor, b.boosterButtonImage!.Color);
        Assert.Equal(owned.ToString(), b.boosterAmountText!.Value);
        Assert.True(Showing(b.boosterTextTransform));
        Assert.False(Showing(b.plusIconTransform));
        Press(s, BoosterType.Propeller);
        Assert.True(BoosterManager.Instance!.onPropellerMode);
    }

    [Fact]
    public void A_count_of_0_shows_the_plus_badge_and_a_tap_opens_the_pack_instead_of_using_the_booster()
    {
        using var s = Panels.Start(Level(7));
        var data = DataManager.Instance!;
        var b = Button(BoosterType.Hammer);
        // The badge must change with the stock itself: no host step lies between this call and the
        // checks.
        data.AddValueToBooster(BoosterType.Hammer, -data.GetBoosterValue(BoosterType.Hammer));
        Assert.False(Showing(b.boosterTextTransform));
        Assert.True(Showing(b.plusIconTransform));

        Press(s, BoosterType.Hammer);
        Assert.False(BoosterManager.Instance!.onHammerMode);
        Assert.True(PopUps.boosterPopUp!.ActiveSelf);
        Assert.Equal("Hammer", PopUps.boosterNameTxt!.Value);
        Assert.Equal("x3", PopUps.boosterAmountTxt!.Value);
        Assert.Equal("200", PopUps.boosterPriceTxt!.Value);
        Assert.True(Panels.Ui.MoneyPanel!.ActiveSelf);
        Assert.True(Panels.Ui.IsPointerOverUI);
    }

    /// <summary>
    /// With 250 coins the purchase leaves 250 - 200 = 50 and the stock goes from 0 to 3. With 199,
    /// one coin short, coins and stock stay as they were.
    /// </summary>
    [Theory]
    [InlineData(250, true)]
    [InlineData(199, false)]
    public void Buying_a_pack_of_3_for_200_spends_the_coins_or_opens_the_coin_offers(int coins, bool bought)
    {
        using var s = Panels.Start(Level(7));
        var data = DataManager.Instance!;
        data.AddValueToBooster(BoosterType.Hammer, -data.GetBoosterValue(BoosterType.Hammer));
        data.Coin = coins;
        Press(s, BoosterType.Hammer);
        Panels.Press(s.Host, PopUps.boosterPopUp!, "BuyButton");

        Assert.Equal(bought ? 50 : coins, data.Coin);
        Assert.Equal(bought ? 3 : 0, data.GetBoosterValue(BoosterType.Hammer));
        // A purchase closes the pop-up and frees the pointer. A refusal leaves the pop-up open,
        // shows the gold offers and keeps the pointer over the UI.
        Assert.Equal(!bought, PopUps.boosterPopUp!.ActiveSelf);
        Assert.Equal(!bought, PayWallManager.Instance!.GoldShown);
        Assert.Equal(!bought, Panels.Ui.IsPointerOverUI);
        var b = Button(BoosterType.Hammer);
        Assert.Equal(bought, Showing(b.boosterTextTransform));
        // A purchase must leave exactly one transaction line, giving the coins as a negative
        // amount and the balance after it; a refusal must leave none.
        var transactions = File.ReadAllLines(Plover.PathIn(s.Host.Context)).Where(l => l.Contains("Hammer_purchased")).ToArray();
        if (!bought)
        {
            Assert.Empty(transactions);
            return;
        }
        var line = Assert.Single(transactions);
        Assert.Contains("\"amount\":-200", line);
        Assert.Contains("\"finalAmount\":50", line);
    }

    [Fact]
    public void Back_closes_the_purchase_pop_up_as_its_close_button_does()
    {
        using var s = Panels.Start(Level(7));
        var data = DataManager.Instance!;
        data.AddValueToBooster(BoosterType.TimeFreeze, -data.GetBoosterValue(BoosterType.TimeFreeze));
        Press(s, BoosterType.TimeFreeze);
        Assert.True(PopUps.boosterPopUp!.ActiveSelf);
        // Back reports true because the pop-up took it. The level therefore goes on, and the money
        // panel opened with the pop-up goes too.
        Assert.True(s.Host.Context.Ui.Back());
        Assert.False(PopUps.boosterPopUp.ActiveSelf);
        Assert.False(Panels.Ui.MoneyPanel!.ActiveSelf);
        Assert.False(Panels.Ui.IsPointerOverUI);
        Assert.True(GameManager.Instance!.IsPlaying());
    }

    [Fact]
    public void Arming_the_hammer_widens_its_button_into_the_bar_and_putting_it_away_brings_it_back()
    {
        using var s = Panels.Start(Level(7));
        var c = BoosterButtonController.Instance!;
        Press(s, BoosterType.Hammer);
        // The bar is animated, so sizes and positions are compared after 0.6 s and to one or two
        // decimals.
        s.Host.Advance(0.6);
        Assert.True(BoosterManager.Instance!.onHammerMode);
        Assert.Equal(625f, c.hammerButton!.SizeDelta.X, 1);
        Assert.Equal(0f, c.hammerButton.AnchoredPosition.X, 1);
        Assert.Equal(-225f, c.hammerIcon!.AnchoredPosition.X, 1);
        Assert.Equal(1f, c.hammerText!.Color.A, 2);
        Assert.True(c.closeIcon!.ActiveSelf);
        // The neighbouring buttons shrink to nothing while the hammer's fills the bar: freeze is
        // checked here, vacuum for its return below.
        Assert.Equal(0f, c.freezeButton!.Transform.LocalScale.X, 2);

        // The same button puts the hammer away again, and its width goes from 625 back to 275.
        Press(s, BoosterType.Hammer);
        s.Host.Advance(0.6);
        Assert.False(BoosterManager.Instance.onHammerMode);
        Assert.Equal(275f, c.hammerButton.SizeDelta.X, 1);
        Assert.Equal(200f, c.hammerButton.AnchoredPosition.X, 1);
        Assert.Equal(0f, c.hammerText.Color.A, 2);
        Assert.False(c.closeIcon.ActiveSelf);
        Assert.Equal(1f, c.vacuumButton!.Transform.LocalScale.X, 2);
    }

    [Fact]
    public void A_blow_folds_the_bar_back_so_the_other_buttons_can_be_pressed_again()
    {
        using var s = Panels.Start(Level(7));
        var c = BoosterButtonController.Instance!;
        Press(s, BoosterType.Hammer);
        s.Host.Advance(0.6);
        // With the hammer armed, grabbing the vehicle delivers the blow. That ends hammer mode and
        // folds the bar without a second press on the button.
        Panels.TryGrab(s, "v1");
        s.Host.Advance(0.6);

        Assert.False(BoosterManager.Instance!.onHammerMode);
        Assert.Equal(2, DataManager.Instance!.GetBoosterValue(BoosterType.Hammer));
        Assert.Equal(275f, c.hammerButton!.SizeDelta.X, 1);
        Assert.False(c.closeIcon!.ActiveSelf);
        Assert.Equal(1f, c.freezeButton!.Transform.LocalScale.X, 2);
        // A button at full scale could still be dead, so an actual press has to start the freeze.
        Press(s, BoosterType.TimeFreeze);
        Assert.True(BoosterManager.Instance.onTimeFreezeMode);
    }
}
