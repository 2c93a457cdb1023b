using System.Globalization;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Game.Board;
using TramTangle.Game.Boosters;
using TramTangle.Game.Progression;
using TramTangle.Game.UI;

namespace TramTangle.Game.Core;

/// <summary>
/// Holds the current board and the passenger template, carries the board-wide vehicle events,
/// and runs the level's countdown from the first move: a warning in the last seconds and a
/// failure one second after the time has run out.
/// </summary>
public sealed class GameLoop : Manager<GameLoop>
{
    public const float LastSecondThreshold = 31f;

    private static readonly HostEvent onAnyItemMoved = new();
    private static readonly HostEvent onAnyItemReleased = new();
    private static readonly HostEvent onAnyItemCompleted = new();

    /// <summary>The passenger template.</summary>
    public ItemBehaviour? itemPref;
    private LevelProperties? currentLevel;
    public float currentTime;
    public float extraTime;
    public float lastSecond = LastSecondThreshold;
    public bool lastSecondTimer;

    private bool subscribed;
    private GameManager? session;
    private UIManager? ui;
    private BoosterManager? boosters;
    private RemoteManager? remote;
    private int shownSeconds;
    private string? shownText;

    public static event Action OnAnyItemMoved { add => onAnyItemMoved.Add(value); remove => onAnyItemMoved.Remove(value); }
    public static event Action OnAnyItemReleased { add => onAnyItemReleased.Add(value); remove => onAnyItemReleased.Remove(value); }
    public static event Action OnAnyItemCompleted { add => onAnyItemCompleted.Add(value); remove => onAnyItemCompleted.Remove(value); }

    public static void RaiseItemMoved() => onAnyItemMoved.Raise();
    public static void RaiseItemReleased() => onAnyItemReleased.Raise();
    public static void RaiseItemCompleted() => onAnyItemCompleted.Raise();

    public bool CanUpdateTimer { get; private set; }

    /// <summary>The current board; when none is set, the first board in the scene.</summary>
    public LevelProperties? GetCurrentLevel
    {
        get
        {
            if (!currentLevel.IsAlive()) currentLevel = Objects.FindObjectOfType<LevelProperties>();
            return currentLevel;
        }
        set => currentLevel = value;
    }

    public void ChangeTimerStatus(bool state) => CanUpdateTimer = state;

    protected override void OnEnable()
    {
        if (subscribed) return;
        subscribed = true;
        SceneManagement.OnSceneLoaded += Init;
    }

    protected override void Start()
    {
        session = Required.Of(this, GameManager.Instance);
        ui = Required.Of(this, UIManager.Instance);
        boosters = Required.Of(this, BoosterManager.Instance);
        remote = Required.Of(this, RemoteManager.Instance);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        SceneManagement.OnSceneLoaded -= Init;
    }

    public void Init()
    {
        lastSecond = LastSecondThreshold;
        lastSecondTimer = false;
        var board = GetCurrentLevel;
        var camera = Camera.Main;
        if (board != null && camera != null)
        {
            var p = camera.Transform.Position;
            var (z, size) = Framing(board.CamPosZ, board.CamSize);
            camera.Transform.Position = p with { Z = z };
            camera.OrthographicSize = size;
        }
        currentTime = MathF.Truncate(board?.LevelTime ?? 0);
        UpdateTimeText();
        SceneManagement.OnSceneLoaded -= Init;
    }

    /// <summary>Share of the screen's height the ad banner takes along the bottom (its height over the portrait reference's).</summary>
    public const float BannerShare = Publisher.VTAdvertisementManager.BannerHeight / 1920f;

    /// <summary>
    /// Where the camera stands and how much it shows (the view is 2 × size tall). With banners on,
    /// the booster bar stands the banner's height higher: the board is fitted into the screen above
    /// the banner's strip, its top where it was, so it keeps clear of the bar and of the clock.
    /// </summary>
    public static (float Z, float Size) Framing(float cameraZ, float cameraSize)
    {
        if (Monetisation.AdsController.Instance is not { } ads || !ads.BannerCanBeShown()) return (cameraZ, cameraSize);
        var size = cameraSize / (1 - BannerShare);
        return (cameraZ + cameraSize - size, size);
    }

    private bool Frozen => boosters is { onTimeFreezeMode: true };

    protected override void Update()
    {
        if (session == null || !session.LevelStarted || !CanUpdateTimer) return;
        if (currentTime > 0)
        {
            if (!Frozen) currentTime -= Engine.Timing.Time.DeltaTime;
            if (currentTime <= lastSecond && !lastSecondTimer)
            {
                lastSecondTimer = true;
                InvokeRepeating(LastSecondsAnimation, 1f, 1f);
            }
            UpdateTimeText();
        }
        else if (!Frozen)
        {
            if (extraTime < 1f) extraTime += Engine.Timing.Time.DeltaTime;
            else
            {
                extraTime = 0;
                session.Fail(FailReason.TimeOut);
            }
        }
    }

    public void UpdateTimeText() => ui?.UpdateTimeText(CalculateRemainingTime());

    public string CalculateRemainingTime()
    {
        // The text changes once a second; the countdown asks every frame.
        var whole = (int)MathF.Truncate(currentTime);
        if (whole != shownSeconds || shownText == null)
        {
            shownSeconds = whole;
            shownText = FormatTime(currentTime);
        }
        return shownText;
    }

    /// <summary>Whole seconds as minutes and seconds, each at least two digits ("100:00" past 99 minutes).</summary>
    public static string FormatTime(float seconds)
    {
        var s = (int)MathF.Truncate(seconds);
        var minutes = s / 60;
        var rest = s % 60;
        return minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + rest.ToString("00", CultureInfo.InvariantCulture);
    }

    public void LastSecondsAnimation()
    {
        if (!Frozen && currentTime <= lastSecond) ui?.TimeTextLastSecondsAnimation();
    }

    public void AddTime() => currentTime += remote?.ExtraTimeFromKeepPlaying ?? 0;

    public void ResetExtraTime() => extraTime = 0;

    public void ClickItem() => session?.UseMove();
}
