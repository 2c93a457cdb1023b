/*
 * Remembers which board area was tapped and shows the paid or the free panel for it.
 * RewardedSucces later opens that remembered area, called for instance once a rewarded video has
 * finished.
 */
using TramTangle.Engine.Scene;
using TramTangle.Game.Core;
using TramTangle.Game.UI;

namespace TramTangle.Game.Monetisation;

/// <summary>Offers a tapped rewarded area: for a video, or, the first time, for free.</summary>
public sealed class RewardedGridPopUp : Manager<RewardedGridPopUp>
{
    public GameObject? rewardedGridPopUp;
    public GameObject? freeRewardedGridPopUp;
    public RewardedGrid? curRewardedGrid;

    public void ShowPopUp(RewardedGrid grid) => Show(grid, rewardedGridPopUp);

    public void ShowFreePopUp(RewardedGrid grid) => Show(grid, freeRewardedGridPopUp);

    private void Show(RewardedGrid grid, GameObject? popUp)
    {
        curRewardedGrid = grid;
        UIManager.Instance?.SetPointerOverUI(true);
        popUp?.SetActive(true);
    }

    /// <summary>
    /// Leaves curRewardedGrid set, because RewardedSucces closes the panels before it uses that
    /// area.
    /// </summary>
    public void ClosePopUp()
    {
        UIManager.Instance?.SetPointerOverUI(false);
        rewardedGridPopUp?.SetActive(false);
        freeRewardedGridPopUp?.SetActive(false);
    }

    public void RewardedSucces()
    {
        ClosePopUp();
        // The area may have been destroyed since the tap, in which case nothing opens.
        if (curRewardedGrid.IsAlive()) curRewardedGrid!.GridRewardedSucces();
    }
}
