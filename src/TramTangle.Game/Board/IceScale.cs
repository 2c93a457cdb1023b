namespace TramTangle.Game.Board;

/// <summary>Ice pieces shrink linearly from the largest scale to the smallest as the counter falls to 1.</summary>
public static class IceScale
{
    public static float For(int counter, int startCounter, float minScale, float maxScale)
    {
        if (counter < 2 || startCounter <= 1) return minScale;
        var t = Math.Clamp((counter - 1f) / (startCounter - 1f), 0f, 1f);
        return minScale + t * (maxScale - minScale);
    }
}
