namespace TramTangle.Game.Solving;

/// <summary>
/// One board position between moves, once every boarding it allows has happened: where each
/// vehicle stands, the seats taken, each station's queue head, which vehicles have completed,
/// which panels are closed, which vehicles are still in limited mode and which coloured paths
/// are held down. Compared and hashed by those values; the elapsed time rides along unhashed.
/// </summary>
internal sealed class BoardState : IEquatable<BoardState>
{
    /// <summary>Anchor cell index of each vehicle; -1 for a carried one.</summary>
    public readonly short[] Anchor;

    /// <summary>Seats taken in each seat slot (one per vehicle, or one per bus piece).</summary>
    public readonly byte[] Fill;

    /// <summary>Index in each station's passenger list of its head passenger (never one a booster took).</summary>
    public readonly short[] Head;

    /// <summary>Passengers a booster took out of each station's queue, one bit per place in its list (the first 64).</summary>
    public readonly ulong[] Taken;

    public ulong Done;
    public ulong PanelsClosed;
    public ulong Limited;
    public uint PathsHeld;

    /// <summary>Vehicles whose ice the hammer broke, and vehicles whose ropes it cut.</summary>
    public ulong IceBroken;
    public ulong RopesCut;

    /// <summary>Boosters used so far, one bit per <see cref="Core.BoosterType"/>.</summary>
    public byte BoostersUsed;

    /// <summary>Game seconds since the first move, as the timing model reckons them (not part of the state's identity).</summary>
    public double Elapsed;

    private int hash;

    public BoardState(int vehicles, int slots, int stations)
    {
        Anchor = new short[vehicles];
        Fill = new byte[slots];
        Head = new short[stations];
        Taken = new ulong[stations];
    }

    private BoardState(BoardState other)
    {
        Anchor = (short[])other.Anchor.Clone();
        Fill = (byte[])other.Fill.Clone();
        Head = (short[])other.Head.Clone();
        Taken = (ulong[])other.Taken.Clone();
        Done = other.Done;
        PanelsClosed = other.PanelsClosed;
        Limited = other.Limited;
        PathsHeld = other.PathsHeld;
        IceBroken = other.IceBroken;
        RopesCut = other.RopesCut;
        BoostersUsed = other.BoostersUsed;
        Elapsed = other.Elapsed;
    }

    public BoardState Clone() => new(this);

    public bool IsDone(int v) => (Done & (1UL << v)) != 0;

    /// <summary>Whether the passenger at that place of the station's list was taken by a booster.</summary>
    public bool IsTaken(int station, int index) => index < 64 && (Taken[station] & (1UL << index)) != 0;

    /// <summary>Moves the station's head past passengers a booster took.</summary>
    public void SkipTaken(int station, int length)
    {
        while (Head[station] < length && IsTaken(station, Head[station])) Head[station]++;
    }

    public bool Used(Core.BoosterType type) => (BoostersUsed & (1 << (int)type)) != 0;

    public int Completions => System.Numerics.BitOperations.PopCount(Done);

    /// <summary>Fixes the hash once the state will no longer change.</summary>
    public void Seal()
    {
        var h = new HashCode();
        foreach (var a in Anchor) h.Add(a);
        h.AddBytes(Fill);
        foreach (var q in Head) h.Add(q);
        foreach (var t in Taken) h.Add(t);
        h.Add(Done);
        h.Add(PanelsClosed);
        h.Add(Limited);
        h.Add(PathsHeld);
        h.Add(IceBroken);
        h.Add(RopesCut);
        h.Add(BoostersUsed);
        hash = h.ToHashCode();
    }

    public override int GetHashCode() => hash;

    public override bool Equals(object? obj) => obj is BoardState s && Equals(s);

    public bool Equals(BoardState? other) =>
        other != null && hash == other.hash && Done == other.Done && PanelsClosed == other.PanelsClosed && Limited == other.Limited
        && PathsHeld == other.PathsHeld && IceBroken == other.IceBroken && RopesCut == other.RopesCut
        && BoostersUsed == other.BoostersUsed && Anchor.AsSpan().SequenceEqual(other.Anchor) && Fill.AsSpan().SequenceEqual(other.Fill)
        && Head.AsSpan().SequenceEqual(other.Head) && Taken.AsSpan().SequenceEqual(other.Taken);
}
