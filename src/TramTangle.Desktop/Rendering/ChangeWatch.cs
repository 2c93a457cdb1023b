namespace TramTangle.Desktop.Rendering;

/// <summary>
/// Watches a list that is made anew every frame (the interface's drawing commands, the scene's
/// labels): remembers for each position the frame its item last changed, so that a picture made of
/// the list, or of its first items, can tell whether it is still up to date.
/// </summary>
public sealed class ChangeWatch<T> where T : IEquatable<T>
{
    private readonly List<T> last = new();
    private readonly List<int> changedAt = new();

    /// <summary>Frames observed so far; the number of the latest.</summary>
    public int Frame { get; private set; }

    /// <summary>The latest frame in which anything changed (an item, or the length).</summary>
    public int LastChange { get; private set; }

    public int Count => last.Count;

    /// <summary>Takes this frame's list.</summary>
    public void Observe(List<T> items)
    {
        Frame++;
        for (var i = 0; i < items.Count; i++)
        {
            if (i == last.Count)
            {
                last.Add(items[i]);
                changedAt.Add(Frame);
                LastChange = Frame;
            }
            else if (!items[i].Equals(last[i]))
            {
                last[i] = items[i];
                changedAt[i] = Frame;
                LastChange = Frame;
            }
        }
        if (last.Count > items.Count)
        {
            last.RemoveRange(items.Count, last.Count - items.Count);
            changedAt.RemoveRange(items.Count, changedAt.Count - items.Count);
            LastChange = Frame;
        }
    }

    /// <summary>Says that what the item at this position shows changed this frame although the item did not
    /// (a texture it names was drawn again).</summary>
    public void MarkChanged(int index)
    {
        changedAt[index] = Frame;
        LastChange = Frame;
    }

    /// <summary>Frames in a row the whole list has stayed as it is now (0 on the frame it changed).</summary>
    public int SteadyFrames => Frame - LastChange;

    /// <summary>How many of the first items have each stayed unchanged for at least that many frames.</summary>
    public int SteadyPrefix(int frames)
    {
        var n = 0;
        while (n < last.Count && Frame - changedAt[n] >= frames) n++;
        return n;
    }

    /// <summary>Whether the first <paramref name="count"/> items are all there and none changed after that frame.</summary>
    public bool UnchangedSince(int count, int frame)
    {
        if (count > last.Count) return false;
        for (var i = 0; i < count; i++)
            if (changedAt[i] > frame) return false;
        return true;
    }
}
