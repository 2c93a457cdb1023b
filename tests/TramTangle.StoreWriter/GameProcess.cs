using TramTangle.Engine.Hosting;
using TramTangle.Engine.Timing;
using TramTangle.Game;

namespace TramTangle.StoreWriter;

/// <summary>The real game on a headless host over a data folder, on a fixed clock, its scenes registered.
/// Shared as source with the tests that open the folder again after a kill.</summary>
internal static class GameProcess
{
    // Fixed, so every run of the game writes the same values.
    public static readonly DateTime Start = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    public static HeadlessHost Open(string folder, TextWriter? echo = null)
    {
        var host = new HeadlessHost(new EngineOptions
        {
            DataDirectory = folder,
            ContentDirectory = Path.Combine(AppContext.BaseDirectory, "Content"),
            AppVersion = GameInfo.Version,
        });
        host.Context.Clock = new ManualClock(Start);
        host.Context.Log.Echo = echo;
        using (host.Enter()) GameBootstrap.Register(host.Context);
        return host;
    }
}
