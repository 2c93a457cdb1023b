/*
 * Fills and toggles the two pop-ups and ties them to coins, analytics events and the guided steps.
 * ShowBooster stores the offer in curCoin, curAmount and curType, and BuyBoosterClicked charges
 * and grants from those fields, so an offer must be shown before a purchase. CheckTutorial opens
 * the introduction by level number; closing that panel hands over to BoosterTutorialManager, which
 * calls back to OpenHand and CloseHands to move the pointing hand.
 */
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;
using TramTangle.Game.Core;
using TramTangle.Game.Economy;
using TramTangle.Game.Monetisation;
using TramTangle.Game.Progression;
using TramTangle.Game.UI;

namespace TramTangle.Game.Boosters;

/// <summary>
/// The purchase pop-up (a pack of one booster for coins) and the introduction pop-ups shown when
/// play starts on the two level numbers that introduce a booster.
/// </summary>
public sealed class BoosterPopUpManager : Manager<BoosterPopUpManager>
{
    public const int TimeFreezeIntroLevel = 8;
    public const int HammerIntroLevel = 13;

    public GameObject? boosterPopUp;
    public Text? boosterNameTxt;
    public Text? boosterDescTxt;
    public Text? boosterAmountTxt;
    public Text? boosterPriceTxt;
    public RectTransform? boosterImage;

    public GameObject? boosterTutorialPopUp;
    public Text? boosterTutorialNameTxt;
    public Text? boosterTutorialDescTxt;
    public RectTransform? boosterTutorialImage;

    public List<BoosterUISet> _boosterUISets = new();
    public List<PointingHand> tutorialHands = new();

    /// <summary>
    /// The offer on display, copied from the remote costs by ShowBooster, so a click charges the
    /// price shown even if the costs change meanwhile.
    /// </summary>
    public int curCoin;
    public int curAmount;
    public BoosterType curType;

    private static int LevelNumber => SceneManagement.LoadLastIndex();

    public void CheckTutorial()
    {
        switch (LevelNumber)
        {
            case TimeFreezeIntroLevel: ShowBoosterTutorial(BoosterType.TimeFreeze); break;
            case HammerIntroLevel: ShowBoosterTutorial(BoosterType.Hammer); break;
        }
    }

    public void ShowBooster(BoosterType type)
    {
        var set = UiSet(type);
        var cost = RemoteManager.Instance?.CurrentBoosterCosts.BoosterCostsData.FirstOrDefault(c => c.Type == type);
        // Without a pack for this booster there is nothing to offer.
        if (cost == null) return;
        UIManager.Instance?.SetTopMoney(true);
        boosterPopUp?.SetActive(true);
        Fill(set, boosterNameTxt, boosterDescTxt, boosterImage);
        if (boosterAmountTxt != null) boosterAmountTxt.Value = "x" + cost.Amount;
        if (boosterPriceTxt != null) boosterPriceTxt.Value = cost.Price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        curCoin = cost.Price;
        curAmount = cost.Amount;
        curType = type;
    }

    public void BuyBoosterClicked()
    {
        var data = DataManager.Instance;
        var name = curType.ToString();
        // CheckAndSpendMoney takes the coins as part of the test, so the pack is added only after
        // payment; with no DataManager the click falls through to the coin offers.
        if (data != null && data.CheckAndSpendMoney(curCoin, MoneyType.Coin))
        {
            data.AddValueToBooster(curType, curAmount);
            CloseBoosterPanel();
            EventManager.Instance?.BoosterEvent("purchased", name, LevelNumber);
            // Spending is logged as a negative change, so a price of 100 gives -100, next to the
            // balance left after it.
            EventManager.Instance?.Transaction(LevelNumber, MoneyType.Coin, -curCoin, data.Coin, name + "_purchased");
            return;
        }
        // The pop-up stays open beneath the coin offers, so the pack is still there after buying coins.
        PayWallManager.Instance?.ShowPayWallGold();
        EventManager.Instance?.BoosterEvent("cantafford", name, LevelNumber);
    }

    public void CloseBoosterPanel()
    {
        UIManager.Instance?.SetPointerOverUI(false);
        boosterPopUp?.SetActive(false);
        UIManager.Instance?.SetTopMoney(false);
    }

    public void ShowBoosterTutorial(BoosterType type)
    {
        boosterTutorialPopUp?.SetActive(true);
        Fill(UiSet(type), boosterTutorialNameTxt, boosterTutorialDescTxt, boosterTutorialImage);
    }

    /// <summary>
    /// The guided steps start only at this close. The liveness test matters because
    /// BoosterTutorialManager destroys itself in Start once the hammer steps are done.
    /// </summary>
    public void CloseTutorialPanel()
    {
        boosterTutorialPopUp?.SetActive(false);
        var tutorial = BoosterTutorialManager.Instance;
        if (!tutorial.IsAlive()) return;
        if (LevelNumber == TimeFreezeIntroLevel) tutorial!.TimeFreezeTutorial();
        else if (LevelNumber == HammerIntroLevel) tutorial!.HammerTutorial();
    }

    /// <summary>Shows pop-up hand index alone.</summary>
    public void OpenHand(int index)
    {
        // Hiding every hand first leaves at most one showing; an index out of range, such as 2
        // with two hands, leaves none.
        CloseHands();
        if (index >= 0 && index < tutorialHands.Count) tutorialHands[index].GameObject.SetActive(true);
    }

    public void CloseHands()
    {
        foreach (var hand in tutorialHands)
            if (hand.IsAlive()) hand.GameObject.SetActive(false);
    }

    private BoosterUISet? UiSet(BoosterType type) => _boosterUISets.FirstOrDefault(s => s._boosterType == type);

    private static void Fill(BoosterUISet? set, Text? name, Text? desc, RectTransform? image)
    {
        // Without a matching set the pop-up still opens, keeping its previous text and picture.
        if (set == null) return;
        if (name != null) name.Value = set._boosterName;
        if (desc != null) desc.Value = set._boosterDesc;
        if (image == null) return;
        // Old children go first, or icons would pile up with each showing; ToArray takes a
        // snapshot, as destroying a child may alter the list being walked.
        foreach (var child in image.Transform.Children.ToArray()) Objects.Destroy(child.GameObject);
        set._boosterIcon?.Invoke(image);
    }
}
