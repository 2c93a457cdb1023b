using TramTangle.Engine.Scene;
using TramTangle.Game.Board;
using TramTangle.Game.Persistence;
using TramTangle.Game.Progression;

namespace TramTangle.Game.Monetisation;

/// <summary>The obstacles that hold a rewarded area's cells out of play.</summary>
public sealed class RwGridSet
{
    public List<ObstacleBehaviour> obstacles = new();
}

/// <summary>
/// Extra board cells held out of play until the player opens them: by a rewarded video, or for
/// free the first time a player opens one. A tap on the area offers it.
/// </summary>
public sealed class RewardedGrid : Component
{
    public RwGridSet? _rwGridSet;
    public List<GameObject> _pipes = new();
    public GameObject? normalKit;
    public GameObject? freeKit;

    public static bool FreeOneSeen => SaveManager.GetInt(AdsController.FreeRewardedGridSeenKey, 0) == 1;

    protected override void Start()
    {
        if (RemoteManager.Instance is not { RewardedGridsEnable: true })
        {
            HideGrid();
            return;
        }
        if (!FreeOneSeen) SetFreeGrid();
    }

    /// <summary>
    /// The area is switched off: it goes, and its cells stay out of play, as the level is meant to
    /// be played without them (its crates may be hidden before the cells have noticed them).
    /// </summary>
    public void HideGrid()
    {
        if (_rwGridSet != null)
        {
            var cells = Objects.FindObjectsOfType<Grid>();
            foreach (var obstacle in _rwGridSet.obstacles)
            {
                if (!obstacle.IsAlive() || obstacle._removedGrid != null) continue;
                var at = obstacle.Transform.Position;
                var under = cells.FirstOrDefault(c => MathF.Abs(c.Transform.Position.X - at.X) < 0.1f && MathF.Abs(c.Transform.Position.Z - at.Z) < 0.1f);
                under?.TakeOutOfPlay(obstacle);
            }
        }
        GameObject.SetActive(false);
    }

    public void SetFreeGrid()
    {
        normalKit?.SetActive(false);
        freeKit?.SetActive(true);
    }

    public void RewardedGridClicked()
    {
        var popUp = RewardedGridPopUp.Instance;
        if (popUp == null) return;
        if (FreeOneSeen) popUp.ShowPopUp(this);
        else popUp.ShowFreePopUp(this);
    }

    /// <summary>The area opens: its obstacles go, the cells under them come into play, and the first free one is used up.</summary>
    public void GridRewardedSucces()
    {
        if (_rwGridSet != null)
        {
            foreach (var obstacle in _rwGridSet.obstacles)
            {
                if (!obstacle.IsAlive()) continue;
                obstacle.GameObject.SetActive(false);
                obstacle._removedGrid?.ActiveGrid();
            }
            foreach (var pipe in _pipes)
                if (pipe.IsAlive()) pipe.SetActive(false);
            GameObject.SetActive(false);
        }
        SaveManager.SetInt(AdsController.FreeRewardedGridSeenKey, 1);
    }
}
