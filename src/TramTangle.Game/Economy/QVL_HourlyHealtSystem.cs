using System.Globalization;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Storage;
using TramTangle.Engine.Timing;
using TramTangle.Game.Core;
using TramTangle.Game.UI;

namespace TramTangle.Game.Economy;

/// <summary>
/// Hearts: a level costs one, one comes back for every refill interval that passes (also while the
/// app is closed), and bought unlimited lives suspend the cost. Count and clocks live in the store.
/// </summary>
public sealed class QVL_HourlyHealtSystem : Manager<QVL_HourlyHealtSystem>
{
    public const string HealtKey = "currentHealt";
    public const string LastTimeKey = "lastTime";
    public const string LastUnlimitedTimeKey = "lastUnlimitedTime";
    public const string UnlimitedActiveKey = "isUnlimitedHealtActive";
    public const string UnlimitedRemainingKey = "unlimitedHealtRemainingTime";

    /// <summary>A level started from a full stock of five leaves this many.</summary>
    private const int FullStockLessOne = 4;

    public int MaxHealt = 5;
    public float waitForSeconds = 3600;
    public float checkerTime;

    public int Healt
    {
        get => Stored().Healt;
        set => Context.Prefs.SetInt(HealtKey, value);
    }

    /// <summary>Start of the running refill interval.</summary>
    public DateTime LastTime
    {
        get => StoredTime.Read(Context, LastTimeKey);
        set => StoredTime.Write(Context, LastTimeKey, value);
    }

    /// <summary>When the unlimited time was last brought up to date. One that can't be read counts
    /// as now: read as a year ago it would take a year off the bought time at the next start.</summary>
    public DateTime LastUnlimitedTime
    {
        get => StoredTime.Read(Context, LastUnlimitedTimeKey, () => GetTime());
        set => StoredTime.Write(Context, LastUnlimitedTimeKey, value);
    }

    public bool IsUnlimitedHealtActive
    {
        get => Stored().Unlimited;
        set => Context.Prefs.SetInt(UnlimitedActiveKey, value ? 1 : 0);
    }

    /// <summary>Seconds of unlimited lives left. A stored NaN or infinity, which would never run
    /// out, ends them (written back as 0, with one log line).</summary>
    public float UnlimitedHealtRemainingTime
    {
        get
        {
            var left = Context.Prefs.GetFloat(UnlimitedRemainingKey, 0);
            if (float.IsFinite(left)) return left;
            Context.Log.Warning($"Stored '{UnlimitedRemainingKey}' is {left.ToString(CultureInfo.InvariantCulture)}, not a time; the unlimited lives end now.");
            Context.Prefs.SetFloat(UnlimitedRemainingKey, 0);
            return 0;
        }
        set => Context.Prefs.SetFloat(UnlimitedRemainingKey, value);
    }

    // The count and the unlimited switch as last read from the store; the countdown reads them
    // every frame, and they are read again only after the store changed.
    // The count's default is the maximum, so a new maximum reads it again too.
    private StoreReading<(int Max, int Healt, bool Unlimited)> stored;

    private (int Max, int Healt, bool Unlimited) Stored()
    {
        var prefs = Context.Prefs;
        if (stored.IsCurrent(prefs) && stored.Value.Max == MaxHealt) return stored.Value;
        return stored.Keep(prefs, (MaxHealt, prefs.GetInt(HealtKey, MaxHealt), prefs.GetInt(UnlimitedActiveKey, 0) == 1));
    }

    /// <summary>The device's local now.</summary>
    public static DateTime GetTime() => EngineContext.Current.Clock.Now;

    /// <summary>The session's mark of a level begun with full hearts: it holds the refill clock.</summary>
    private static bool FullHealtTaken
    {
        get => GameManager.Instance?.fullHealtTaken ?? false;
        set
        {
            if (GameManager.Instance is { } game) game.fullHealtTaken = value;
        }
    }

    private static void RefreshCount() => UIManager.Instance?.UpdateTotalHealthText();

    protected override void Start()
    {
        RefreshCount();
        var away = (GetTime() - LastUnlimitedTime).TotalSeconds;
        var remaining = UnlimitedHealtRemainingTime;
        if (away > 0 && remaining > 0) UnlimitedHealtRemainingTime = (float)Math.Max(0, remaining - away);
        CheckTime();
    }

    protected override void Update()
    {
        if (IsUnlimitedHealtActive && UnlimitedHealtRemainingTime <= 0)
        {
            IsUnlimitedHealtActive = false;
            RefreshCount();
        }
        UIManager.Instance?.UpdateHealthTimeText();
        UpdateCheckerTime();
    }

    // Use by the session ------------------------------------------------------------------------

    public void TakeHealt()
    {
        var healt = Healt;
        if (healt <= 0 || IsUnlimitedHealtActive) return;
        if (healt == MaxHealt)
        {
            FullHealtTaken = true;
            LastTime = GetTime();
        }
        Healt = healt - 1;
        RefreshCount();
    }

    public void GiveHealtBack()
    {
        FullHealtTaken = false;
        if (Healt < MaxHealt) Healt += 1;
        RefreshCount();
    }

    /// <summary>After giving up a level begun from a full stock, the refill interval starts now.</summary>
    public void ResetLastTimeIfHealtFull()
    {
        if (Healt == FullStockLessOne) LastTime = GetTime();
    }

    public void RefillHealth()
    {
        Healt = MaxHealt;
        RefreshCount();
    }

    /// <summary>The reward of an ad: one heart, even beyond capacity.</summary>
    public void AddHealtRw()
    {
        Healt += 1;
        RefreshCount();
    }

    /// <summary>Grants unlimited lives for the given hours; buying again extends them.</summary>
    public void ActivateUnlimitedHealt(float duration)
    {
        LastUnlimitedTime = GetTime();
        IsUnlimitedHealtActive = true;
        if (UnlimitedHealtRemainingTime <= 0) UnlimitedHealtRemainingTime = 0;
        UnlimitedHealtRemainingTime += duration * 3600f;
        RefreshCount();
    }

    public bool IsUnlimitedHealtStillActive() => IsUnlimitedHealtActive;
    public bool HealtAvaible() => Healt > 0;
    public float GetRemainingUnlimitedHealtTime() => UnlimitedHealtRemainingTime;
    public void ResetLastTime() => LastTime = GetTime();

    // The clock ---------------------------------------------------------------------------------

    /// <summary>Adds a heart for every whole interval since the last one; the part interval is dropped.</summary>
    public void CheckTime()
    {
        var elapsed = (GetTime() - LastTime).TotalSeconds;
        if (elapsed > waitForSeconds)
        {
            var n = (int)Math.Clamp(Math.Truncate(elapsed / waitForSeconds), 0, MaxHealt);
            for (var i = 0; i < n; i++)
            {
                AddHealt();
                LastTime = GetTime();
            }
        }
        if (UnlimitedHealtRemainingTime > 0) LastUnlimitedTime = GetTime();
    }

    public void AddHealt()
    {
        if (Healt < MaxHealt)
        {
            LastTime = GetTime();
            checkerTime = 0;
            Healt += 1;
        }
        RefreshCount();
    }

    /// <summary>Once a second of frame time: the refill check and one second off the unlimited time.</summary>
    public void UpdateCheckerTime()
    {
        checkerTime += Time.DeltaTime;
        if (checkerTime <= 1) return;
        checkerTime = 0;
        if (Healt < MaxHealt && !FullHealtTaken) CheckTime();
        if (!IsUnlimitedHealtActive) return;
        if (UnlimitedHealtRemainingTime >= 0)
        {
            UnlimitedHealtRemainingTime -= 1;
            // This second is counted now; the next start must only take off the time after it.
            LastUnlimitedTime = GetTime();
            RefreshCount();
        }
        if (UnlimitedHealtRemainingTime < 0) UnlimitedHealtRemainingTime = -1;
    }

    /// <summary>The HUD countdown: "MAX", the unlimited time left, or the time to the next heart.</summary>
    public string PrintRemainingTime()
    {
        var unlimited = IsUnlimitedHealtActive;
        if (Healt >= MaxHealt || unlimited || FullHealtTaken)
        {
            if (!unlimited) return "MAX";
            var s = (long)Math.Floor(UnlimitedHealtRemainingTime);
            return s < 3600
                ? $"{Two(s % 3600 / 60)}:{Two(s % 60)}"
                : $"{Two(s / 3600)}:{Two(s % 3600 / 60)}:{Two(s % 60)}";
        }
        // The heart is added at the next once-a-second check; until then the wait reads 00:00, not
        // a negative time.
        var t = Math.Max(0, (long)(LastTime.AddSeconds(waitForSeconds) - GetTime()).TotalSeconds);
        return $"{Two(t / 60)}:{Two(t % 60)}";
    }

    private static string Two(long n) => n.ToString("00", CultureInfo.InvariantCulture);
}
