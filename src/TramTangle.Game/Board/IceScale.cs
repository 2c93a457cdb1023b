namespace TramTangle.Game.Board;

/// <summary>The scale of ice pieces while the counter falls.</summary>
public static class IceScale
{
    /// <summary>Shrinks linearly from the largest scale to the smallest as the counter falls to 1.</summary>
    public static float For(int counter, int startCounter, float minScale, float maxScale)
    {
        if (counter < 2 || startCounter <= 1) return minScale;
        var t = Math.Clamp((counter - 1f) / (startCounter - 1f), 0f, 1f);
        return minScale + t * (maxScale - minScale);
    }
}
