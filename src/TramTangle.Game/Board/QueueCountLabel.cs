using System.Globalization;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;

namespace TramTangle.Game.Board;

/// <summary>Shows at the back of a station's queue how many passengers still wait out of sight.</summary>
public sealed class QueueCountLabel : Component
{
    public ItemEntryPoint? entry;
    public TextMesh? label;

    private int shown = -1;

    protected override void LateUpdate()
    {
        if (entry == null || label == null) return;
        var waiting = entry.itemTypes.Count;
        if (waiting == shown) return;
        shown = waiting;
        label.Text = waiting > 0 ? "+" + waiting.ToString(CultureInfo.InvariantCulture) : "";
    }
}
