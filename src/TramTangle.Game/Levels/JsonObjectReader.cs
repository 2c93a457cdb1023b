/*
 * Wraps one JSON object so that level reading can ask for fields by name and get a typed value or
 * null, with bad input reported to a shared FaultList. The constructor indexes the properties, the
 * typed getters fetch through Element, which also notes each name asked for, and Finish then
 * reports the names left over. Finish therefore has to come after the last getter. The static Try
 * helpers, Show and Format hold no state, and LevelReader uses some of them directly on values
 * that are not objects, such as the grid size.
 */
using System.Globalization;
using System.Text.Json;

using TramTangle.Game.Core;

namespace TramTangle.Game.Levels;

/// <summary>
/// Reads the fields of one JSON object, turning every missing, mistyped or out-of-range value into
/// a fault that names the owner ("vehicle v3") and the field, and at the end every field nobody
/// asked for (most often a misspelt name).
/// </summary>
internal sealed class JsonObjectReader
{
    /// <summary>
    /// The values point into the JsonDocument they came from, so a reader is usable only until
    /// LevelFile.Parse disposes that document.
    /// </summary>
    private readonly Dictionary<string, JsonElement> fields = new(StringComparer.Ordinal);
    /// <summary>
    /// Names asked for, whether or not the object has them; Finish compares this set with the
    /// fields.
    /// </summary>
    private readonly HashSet<string> read = new(StringComparer.Ordinal);
    private readonly FaultList faults;

    /// <summary>How faults name this object; may be refined once its id has been read.</summary>
    public string Owner { get; set; }

    /// <summary>
    /// The element must be an object, since EnumerateObject throws on other kinds; LevelReader
    /// checks the kind first.
    /// </summary>
    public JsonObjectReader(JsonElement element, string owner, FaultList faults)
    {
        Owner = owner;
        this.faults = faults;
        foreach (var property in element.EnumerateObject())
        {
            // The first value of a repeated field is kept, and the fault still makes the load
            // fail.
            if (!fields.TryAdd(property.Name, property.Value))
                faults.Add($"{Owner} has the field '{property.Name}' twice");
        }
    }

    /// <summary>
    /// Tells an absent field from a faulty one, as the getters return null for both. It is true for
    /// an explicit JSON null and does not mark the field as asked for.
    /// </summary>
    public bool Has(string name) => fields.ContainsKey(name);

    public void Fault(string text) => faults.Add($"{Owner} {text}");

    /// <summary>The raw value of a field, or null when absent (a missing required field is a fault).</summary>
    public JsonElement? Element(string name, bool required = false)
    {
        // Marked before the lookup so that even a field whose value turns out bad is not reported
        // again as unknown.
        read.Add(name);
        // A JSON null counts as absent, so a required field set to null is reported as missing.
        if (fields.TryGetValue(name, out var value) && value.ValueKind != JsonValueKind.Null) return value;
        if (required) Fault($"is missing '{name}'");
        return null;
    }

    /// <summary>
    /// Both ends of the range are allowed. Null means absent or faulty, so a caller can apply a
    /// default with ?? and rely on the fault to reject the level.
    /// </summary>
    public int? Int(string name, int min, int max, bool required = false)
    {
        var e = Element(name, required);
        if (e == null) return null;
        if (TryInt(e.Value, min, max, out var value)) return value;
        Fault($"has {name} {Show(e.Value)}; it must be a whole number from {min} to {max}");
        return null;
    }

    public float? Number(string name, float min, float max, bool required = false)
    {
        var e = Element(name, required);
        if (e == null) return null;
        if (TryNumber(e.Value, min, max, out var value)) return value;
        Fault($"has {name} {Show(e.Value)}; it must be a number from {Format(min)} to {Format(max)}");
        return null;
    }

    public string? Text(string name, bool required = false)
    {
        var e = Element(name, required);
        if (e == null) return null;
        // Blank text is refused and the rest trimmed, so ids written as " v1 " and "v1" compare
        // equal.
        if (e.Value.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(e.Value.GetString()))
            return e.Value.GetString()!.Trim();
        Fault($"has {name} {Show(e.Value)}; it must be a non-empty text");
        return null;
    }

    public ItemType? Color(string name, bool required = false)
    {
        var e = Element(name, required);
        if (e == null) return null;
        return ReadColor(e.Value, name);
    }

    /// <summary>
    /// The caller supplies the words for the fault, because the value need not be a field of its
    /// own.
    /// </summary>
    public ItemType? ReadColor(JsonElement e, string what)
    {
        if (e.ValueKind == JsonValueKind.String && TryColor(e.GetString(), out var color)) return color;
        Fault($"has {what} {Show(e)}; it must be one of {ColorNames}");
        return null;
    }

    public T? Enum<T>(string name, bool required = false) where T : struct, Enum
    {
        var e = Element(name, required);
        if (e == null) return null;
        if (e.Value.ValueKind == JsonValueKind.String && TryEnum<T>(e.Value.GetString(), out var value)) return value;
        // System.Enum is spelt out because this class has a method named Enum.
        Fault($"has {name} {Show(e.Value)}; it must be one of {string.Join(", ", System.Enum.GetNames<T>())}");
        return null;
    }

    public Cell? Cell(string name, bool required = false)
    {
        var e = Element(name, required);
        if (e == null) return null;
        return ReadCell(e.Value, name);
    }

    public Cell? ReadCell(JsonElement e, string what)
    {
        if (TryCell(e, out var cell)) return cell;
        Fault($"has {what} {Show(e)}; a cell is [col, row] with whole numbers from {-CellLimit} to {CellLimit}");
        return null;
    }

    /// <summary>A field holding an array; a non-array is a fault. Longer arrays than max are a fault too.</summary>
    public JsonElement[]? Array(string name, int max, bool required = false)
    {
        var e = Element(name, required);
        if (e == null) return null;
        if (e.Value.ValueKind != JsonValueKind.Array)
        {
            Fault($"has {name} {Show(e.Value)}; it must be a list");
            return null;
        }
        var items = e.Value.EnumerateArray().ToArray();
        // A list that is too long is refused whole rather than cut, so no entry is dropped
        // unnoticed.
        if (items.Length <= max) return items;
        Fault($"has {items.Length} entries in {name}; at most {max} are allowed");
        return null;
    }

    /// <summary>A list of cells; null when absent or faulty.</summary>
    public List<Cell>? Cells(string name, int max, bool required = false)
    {
        var items = Array(name, max, required);
        if (items == null) return null;
        var cells = new List<Cell>();
        // Reading goes on after a bad entry so that all bad cells are reported at once; one of
        // them is enough to make the result null.
        var ok = true;
        foreach (var item in items)
        {
            var cell = ReadCell(item, $"an entry of {name}");
            if (cell == null) ok = false;
            else cells.Add(cell.Value);
        }
        return ok ? cells : null;
    }

    /// <summary>Reports the fields that no reader asked for.</summary>
    public void Finish()
    {
        // Owner is used as it stands now, so unknown fields are reported under the id if one was
        // read.
        foreach (var name in fields.Keys)
            if (!read.Contains(name)) Fault($"has an unknown field '{name}'");
    }

    // Value helpers --------------------------------------------------------------------------------

    public const int CellLimit = 1000;

    public static readonly string ColorNames = string.Join(", ", System.Enum.GetNames<ItemType>());

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws on a value that is not a number. A
    /// fraction such as 1.5 fails. After a range failure value still holds the number read, so
    /// callers must go by the return value.
    /// </summary>
    public static bool TryInt(JsonElement e, int min, int max, out int value)
    {
        value = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value) && value >= min && value <= max;
    }

    public static bool TryNumber(JsonElement e, float min, float max, out float value)
    {
        value = 0;
        // The range is tested on the double, before narrowing to float, and IsFinite turns away a
        // number too large for a double.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d) || !double.IsFinite(d) || d < min || d > max) return false;
        value = (float)d;
        return true;
    }

    public static bool TryCell(JsonElement e, out Cell cell)
    {
        cell = default;
        // Exactly two entries are required, which also keeps the indexing below within the array.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2) return false;
        if (!TryInt(e[0], -CellLimit, CellLimit, out var col) || !TryInt(e[1], -CellLimit, CellLimit, out var row)) return false;
        cell = new Cell(col, row);
        return true;
    }

    /// <summary>Colour names are matched ignoring case; numbers are not accepted.</summary>
    public static bool TryColor(string? text, out ItemType color) => TryEnum(text, out color);

    /// <summary>
    /// Gives " up " as Up, but refuses "3" and any text with a space or comma inside. The value is
    /// meaningful only when the result is true.
    /// </summary>
    private static bool TryEnum<T>(string? text, out T value) where T : struct, Enum
    {
        value = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var name = text.Trim();
        // Enum.TryParse would take "3" or "Red, Blue" too; only a plain name is a colour here.
        if (!name.All(char.IsAsciiLetter)) return false;
        return System.Enum.TryParse(name, ignoreCase: true, out value);
    }

    /// <summary>A short rendering of a JSON value for a fault message.</summary>
    public static string Show(JsonElement e)
    {
        var text = e.ValueKind switch
        {
            JsonValueKind.String => "'" + e.GetString() + "'",
            JsonValueKind.Object => "{...}",
            JsonValueKind.Array => e.GetArrayLength() <= 4 ? Compact(e.GetRawText()) : "[...]",
            _ => e.GetRawText(),
        };
        // Keeps 57 characters and adds three dots, so the text is at most 60 long.
        return text.Length > 60 ? text[..57] + "..." : text;
    }

    /// <summary>Raw JSON without the whitespace between tokens.</summary>
    private static string Compact(string raw)
    {
        var sb = new System.Text.StringBuilder(raw.Length);
        var inString = false;
        for (var i = 0; i < raw.Length; i++)
        {
            var c = raw[i];
            // An escaped character is copied together with its backslash, so the quote in \" does
            // not end the string and whitespace inside strings is kept.
            if (inString && c == '\\' && i + 1 < raw.Length)
            {
                sb.Append(c).Append(raw[++i]);
                continue;
            }
            if (c == '"') inString = !inString;
            if (inString || !char.IsWhiteSpace(c)) sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>
    /// At most three decimals and a decimal point in every culture: 0.1 gives "0.1" and 86400 gives
    /// "86400".
    /// </summary>
    public static string Format(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
