/*
 * Turns a string, a rect size and the host's font metrics into the positioned runs that Text
 * draws. When an input changes, Update calls Build, which parses the text into segments; Tokenize
 * splits those into words, spaces and breaks, Arrange packs them into lines at a font scale, and
 * EmitRuns merges and positions the result. Tokens hold unscaled sizes, so auto-sizing repeats
 * only the last two steps per trial scale. The working lists are fields that each step clears and
 * refills for the next, so the steps must run in this order.
 */
using System.Text;

namespace TramTangle.Engine.UI;

/// <summary>What a text layout depends on; a layout is rebuilt only when one of these changes.</summary>
internal readonly record struct TextLayoutSettings(
    string Text, bool Rich, float FontSize, bool Bold, TextAlignment Alignment,
    bool WordWrap, bool AutoSize, float MinFontSize, float Width, float Height);

/// <summary>
/// Text broken into lines and single-style runs inside a rect of a given size: words wrap at the
/// rect's width (a word longer than the width stays whole), "\n" breaks a line, lines are aligned
/// in the rect. Positions are canvas units from the rect's top-left, y down. Kept by its text
/// component and rebuilt only when its inputs change, so drawing an unchanged text allocates nothing.
/// </summary>
public sealed class TextLayout
{
    /// <summary>
    /// Slack in canvas units for float rounding, so text as wide or tall as its rect is not wrapped
    /// or shrunk over a tiny excess.
    /// </summary>
    private const float Tolerance = 0.01f;

    private enum TokenKind { Word, Space, Newline }

    private readonly record struct Token(string Text, TextStyle Style, TokenKind Kind);
    private readonly record struct Piece(string Text, TextStyle Style, float Width);
    /// <summary>
    /// Start is inclusive and End exclusive, both indexes into pieces; equal values mark an empty
    /// line, which still has a height.
    /// </summary>
    private readonly record struct Line(int Start, int End, float Height);

    private readonly List<TextRun> runs = new();
    private readonly List<TextSegment> segments = new();
    private readonly List<Token> tokens = new();
    private readonly List<Piece> pieces = new();
    private readonly List<Line> lines = new();
    private readonly StringBuilder sb = new();

    private TextLayoutSettings settings;
    private IFontMetrics? metrics;
    private bool valid;

    /// <summary>
    /// The live list, cleared and refilled by the next rebuild, so its contents do not outlast a
    /// changed input.
    /// </summary>
    public IReadOnlyList<TextRun> Runs => runs;
    public int LineCount => lines.Count;

    /// <summary>Width of the widest line, canvas units.</summary>
    public float Width { get; private set; }

    /// <summary>Height of all lines together, canvas units.</summary>
    public float Height { get; private set; }

    /// <summary>The base font size used (smaller than asked for when auto-sizing shrank it).</summary>
    public float FontSize { get; private set; }

    /// <summary>Number of rebuilds so far (a changed input triggers one; an unchanged draw does not).</summary>
    public int BuildCount { get; private set; }

    internal void Update(in TextLayoutSettings s, IFontMetrics fontMetrics)
    {
        // Metrics compare by reference, so another metrics object forces a rebuild even if it
        // would measure the same; the text compares by content.
        if (valid && ReferenceEquals(metrics, fontMetrics) && settings.Equals(s)) return;
        settings = s;
        metrics = fontMetrics;
        valid = true;
        BuildCount++;
        Build();
    }

    private void Build()
    {
        var s = settings;
        segments.Clear();
        var baseStyle = new TextStyle(s.FontSize, s.Bold, false, default);
        if (s.Rich) RichTextParser.Parse(s.Text ?? "", baseStyle, segments);
        else if (!string.IsNullOrEmpty(s.Text)) segments.Add(new TextSegment(s.Text, baseStyle));
        Tokenize();

        var k = 1f;
        if (s.AutoSize && s.FontSize > 0 && !Fits(1f))
        {
            // The search is over a scale, not a size, so parts with their own size shrink in
            // proportion. With size 36 and minimum 10 the range is 0.278 to 1, and twelve halvings
            // narrow it to under 0.01 canvas units. A minimum above the asked size clamps to 1,
            // which leaves the text unshrunk.
            var lo = Math.Clamp(s.MinFontSize / s.FontSize, 0f, 1f);
            var hi = 1f;
            if (Fits(lo))
            {
                for (var i = 0; i < 12; i++)
                {
                    var mid = (lo + hi) * 0.5f;
                    if (Fits(mid)) lo = mid;
                    else hi = mid;
                }
            }
            // The largest scale found to fit, or the minimum when even that overflows.
            k = lo;
        }
        // Needed again after a search, because the last trial may have been a scale that did not
        // fit and left its lines and runs behind.
        Arrange(k);
        EmitRuns(k);
        FontSize = s.FontSize * k;
    }

    private bool Fits(float k)
    {
        Arrange(k);
        EmitRuns(k);
        return Height <= settings.Height + Tolerance && Width <= settings.Width + Tolerance;
    }

    private void Tokenize()
    {
        tokens.Clear();
        foreach (var seg in segments)
        {
            var t = seg.Text;
            var i = 0;
            while (i < t.Length)
            {
                var c = t[i];
                // Skipping the carriage return makes a CR LF pair count as one break.
                if (c == '\r') { i++; continue; }
                if (c == '\n')
                {
                    tokens.Add(new Token("\n", seg.Style, TokenKind.Newline));
                    i++;
                    continue;
                }
                var j = i;
                if (IsSpace(c))
                {
                    while (j < t.Length && IsSpace(t[j])) j++;
                    tokens.Add(new Token(t[i..j].Replace('\t', ' '), seg.Style, TokenKind.Space));
                }
                else
                {
                    while (j < t.Length && !IsSpace(t[j]) && t[j] != '\n' && t[j] != '\r') j++;
                    // A word token stops at its segment's end, so a word styled halfway gives two
                    // adjacent tokens, which Arrange joins again.
                    tokens.Add(new Token(t[i..j], seg.Style, TokenKind.Word));
                }
                i = j;
            }
        }
    }

    private static bool IsSpace(char c) => c is ' ' or '\t';

    private float Measure(string text, TextStyle style, float k) => metrics!.MeasureWidth(text, style.Size * k, style.Bold);

    /// <summary>Greedy line breaking into pieces and lines.</summary>
    private void Arrange(float k)
    {
        pieces.Clear();
        lines.Clear();
        // Empty text gets no lines, whereas text of spaces alone reaches the final CloseLine and
        // gets one empty line.
        if (tokens.Count == 0) return;

        var maxWidth = settings.Width;
        var wrap = settings.WordWrap;
        var x = 0f;
        var lineStart = 0;
        var lineHasWord = false;
        // Spaces wait at the tail of pieces, their width not yet in x, until a word follows on the
        // same line. At a line's end they are removed, so trailing spaces do not shift the
        // alignment.
        var pendingCount = 0;
        var pendingWidth = 0f;
        var lastSize = settings.FontSize;

        void CloseLine(int end)
        {
            var h = 0f;
            for (var p = lineStart; p < end; p++) h = MathF.Max(h, metrics!.LineHeight(pieces[p].Style.Size * k));
            // With no pieces to measure, the height comes from the token read last, so a blank
            // line is as tall as the style of its break.
            if (end == lineStart) h = metrics!.LineHeight(lastSize * k);
            lines.Add(new Line(lineStart, end, h));
            lineStart = end;
            lineHasWord = false;
            x = 0;
        }

        void DropPending()
        {
            pieces.RemoveRange(pieces.Count - pendingCount, pendingCount);
            pendingCount = 0;
            pendingWidth = 0;
        }

        var i = 0;
        while (i < tokens.Count)
        {
            var tok = tokens[i];
            lastSize = tok.Style.Size;
            switch (tok.Kind)
            {
                case TokenKind.Newline:
                    DropPending();
                    CloseLine(pieces.Count);
                    i++;
                    break;
                case TokenKind.Space:
                {
                    var w = Measure(tok.Text, tok.Style, k);
                    pieces.Add(new Piece(tok.Text, tok.Style, w));
                    pendingCount++;
                    pendingWidth += w;
                    i++;
                    break;
                }
                default:
                {
                    var wordFirst = pieces.Count;
                    var wordWidth = 0f;
                    while (i < tokens.Count && tokens[i].Kind == TokenKind.Word)
                    {
                        var part = tokens[i];
                        var w = Measure(part.Text, part.Style, k);
                        pieces.Add(new Piece(part.Text, part.Style, w));
                        wordWidth += w;
                        lastSize = part.Style.Size;
                        i++;
                    }
                    // Without lineHasWord, an overlong first word would close an empty line ahead
                    // of itself. At width 100, with words of 40 and spaces of 10, the second word
                    // ends at 90 and stays; the third would end at 140 and wraps.
                    if (wrap && lineHasWord && x + pendingWidth + wordWidth > maxWidth + Tolerance)
                    {
                        pieces.RemoveRange(wordFirst - pendingCount, pendingCount);
                        // Removing the spaces moved the word's pieces down, so the index must
                        // follow before the line is closed there.
                        wordFirst -= pendingCount;
                        CloseLine(wordFirst);
                    }
                    else
                    {
                        x += pendingWidth;
                    }
                    pendingCount = 0;
                    pendingWidth = 0;
                    x += wordWidth;
                    lineHasWord = true;
                    break;
                }
            }
        }
        DropPending();
        CloseLine(pieces.Count);
    }

    /// <summary>Merges each line's pieces into single-style runs and aligns them in the rect.</summary>
    private void EmitRuns(float k)
    {
        runs.Clear();
        var total = 0f;
        foreach (var line in lines) total += line.Height;
        var h = settings.Alignment.Horizontal();
        // Negative when the text is taller than the rect, so middle alignment overflows evenly:
        // height 100 and total 120 give -10.
        var top = (settings.Height - total) * settings.Alignment.Vertical();
        var widest = 0f;
        var lineTop = top;
        for (var li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            var first = runs.Count;
            var p = line.Start;
            while (p < line.End)
            {
                var style = pieces[p].Style;
                sb.Clear();
                while (p < line.End && pieces[p].Style == style) sb.Append(pieces[p++].Text);
                var text = sb.ToString();
                var size = style.Size * k;
                // Measured again as joined text, since a string's width need not equal the sum of
                // its parts; these widths decide alignment and Width.
                var width = metrics!.MeasureWidth(text, size, style.Bold);
                var slot = metrics!.LineHeight(size);
                var y = lineTop + line.Height - slot + (slot - size) * 0.5f;
                runs.Add(new TextRun(text, style with { Size = size }, 0, y, width, li));
            }
            var lineWidth = 0f;
            for (var r = first; r < runs.Count; r++) lineWidth += runs[r].Width;
            var x = (settings.Width - lineWidth) * h;
            for (var r = first; r < runs.Count; r++)
            {
                runs[r] = runs[r] with { X = x };
                x += runs[r].Width;
            }
            widest = MathF.Max(widest, lineWidth);
            lineTop += line.Height;
        }
        Width = widest;
        Height = total;
    }
}
