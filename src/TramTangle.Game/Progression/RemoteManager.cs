using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using TramTangle.Game.Core;
using TramTangle.Game.Publisher;

namespace TramTangle.Game.Progression;

/// <summary>
/// The tuned values of the run: each read once, when this is created, from the remote
/// configuration, with a built-in default per key (a constant for scalars, a text under
/// RemoteDefaults/ for records). A remote record text that does not fit its record is logged
/// and the built-in text used instead.
/// </summary>
public sealed class RemoteManager : RunLongSingleton<RemoteManager>
{
    public const string REMOTE_DEFAULT_DATA_PATH = "RemoteDefaults";

    public bool AdminController;
    public int RateUs_Level = 5;
    public int x2Claim_FirstLevel = 15;
    public int StartingCoinAmount = 450;
    public bool RewardedGridsEnable;

    public int TimeFreeze_Time { get; private set; } = 10;
    public int ExtraTimeFromKeepPlaying { get; private set; } = 20;
    public int HeartRefillCost { get; private set; } = 900;

    public LevelOptions CurrentLevelOptions { get; private set; } = new();
    public LevelSettings CurrentLevelSettings { get; private set; } = new();
    public CoinSettings CurrentCoinSettings { get; private set; } = new();
    public AdsSettings CurrentAdsSetting { get; private set; } = new();
    public BoosterCosts CurrentBoosterCosts { get; private set; } = new();
    public KeepPlayingCost CurrentKeepPlayingCost { get; private set; } = new();
    public IAPSettings CurrentIapSettings { get; private set; } = new();

    protected override void OnInstanceAwake()
    {
        InitAdminControl();
        InitFirstLevels();
        InitLevelOptions();
        InitAdsSetting();
        InitCosts();
        InitIAPSettings();
        InitLevelParameters();
    }

    /// <summary>Reads the built-in records once on a worker thread and keeps nothing but their readers,
    /// which the runtime has then compiled: a host that calls it while its window opens spares the
    /// first scene most of its start. Harmless to skip, or to run while the scene reads them too.</summary>
    public static Task WarmUp() => Task.Run(() =>
    {
        WarmUp<LevelOptions>("LevelOptions");
        WarmUp<LevelSettings>("LevelSettings");
        WarmUp<CoinSettings>("CoinSettings");
        WarmUp<AdsSettings>("AdsSettings");
        WarmUp<BoosterCosts>("BoosterCosts");
        WarmUp<KeepPlayingCost>("KeepPlayingCost");
        WarmUp<IAPSettings>("IAPSettings");
    });

    private static void WarmUp<T>(string name) where T : class, new()
    {
        try
        {
            TryParse<T>(File.ReadAllText(Path.Combine(BuiltInFolder, name + ".json")), out _, out _);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The scene reads it again and says what is missing.
        }
    }

    private static RemoteConfig Config => RemoteConfig.GetInstance();

    private RemoteValueRanges Ranges => new(Context.Log);

    private void InitAdminControl() => AdminController = Config.GetBool("admin_controller", false);

    private void InitFirstLevels()
    {
        RateUs_Level = Ranges.AtLeast("Rateus_popup_show_level", Config.GetInt("Rateus_popup_show_level", 5), 1, 5);
        x2Claim_FirstLevel = Ranges.AtLeast("x2Claim_button_show_level", Config.GetInt("x2Claim_button_show_level", 15), 1, 15);
        StartingCoinAmount = Ranges.AtLeast("Starting_coin_amount", Config.GetInt("Starting_coin_amount", 450), 0, 450);
    }

    private void InitLevelOptions()
    {
        CurrentLevelOptions = ReadRecord<LevelOptions>("LevelOptions");
        CurrentLevelSettings = ReadRecord<LevelSettings>("LevelSettings", Ranges.Check);
        CurrentCoinSettings = ReadRecord<CoinSettings>("CoinSettings", Ranges.Check);
    }

    private void InitAdsSetting() => CurrentAdsSetting = ReadRecord<AdsSettings>("AdsSettings", Ranges.Check);

    private void InitCosts()
    {
        CurrentBoosterCosts = ReadRecord<BoosterCosts>("BoosterCosts", Ranges.Check);
        TimeFreeze_Time = Ranges.AtLeast("TimeFreeze_time", Config.GetInt("TimeFreeze_time", 10), 1, 10);
        ExtraTimeFromKeepPlaying = Ranges.AtLeast("ExtraTime_keep_playing", Config.GetInt("ExtraTime_keep_playing", 20), 1, 20);
        CurrentKeepPlayingCost = ReadRecord<KeepPlayingCost>("KeepPlayingCost", Ranges.Check);
        HeartRefillCost = Ranges.AtLeast("HeartRefill_cost", Config.GetInt("HeartRefill_cost", 900), 0, 900);
    }

    private void InitIAPSettings() => CurrentIapSettings = ReadRecord<IAPSettings>("IAPSettings", Ranges.Check);

    private void InitLevelParameters() => RewardedGridsEnable = Config.GetBool("rewarded_grids_enable", false);

    /// <summary>Where the built-in texts ship: beside the app, whatever content folder a host loads levels from.</summary>
    public static string BuiltInFolder => Path.Combine(AppContext.BaseDirectory, "Content", REMOTE_DEFAULT_DATA_PATH);

    /// <summary>The built-in text for a record, or null (logged) when the app lacks it.</summary>
    public string? BuiltInText(string name)
    {
        var path = Path.Combine(BuiltInFolder, name + ".json");
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Context.Log.Error($"Built-in remote default {REMOTE_DEFAULT_DATA_PATH}/{name} is missing: {e.Message}");
            return null;
        }
    }

    /// <summary>The remote record when it reads and passes check (which mends it from the built-in one), else the built-in one.</summary>
    private T ReadRecord<T>(string name, Action<string, T, T>? check = null) where T : class, new()
    {
        var text = BuiltInText(name);
        var builtIn = new T();
        if (text != null)
        {
            if (TryParse<T>(text, out var value, out var builtInProblem)) builtIn = value;
            else Context.Log.Error($"Built-in remote default {REMOTE_DEFAULT_DATA_PATH}/{name} is not a valid {typeof(T).Name} ({builtInProblem}).");
        }
        if (!Config.Has(name)) return builtIn;
        if (TryParse<T>(Config.Get(name, text ?? ""), out var remote, out var problem))
        {
            check?.Invoke(name, remote, builtIn);
            return remote;
        }
        Context.Log.Error($"Remote value \"{name}\" is not a valid {typeof(T).Name} ({problem}); using the built-in one.");
        return builtIn;
    }

    private static bool TryParse<T>(string text, out T value, out string problem) where T : class, new()
    {
        value = new T();
        problem = "";
        try
        {
            var info = (JsonTypeInfo<T>?)RemoteRecordJson.Default.GetTypeInfo(typeof(T))
                ?? throw new NotSupportedException($"{typeof(T).Name} has no generated reader");
            var parsed = JsonSerializer.Deserialize(text, info);
            if (parsed == null)
            {
                problem = "it is null";
                return false;
            }
            value = parsed;
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            problem = e.Message;
            return false;
        }
    }
}
