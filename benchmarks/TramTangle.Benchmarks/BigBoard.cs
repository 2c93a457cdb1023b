using System.Globalization;
using System.Text;
using TramTangle.Game.Levels;

namespace TramTangle.Benchmarks;

/// <summary>
/// A board much larger than any shipped one: 20x20 cells, 60 two-cell buses in four bands and ten
/// stations along the top edge with long queues (24 passengers each), to show how frame cost grows
/// with the number of objects that stand still.
/// </summary>
public static class BigBoard
{
    public const int Size = 20;
    public const int Columns = 15;
    public const int Bands = 4;

    private static readonly string[] Colours =
        ["Black", "Blue", "Brown", "Green", "Orange", "Pink", "Purple", "Red", "Yellow", "Teal"];

    public static LevelTemplate Template()
    {
        var json = new StringBuilder();
        json.Append("{\"id\":9001,\"grid\":{\"size\":[").Append(Size).Append(',').Append(Size).Append("]},\"time\":600,\"stations\":[");
        for (var s = 0; s < Colours.Length; s++)
        {
            if (s > 0) json.Append(',');
            json.Append(CultureInfo.InvariantCulture, $"{{\"id\":\"s{s + 1}\",\"exit\":[{s * 2},{Size - 1}],\"facing\":\"Down\",\"passengers\":\"{Colours[s]} x{Columns * Bands / Colours.Length * 4}\"}}");
        }
        json.Append("],\"vehicles\":[");
        var n = 0;
        for (var band = 0; band < Bands; band++)
            for (var c = 0; c < Columns; c++)
            {
                if (n > 0) json.Append(',');
                json.Append(CultureInfo.InvariantCulture,
                    $"{{\"id\":\"v{n + 1}\",\"color\":\"{Colours[n % Colours.Length]}\",\"seats\":4,\"anchor\":[{c + 2},{2 + band * 3}],\"length\":2,\"direction\":\"Up\"}}");
                n++;
            }
        json.Append("]}");
        var loaded = LevelFile.Parse(json.ToString(), 9001);
        return loaded.Template ?? throw new InvalidOperationException(string.Join(Environment.NewLine, loaded.Faults));
    }
}
