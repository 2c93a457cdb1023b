/*
 * Runs the rules that end a level or get it moving again, as coroutines over the registered entry
 * points and collectors. OnEnable starts StartUp once; after a short delay that launches the stuck
 * check, plus the locked-vehicle check if a vehicle is locked. ResetCheckMatchable restarts the
 * stuck check on a completed item, a CheckWin call or an opened vehicle, so its timing counts from
 * the last change. Both checks compare the entries' front items with the colours the vehicles
 * offer.
 */
using System.Collections;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Timing;
using TramTangle.Game.Board;
using TramTangle.Game.Progression;

namespace TramTangle.Game.Core;

/// <summary>
/// Root of one level board: its framing, size, time and prize, the stations and vehicles that
/// registered, and the two rule outcomes besides the timer: the win and the stuck board.
/// </summary>
public sealed class LevelProperties : Component
{
    public const float StuckFirstWait = 1f;
    public const float StuckCycle = 4f;

    public int LevelID;
    public float CamSize = 7.5f;
    public float CamPosZ = -4f;
    public int LevelPrize = 10;
    public int lvlDif;
    public Transform? collectorParent;
    public Transform? entryParent;
    public float LevelTime;
    public List<ItemEntryPoint> entryPoints = new();
    public List<ItemCollectorBehaviour> collectors = new();
    public GridSize GridSize;
    public Transform? gridPos;
    public Transform? slotPos;
    private Routine? checkMatchableRoutine;
    public List<KeyBehaviour> allKeys = new();
    public List<ScissorBehaviour> allScissors = new();
    public bool canCheckLocked;
    public bool failFounded;

    private bool startedUp;
    private bool subscribed;
    private GameManager? session;

    public Transform GridPos => gridPos ?? Transform;
    public Transform SlotPos => slotPos ?? Transform;

    /// <summary>
    /// Lays the remote values for this level over those already set. Without a remote manager or a
    /// matching Id only LevelID changes.
    /// </summary>
    public void InitLevelSettings(int lvId)
    {
        LevelID = lvId;
        var remote = RemoteManager.Instance;
        if (remote == null) return;
        var settings = SceneRemoteInterconnect.Instance?.LevelSettings?.levelSettings;
        var setting = settings?.FirstOrDefault(s => s.Id == lvId);
        if (setting == null) return;
        LevelTime = setting.Time;
        lvlDif = setting.LvDif;
        var coins = remote.CurrentCoinSettings;
        // A difficulty outside 0 to 4 keeps the prize already set: 3 pays coins.VeryHard, while 7
        // leaves it alone.
        LevelPrize = lvlDif switch
        {
            0 => coins.Easy,
            1 => coins.Medium,
            2 => coins.Hard,
            3 => coins.VeryHard,
            4 => coins.Impossible,
            _ => LevelPrize,
        };
    }

    protected override void OnEnable()
    {
        // Enabling again must not run StartUp twice, which would subscribe the handler twice.
        if (startedUp) return;
        startedUp = true;
        session = Required.Of(this, GameManager.Instance);
        StartCoroutine(StartUp());
    }

    protected override void OnDestroy()
    {
        // The event is static and outlives the board. The flag is still false if the level is
        // destroyed before StartUp has subscribed.
        if (subscribed) GameLoop.OnAnyItemCompleted -= ResetCheckMatchable;
    }

    private IEnumerator StartUp()
    {
        canCheckLocked = false;
        yield return new WaitForSeconds(0.2f);
        if (collectors.Any(c => c.IsAlive() && c.limitedMode))
        {
            canCheckLocked = true;
            StartCoroutine(CheckMatchableForLockedCollectors());
        }
        ResetCheckMatchable();
        GameLoop.OnAnyItemCompleted += ResetCheckMatchable;
        subscribed = true;
    }

    /// <summary>
    /// Wins when no living entry point holds items, so a board without entry points wins too. The
    /// stuck check restarts first, whatever the outcome.
    /// </summary>
    public void CheckWin()
    {
        ResetCheckMatchable();
        foreach (var entry in entryPoints)
            if (entry.IsAlive() && entry.myItems.Count > 0) return;
        session?.Win();
    }

    public void ResetCheckMatchable()
    {
        failFounded = false;
        if (checkMatchableRoutine != null) StopCoroutine(checkMatchableRoutine);
        checkMatchableRoutine = IsActiveAndEnabled ? StartCoroutine(CheckMatchable()) : null;
    }

    /// <summary>
    /// Also false without a session, so the stuck check then waits in its first loop.
    /// </summary>
    private bool IsPlaying => session is { GameStatus: GameStatus.Playing };

    /// <summary>The stuck check: two unmatched evaluations in a row, 4 s apart, fail the level.</summary>
    public IEnumerator CheckMatchable()
    {
        yield return new WaitForSeconds(StuckFirstWait);
        while (!IsPlaying) yield return null;
        var heads = new List<ItemType>();
        var offered = new List<ItemType>();
        while (true)
        {
            heads.Clear();
            foreach (var entry in entryPoints)
            {
                if (!entry.IsAlive() || !entry.IsEntryAvaible()) continue;
                // An entry whose current collector is alive but not moveable is left out. Reading
                // myItems[0] relies on IsEntryAvaible being false for an empty entry.
                var seen = entry.currentCollector;
                if (!seen.IsAlive() || seen!.IsMoveable()) heads.Add(entry.myItems[0]._type);
            }
            offered.Clear();
            foreach (var vehicle in collectors)
            {
                if (!vehicle.IsAlive() || vehicle.limitedMode || !vehicle.IsMoveable()) continue;
                vehicle.AddOfferedColours(offered);
            }
            var matchAvailable = false;
            foreach (var colour in offered.ToArray())
            {
                if (!heads.Contains(colour)) continue;
                failFounded = false;
                matchAvailable = true;
                // Each matching colour adds its own wait: with two, the next pass comes after 4 +
                // 4 + 4 = 12 s, unless a reset restarts the routine sooner.
                yield return new WaitForSeconds(StuckCycle);
            }
            // With play running and no match, the pass at about 1 s sets the flag and the one at
            // about 5 s fails the level. A pass that finds a match or the game not playing clears
            // it, so two new unmatched passes are needed.
            if (matchAvailable || !IsPlaying) failFounded = false;
            else if (!failFounded) failFounded = true;
            else session?.Fail(FailReason.LevelStuck);
            yield return new WaitForSeconds(StuckCycle);
        }
    }

    /// <summary>Opens the locked vehicles one by one while only they could still match.</summary>
    public IEnumerator CheckMatchableForLockedCollectors()
    {
        var heads = new List<ItemType>();
        var offered = new List<ItemType>();
        while (canCheckLocked)
        {
            var locked = collectors.Where(c => c.IsAlive() && c.limitedMode).ToList();
            if (locked.Count == 0)
            {
                canCheckLocked = false;
                yield break;
            }
            heads.Clear();
            foreach (var entry in entryPoints)
                if (entry.IsAlive() && entry.IsEntryAvaible()) heads.Add(entry.myItems[0]._type);
            offered.Clear();
            // Unlike the stuck check, this does not ask IsMoveable, so a vehicle that cannot move
            // but offers a wanted colour still keeps the locked ones shut.
            foreach (var vehicle in collectors)
                if (vehicle.IsAlive() && !vehicle.limitedMode && vehicle.iceCounter <= 0) vehicle.AddOfferedColours(offered);
            if (offered.Any(heads.Contains))
            {
                yield return new WaitForSeconds(1f);
                continue;
            }
            // Matches are not looked for between openings, so the whole list opens: three vehicles
            // at about 0.2, 0.4 and 0.6 s. Each is checked again because it may be destroyed
            // during the wait.
            foreach (var vehicle in locked)
            {
                yield return new WaitForSeconds(0.2f);
                if (!vehicle.IsAlive()) continue;
                vehicle.OpenPanels();
                ResetCheckMatchable();
            }
            yield return new WaitForSeconds(1f);
        }
    }

    /// <summary>Removes one obstacle after the player keeps playing on a stuck board.</summary>
    public void UnlockLevel()
    {
        // The || stops at the first step that reports a change: ice on one vehicle, then ice on
        // one entry, then the barriers. Keys, then scissors, are tried only when none of these
        // applied. With nothing to remove, the stuck check keeps its state.
        if (BreakCollectorIce() || BreakEntryPointIce() || ResetEntryPointBarrier()) { }
        else if (allKeys.Count > 0) UnlockAllLocks();
        else if (allScissors.Count > 0) CutAllRopes();
        else return;
        ResetCheckMatchable();
    }

    public bool BreakCollectorIce()
    {
        var iced = collectors.FirstOrDefault(c => c.IsAlive() && c.iceCounter > 0);
        if (iced == null) return false;
        iced.ice!.BreakNow();
        return true;
    }

    public bool BreakEntryPointIce()
    {
        var iced = entryPoints.FirstOrDefault(e => e.IsAlive() && e.iceCounter > 0);
        if (iced == null) return false;
        iced.ice!.BreakNow();
        return true;
    }

    public bool ResetEntryPointBarrier()
    {
        var any = false;
        foreach (var entry in entryPoints)
        {
            if (!entry.IsAlive() || !entry.limitedMode) continue;
            // Flips the panel, so a closed one opens and an open one closes.
            entry.isPanelOpen = !entry.isPanelOpen;
            entry.UpdateVisual();
            any = true;
        }
        return any;
    }

    public void UnlockAllLocks()
    {
        var keys = allKeys.ToList();
        if (keys.Count > 0 && keys[0].IsAlive()) keys[0].UnlockGate(null);
        allKeys.Clear();
    }

    public void CutAllRopes()
    {
        // Walks a copy, so allScissors may change during a cut without breaking the loop.
        foreach (var scissor in allScissors.ToList())
            if (scissor.IsAlive()) scissor.CutTheRope(null);
        allScissors.Clear();
    }
}

/// <summary>Width and height of a board in cells.</summary>
public record struct GridSize(int x, int y);
