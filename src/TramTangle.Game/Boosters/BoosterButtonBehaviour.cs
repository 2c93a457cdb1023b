/*
 * Drives one booster button, from its locked look to the tap. Start draws the count, subscribes to
 * the booster and data events so that later changes redraw it, then applies the lock state. A tap
 * goes to the pack offer when the count is zero; otherwise it plays the hammer bar animation if
 * needed and hands the work to BoosterManager.UseBooster. The lock is worked out anew from the
 * level index at each use and stops both redraws and taps.
 */
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;
using TramTangle.Game.Core;
using TramTangle.Game.Economy;
using TramTangle.Game.Progression;
using TramTangle.Game.UI;

namespace TramTangle.Game.Boosters;

/// <summary>
/// One booster button in the HUD: locked below its start level, otherwise the count badge (or the
/// plus badge at none); a tap uses the booster or, with none left, offers a pack.
/// </summary>
public sealed class BoosterButtonBehaviour : Component
{
    public const int DefaultStartLevel = 7;

    public BoosterType _buttonBoosterType;
    public int boosterStartLevel = DefaultStartLevel;

    public Transform? boosterTextTransform;
    public Text? boosterAmountText;
    public Transform? plusIconTransform;
    public GameObject? lockIcon;
    public GameObject? levelBlock;
    public Text? levelText;
    public GameObject? boosterIcon;
    public Image? boosterButtonImage;
    public Color boosterNormalColor = Palette.Sky;
    public Color boosterLockColor = Palette.Wheel;

    /// <summary>
    /// Kept from Start so that OnDestroy unsubscribes from the very objects it subscribed to,
    /// whatever Instance returns by then.
    /// </summary>
    private DataManager? subscribedData;
    private BoosterManager? subscribedBoosters;

    /// <summary>
    /// The start level itself is open: with the default 7, level 6 is locked and level 7 is not.
    /// </summary>
    private bool Locked => SceneManagement.LoadLastIndex() < boosterStartLevel;

    protected override void Start()
    {
        UpdateButton();
        subscribedBoosters = BoosterManager.Instance;
        subscribedData = DataManager.Instance;
        if (subscribedBoosters != null) subscribedBoosters.boosterUsed += UpdateButton;
        if (subscribedData != null) subscribedData.OnBoosterUpdated += UpdateButton;
        // Has to set the locked look itself, because UpdateButton returns early on a locked button
        // and leaves both badges untouched.
        CheckLevel();
    }

    protected override void OnDestroy()
    {
        if (subscribedBoosters != null) subscribedBoosters.boosterUsed -= UpdateButton;
        if (subscribedData != null) subscribedData.OnBoosterUpdated -= UpdateButton;
    }

    public void CheckLevel()
    {
        if (Locked)
        {
            if (levelText != null) levelText.Value = "Lv." + boosterStartLevel;
            if (boosterButtonImage != null) boosterButtonImage.Color = boosterLockColor;
            boosterIcon?.SetActive(false);
            boosterTextTransform?.GameObject.SetActive(false);
            plusIconTransform?.GameObject.SetActive(false);
            return;
        }
        if (boosterButtonImage != null) boosterButtonImage.Color = boosterNormalColor;
        lockIcon?.SetActive(false);
        levelBlock?.SetActive(false);
    }

    public void UpdateButton()
    {
        if (Locked) return;
        var count = Count;
        if (boosterAmountText != null) boosterAmountText.Value = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        boosterTextTransform?.GameObject.SetActive(count > 0);
        plusIconTransform?.GameObject.SetActive(count == 0);
    }

    /// <summary>
    /// Without a DataManager the count reads 0, so the plus badge shows and a tap leads to the pack
    /// offer.
    /// </summary>
    private int Count => DataManager.Instance?.GetBoosterValue(_buttonBoosterType) ?? 0;

    public void Clicked()
    {
        if (Locked) return;
        var level = SceneManagement.LoadLastIndex();
        EventManager.Instance?.BoosterEvent("clicked", _buttonBoosterType.ToString(), level);
        if (Count == 0)
        {
            BoosterPopUpManager.Instance?.ShowBooster(_buttonBoosterType);
            UIManager.Instance?.SetPointerOverUI(true);
            return;
        }
        var boosters = BoosterManager.Instance;
        var tutorial = BoosterTutorialManager.Instance;
        var duringHammerTutorial = tutorial.IsAlive() && !tutorial!.CanCloseHammerButton();
        if (_buttonBoosterType == BoosterType.Hammer)
        {
            // The mode is read before UseBooster below flips it, so true here means that this tap
            // puts the hammer away. Moving that call above this block would swap the two
            // animations.
            if (boosters is { onHammerMode: true })
            {
                // The tutorial waits for a blow: the hammer cannot be put away before it.
                if (duringHammerTutorial) return;
                BoosterButtonController.Instance?.HammerButtonDisableAnimation();
            }
            else
            {
                if (duringHammerTutorial) tutorial!.HammerTutorialSecondStage();
                BoosterButtonController.Instance?.HammerButtonaActivateAnimation();
            }
        }
        // For the hammer this only toggles the mode, and the count drops when a blow lands on a
        // vehicle. A time freeze is paid for here, and a tap during a running freeze costs
        // nothing.
        boosters?.UseBooster(_buttonBoosterType);
        if (_buttonBoosterType == BoosterType.TimeFreeze && tutorial.IsAlive()) tutorial!.FinishTimeFreezeTutorial();
    }
}
