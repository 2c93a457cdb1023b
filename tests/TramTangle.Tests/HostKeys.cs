using TramTangle.Engine.Hosting;
using TramTangle.Engine.Input;

namespace TramTangle.Tests;

/// <summary>Keys pressed on a headless host as a player would: down for one frame, then up.</summary>
internal static class HostKeys
{
    public static void PressKey(this HeadlessHost host, Key key)
    {
        host.Context.Input.SetKey(key, true);
        host.Step();
        host.Context.Input.SetKey(key, false);
        host.Step();
    }
}
