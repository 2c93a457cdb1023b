using System.Numerics;

namespace TramTangle.Desktop.Ui;

/// <summary>
/// Cuts convex polygons by half-planes (keeps the side where dot(normal, p) &gt;= offset). Each
/// vertex carries a flag for the edge that starts at it (an outer edge gets a smoothed rim);
/// edges made by the cut get the flag given for the cut.
/// </summary>
public static class PolygonClipper
{
    public static void ClipHalfPlane(List<Vector2> input, List<bool> inputOuter, Vector2 normal, float offset,
        bool cutIsOuter, List<Vector2> output, List<bool> outputOuter)
    {
        output.Clear();
        outputOuter.Clear();
        var n = input.Count;
        for (var i = 0; i < n; i++)
        {
            var p = input[i];
            var q = input[(i + 1) % n];
            var edge = inputOuter[i];
            var dp = Vector2.Dot(normal, p) - offset;
            var dq = Vector2.Dot(normal, q) - offset;
            var pIn = dp >= 0;
            var qIn = dq >= 0;
            if (pIn)
            {
                output.Add(p);
                outputOuter.Add(edge);
            }
            if (pIn != qIn)
            {
                output.Add(p + (q - p) * (dp / (dp - dq)));
                // Leaving: the next edge runs along the cut; entering: it continues this edge.
                outputOuter.Add(pIn ? cutIsOuter : edge);
            }
        }
        if (output.Count < 3)
        {
            output.Clear();
            outputOuter.Clear();
        }
    }
}
