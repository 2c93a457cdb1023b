using TramTangle.Engine.Hosting;

namespace TramTangle.Engine.Haptics;

/// <summary>
/// Touch feedback of one host. There is no motor on the desktop, so playing a preset records it
/// (the last <see cref="HistoryCapacity"/> of them) and raises <see cref="Played"/>, which a host
/// can turn into a visual cue. Nothing happens while disabled.
/// </summary>
public sealed class HapticsSystem
{
    private readonly List<HapticEvent> history = new();
    private float outputLevel = 1f;
    private int capacity = 32;

    /// <summary>The player's switch for all feedback.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Strength of all feedback (0..1).</summary>
    public float OutputLevel
    {
        get => outputLevel;
        set => outputLevel = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public int HistoryCapacity
    {
        get => capacity;
        set
        {
            capacity = Math.Max(1, value);
            Trim();
        }
    }

    /// <summary>Time stamps; without it, the game time of the host running on this thread.</summary>
    public Func<double>? Clock { get; set; }

    /// <summary>Recent feedback, oldest first.</summary>
    public IReadOnlyList<HapticEvent> History => history;

    public HapticEvent? Last => history.Count > 0 ? history[^1] : null;

    public event Action<HapticEvent>? Played;

    public void Play(HapticPreset preset)
    {
        if (!Enabled) return;
        var time = Clock?.Invoke() ?? EngineContext.CurrentOrNull?.Time.TimeAsDouble ?? 0;
        var e = new HapticEvent(preset, preset.BaseIntensity() * outputLevel, time);
        history.Add(e);
        Trim();
        var handlers = Played;
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList().Cast<Action<HapticEvent>>())
        {
            try
            {
                handler(e);
            }
            catch (Exception ex)
            {
                // A broken listener (a host's visual cue) must not break the game's action.
                var log = EngineContext.CurrentOrNull?.Log;
                if (log == null) throw;
                log.Exception(ex, "A haptics listener failed");
            }
        }
    }

    public void ClearHistory() => history.Clear();

    private void Trim()
    {
        if (history.Count > capacity) history.RemoveRange(0, history.Count - capacity);
    }
}
