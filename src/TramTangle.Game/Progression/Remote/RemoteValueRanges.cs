/*
 * Mends tuned values that parsed but lie out of range. RemoteManager passes scalars through
 * AtLeast and hands the matching Check overload to ReadRecord, which calls it with the parsed
 * remote record and the built-in one. Each Check changes the remote record in place and returns
 * nothing, so the caller goes on using the same object. Rejections end in Reject, which writes one
 * error, while null entries in the three lists are skipped without one. Built-in values are used
 * as they are, with no range test of their own.
 */
using System.Globalization;
using TramTangle.Engine.Logging;
using TramTangle.Game.Core;

namespace TramTangle.Game.Progression;

/// <summary>
/// The ranges remote values must keep: a time of 0 or a negative price, prize or amount would
/// let the game end a level at once or pay the player for buying. A value out of range is logged
/// once and replaced by its built-in counterpart; a list entry with no counterpart is dropped.
/// </summary>
public sealed class RemoteValueRanges(LogBook log)
{
    public const int MinLevelTime = 1;

    /// <summary>A scalar value, or its built-in one when it is below min.</summary>
    public int AtLeast(string key, int value, int min, int builtIn)
    {
        // The limit itself passes: with min 0 and built-in 450, a value of 0 stays 0 and -1
        // becomes 450.
        if (value >= min) return value;
        Reject(key, $"= {value} is out of range (at least {min}); using the built-in {builtIn}.");
        return builtIn;
    }

    /// <summary>
    /// Builds a new list in the remote order, which matters because lookups take the first match
    /// for an id. A replacement is the whole built-in entry: a remote entry with Time 0 loses its
    /// LvDif as well.
    /// </summary>
    public void Check(string key, LevelSettings remote, LevelSettings builtIn)
    {
        var kept = new List<LevelSetting>();
        for (var i = 0; i < remote.levelSettings.Count; i++)
        {
            var s = remote.levelSettings[i];
            if (s == null) continue;
            // A difficulty without a prize of its own already keeps the board's prize.
            if (s.Time >= MinLevelTime)
            {
                kept.Add(s);
                continue;
            }
            var own = builtIn.levelSettings.FirstOrDefault(b => b != null && b.Id == s.Id);
            Reject(key, $"levelSettings[{i}] (Id {s.Id}): Time = {s.Time} is out of range (at least {MinLevelTime}); "
                + (own != null ? "using the built-in entry." : "dropping it, so the level keeps its own time and difficulty."));
            if (own != null) kept.Add(own);
        }
        remote.levelSettings = kept;
    }

    /// <summary>
    /// Each prize is judged alone, so one negative prize leaves the other four remote ones in
    /// force.
    /// </summary>
    public void Check(string key, CoinSettings remote, CoinSettings builtIn)
    {
        remote.Easy = Field(key, "Easy", remote.Easy, 0, builtIn.Easy);
        remote.Medium = Field(key, "Medium", remote.Medium, 0, builtIn.Medium);
        remote.Hard = Field(key, "Hard", remote.Hard, 0, builtIn.Hard);
        remote.VeryHard = Field(key, "VeryHard", remote.VeryHard, 0, builtIn.VeryHard);
        remote.Impossible = Field(key, "Impossible", remote.Impossible, 0, builtIn.Impossible);
    }

    public void Check(string key, KeepPlayingCost remote, KeepPlayingCost builtIn)
    {
        remote._1st = Field(key, "_1st", remote._1st, 0, builtIn._1st);
        remote._2nd = Field(key, "_2nd", remote._2nd, 0, builtIn._2nd);
        remote._3rd = Field(key, "_3rd", remote._3rd, 0, builtIn._3rd);
        remote._4th = Field(key, "_4th", remote._4th, 0, builtIn._4th);
        remote._allTheRest = Field(key, "_allTheRest", remote._allTheRest, 0, builtIn._allTheRest);
    }

    /// <summary>
    /// The two switches, BannerEnabled and InterEnabled, keep their remote values, since a bool has
    /// no range to break.
    /// </summary>
    public void Check(string key, AdsSettings remote, AdsSettings builtIn)
    {
        remote.AdFreeHours = Field(key, "AdFreeHours", remote.AdFreeHours, 0, builtIn.AdFreeHours);
        remote.AdFirstLevel = Field(key, "AdFirstLevel", remote.AdFirstLevel, 0, builtIn.AdFirstLevel);
        remote.InterCooldown = Field(key, "InterCooldown", remote.InterCooldown, 0, builtIn.InterCooldown);
    }

    public void Check(string key, BoosterCosts remote, BoosterCosts builtIn)
    {
        var kept = new List<BoosterCost>();
        for (var i = 0; i < remote.BoosterCostsData.Length; i++)
        {
            var c = remote.BoosterCostsData[i];
            if (c == null) continue;
            // The tests run in order and the first failure alone is reported. The type needs a
            // test because an enum read as a number can hold a value that has no name.
            var problem = !Enum.IsDefined(c.Type) ? $"Type = {(int)c.Type} is out of range (0 to {Enum.GetValues<BoosterType>().Length - 1})"
                : c.Amount < 1 ? $"Amount = {c.Amount} is out of range (at least 1)"
                : c.Price < 0 ? $"Price = {c.Price} is out of range (at least 0)"
                : null;
            if (problem == null)
            {
                kept.Add(c);
                continue;
            }
            // The counterpart is found by type, not by position, so an undefined type has none and
            // its pack is dropped.
            var own = Enum.IsDefined(c.Type) ? builtIn.BoosterCostsData.FirstOrDefault(b => b != null && b.Type == c.Type) : null;
            Reject(key, $"BoosterCostsData[{i}]: {problem}; " + (own != null ? "using the built-in pack." : "dropping it."));
            if (own != null) kept.Add(own);
        }
        remote.BoosterCostsData = kept.ToArray();
    }

    /// <summary>
    /// Here i counts remote positions, nulls included, so entry 2 is paired with built-in entry 2
    /// even when entry 1 was skipped.
    /// </summary>
    public void Check(string key, IAPSettings remote, IAPSettings builtIn)
    {
        var kept = new List<IAPData>();
        for (var i = 0; i < remote.IapDatas.Length; i++)
        {
            var p = remote.IapDatas[i];
            if (p == null) continue;
            var problem = Problem(p);
            if (problem == null)
            {
                kept.Add(p);
                continue;
            }
            // Products are matched to the store's list by position.
            var own = i < builtIn.IapDatas.Length ? builtIn.IapDatas[i] : null;
            Reject(key, $"IapDatas[{i}] ({p.StoreId}): {problem}; " + (own != null ? "using the built-in product." : "dropping it."));
            if (own != null) kept.Add(own);
        }
        remote.IapDatas = kept.ToArray();
    }

    private static string? Problem(IAPData p)
    {
        if (p.ProductType is < 0 or > 2) return $"ProductType = {p.ProductType} is out of range (0 to 2)";
        // The negated test also rejects NaN, for which >= is false; a plain Price < 0 would let it
        // through.
        if (!(p.Price >= 0)) return $"Price = {p.Price.ToString(CultureInfo.InvariantCulture)} is out of range (at least 0)";
        // A null Items counts as empty, so a product without contents passes, but a null item
        // inside the array rejects the whole product.
        foreach (var item in p.Items ?? [])
        {
            if (item == null) return "an item is missing";
            // IapContent has seven members numbered 0 to 6, so the message prints 7 - 1 = 6 as the
            // upper limit. A gap in the numbering would falsify that text, though not the
            // IsDefined test.
            if (!Enum.IsDefined(item.ContentType)) return $"ContentType = {(int)item.ContentType} is out of range (0 to {Enum.GetValues<IapContent>().Length - 1})";
            if (item.ContentAmount < 0) return $"ContentAmount = {item.ContentAmount} is out of range (at least 0)";
        }
        return null;
    }

    /// <summary>
    /// Follows the same rule as AtLeast, but the message also names the field, because the key
    /// covers a whole record.
    /// </summary>
    private int Field(string key, string field, int value, int min, int builtIn)
    {
        if (value >= min) return value;
        Reject(key, $"{field} = {value} is out of range (at least {min}); using the built-in {builtIn}.");
        return builtIn;
    }

    private void Reject(string key, string text) => log.Error($"Remote value \"{key}\" {text}");
}
