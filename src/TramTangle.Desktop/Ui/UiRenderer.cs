/*
 * Replays an interface command list through Raylib in list order, so later commands paint over
 * earlier ones. Prepare runs first, outside the window's drawing, and hands each upright outlined
 * text line to the cache; Draw then walks a range of the list and sends each command to the helper
 * for its kind. A stack of clip rectangles is shared by the drawing paths, and its top is the
 * scissor area in force. Prepare and DrawTextLine must build equal cache keys for the same line,
 * so a change to one has to be made in the other.
 */
using System.Numerics;
using Raylib_cs;
using TramTangle.Desktop.Rendering;
using TramTangle.Desktop.Text;
using TramTangle.Engine.UI;
using RlColor = Raylib_cs.Color;

namespace TramTangle.Desktop.Ui;

/// <summary>Draws the interface's command list in order: shapes as triangles, text with the
/// loaded fonts, clip rectangles as nested scissor areas.</summary>
public sealed class UiRenderer : IDisposable
{
    private readonly FontSet fonts;
    private readonly UiGeometry geometry = new();
    /// <summary>
    /// Scratch list refilled for each shape command, so its contents hold only until the next one.
    /// </summary>
    private readonly List<UiTriangle> triangles = new();
    /// <summary>
    /// Each entry is already intersected with the one beneath it, so the top alone gives the
    /// effective clip and a pop needs no recalculation.
    /// </summary>
    private readonly Stack<RectangleF> clips = new();
    private readonly List<RectangleF> tiles = new();

    private readonly OutlinedTextCache outlined;

    public UiRenderer(FontSet fonts)
    {
        this.fonts = fonts;
        outlined = new OutlinedTextCache(fonts);
    }

    /// <summary>Makes what this frame's commands need drawn ahead (outlined text); call before the
    /// window's drawing begins.</summary>
    public void Prepare(IReadOnlyList<UiDrawCommand> commands)
    {
        outlined.BeginFrame();
        for (var i = 0; i < commands.Count; i++)
        {
            var cmd = commands[i];
            // Turned text is skipped because DrawTextLine draws it directly, without the cache.
            if (cmd.Kind != UiDrawKind.Text || !IsOutlinedFlat(cmd)) continue;
            var color = cmd.Color.ToRaylib();
            var ring = cmd.OutlineColor.ToRaylib();
            var rest = cmd.Text.AsSpan();
            // Empty lines are not prepared but still advance n, matching the line index in
            // DrawText: "A\n\nB" gives keys 0 and 2 in both places.
            for (var n = 0; ; n++)
            {
                var end = rest.IndexOf('\n');
                var line = end < 0 ? rest : rest[..end];
                if (line.Length > 0)
                    outlined.Prepare(new OutlinedTextCache.Key(cmd.Text!, n, cmd.FontSize, cmd.Bold, color, ring, cmd.OutlineWidth),
                        line, cmd.FontSize, color, ring, cmd.OutlineWidth, cmd.Bold);
                if (end < 0) break;
                rest = rest[(end + 1)..];
            }
        }
    }

    // Outlined text drawn upright, the kind kept as textures.
    private static bool IsOutlinedFlat(in UiDrawCommand cmd) =>
        Drawable(cmd) && cmd.OutlineWidth > 0f && cmd.OutlineColor.A > 0f && !Turned(cmd);

    private static bool Drawable(in UiDrawCommand cmd) =>
        !string.IsNullOrEmpty(cmd.Text) && cmd.FontSize > 0f && cmd.Color.A > 0f;

    /// <summary>
    /// A NaN or infinite angle counts as upright, so it never reaches the rotation maths.
    /// </summary>
    private static bool Turned(in UiDrawCommand cmd) => cmd.Rotation != 0f && float.IsFinite(cmd.Rotation);

    /// <summary>Where raw images showing a render texture find its picture.</summary>
    public ClipTextures? Textures { get; set; }

    public void Draw(IReadOnlyList<UiDrawCommand> commands) => Draw(commands, 0, commands.Count);

    /// <summary>Draws the commands from <paramref name="start"/> up to <paramref name="end"/>, inside the clip
    /// rectangles that the commands before them left open.</summary>
    public void Draw(IReadOnlyList<UiDrawCommand> commands, int start, int end)
    {
        clips.Clear();
        // Only pushes and pops are replayed here, nothing is painted, so a range that starts
        // mid-list gets the same clip as it would in a full pass.
        for (var i = 0; i < start; i++)
        {
            var cmd = commands[i];
            if (cmd.Kind == UiDrawKind.PushClip) clips.Push(clips.Count > 0 ? Intersect(clips.Peek(), cmd.Rect) : cmd.Rect);
            else if (cmd.Kind == UiDrawKind.PopClip && clips.Count > 0) clips.Pop();
        }
        if (clips.Count > 0) Scissor(clips.Peek());
        for (var i = start; i < end; i++)
        {
            var cmd = commands[i];
            switch (cmd.Kind)
            {
                case UiDrawKind.Shape:
                    triangles.Clear();
                    geometry.Build(cmd, triangles);
                    EmitTriangles();
                    break;
                case UiDrawKind.Text:
                    DrawText(cmd);
                    break;
                case UiDrawKind.Pattern:
                    DrawPattern(cmd);
                    break;
                case UiDrawKind.Texture:
                    DrawTexture(cmd);
                    break;
                case UiDrawKind.PushClip:
                    var rect = clips.Count > 0 ? Intersect(clips.Peek(), cmd.Rect) : cmd.Rect;
                    clips.Push(rect);
                    Scissor(rect);
                    break;
                case UiDrawKind.PopClip:
                    // A pop with nothing open is ignored, as in the replay loop above, so both
                    // loops keep the same stack.
                    if (clips.Count == 0) break;
                    clips.Pop();
                    if (clips.Count > 0) Scissor(clips.Peek());
                    else Raylib.EndScissorMode();
                    break;
            }
        }
        // Clips still open at the end of the range must not leak into whatever is drawn next; a
        // later range rebuilds them from the list.
        if (clips.Count > 0) Raylib.EndScissorMode();
        outlined.Sweep();
    }

    private void EmitTriangles()
    {
        if (triangles.Count == 0) return;
        // Makes room in the batch for three vertices per triangle. It has to come before Begin,
        // since it may flush what is already queued.
        Rlgl.CheckRenderBatchLimit(triangles.Count * 3);
        Rlgl.Begin(DrawMode.Triangles);
        foreach (var t in triangles)
        {
            var c = t.Color.ToRaylib();
            // Raylib keeps triangles that turn counter-clockwise on the screen.
            var cross = (t.B.X - t.A.X) * (t.C.Y - t.A.Y) - (t.B.Y - t.A.Y) * (t.C.X - t.A.X);
            // With y down, a positive cross means clockwise: A(0,0), B(10,0), C(0,10) gives 10*10
            // - 0*0 = 100, so C is sent before B. Without the swap, back-face culling would drop
            // the triangle. Each alpha travels with its own vertex, so the soft rim still fades
            // the right way.
            Vertex(t.A, c, t.AlphaA);
            if (cross <= 0)
            {
                Vertex(t.B, c, t.AlphaB);
                Vertex(t.C, c, t.AlphaC);
            }
            else
            {
                Vertex(t.C, c, t.AlphaC);
                Vertex(t.B, c, t.AlphaB);
            }
        }
        Rlgl.End();
    }

    private static void Vertex(Vector2 p, RlColor c, float alpha)
    {
        // The vertex alpha scales the colour's own alpha: 200 at 0.5 becomes 100, and 0 makes the
        // rim's outer edge clear.
        Rlgl.Color4ub(c.R, c.G, c.B, alpha >= 1f ? c.A : (byte)(c.A * Math.Clamp(alpha, 0f, 1f)));
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawText(in UiDrawCommand cmd)
    {
        if (!Drawable(cmd)) return;
        var size = cmd.FontSize;
        var lineHeight = size * RaylibFontMetrics.LineSpacing;
        var color = cmd.Color.ToRaylib();
        var font = fonts.Get(cmd.Bold);
        var outline = cmd.OutlineWidth > 0f && cmd.OutlineColor.A > 0f ? cmd.OutlineColor.ToRaylib() : (RlColor?)null;
        var turn = Turned(cmd);
        var rest = cmd.Text.AsSpan();
        // Walks the text as slices without copying it. The last line has no newline after it and
        // ends the loop.
        for (var i = 0; ; i++)
        {
            var end = rest.IndexOf('\n');
            var line = end < 0 ? rest : rest[..end];
            if (line.Length > 0) DrawTextLine(cmd, font, line, i, size, lineHeight, color, outline, turn);
            if (end < 0) break;
            rest = rest[(end + 1)..];
        }
    }

    private void DrawTextLine(in UiDrawCommand cmd, Font font, ReadOnlySpan<char> line, int i, float size, float lineHeight,
        RlColor color, RlColor? outline, bool turn)
    {
        var topLeft = new Vector2(cmd.Rect.X, cmd.Rect.Y + i * lineHeight + (lineHeight - size) / 2f);
        if (turn)
        {
            // The origin is the pivot measured from this line's top left, so every line turns
            // about the one shared pivot and the block stays together. The outline colour is not
            // used on this path.
            Raylib.DrawTextPro(font, line.ToString(), cmd.Pivot, cmd.Pivot - topLeft, cmd.Rotation, size, FontSet.Spacing, color);
            return;
        }
        // Whole pixels keep small text crisp.
        topLeft = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y));
        if (outline is { } ring)
            outlined.Draw(new OutlinedTextCache.Key(cmd.Text!, i, size, cmd.Bold, color, ring, cmd.OutlineWidth),
                line, topLeft, size, color, ring, cmd.OutlineWidth, cmd.Bold);
        else
            fonts.DrawLine(line, topLeft, size, color, cmd.Bold);
    }

    // Ground over the whole rect, then the motif in every tile, clipped to the rect.
    private void DrawPattern(in UiDrawCommand cmd)
    {
        if (cmd.Pattern is not { } pattern) return;
        // The scissor below replaces the current one, so the open clip has to be folded in here.
        // An empty result returns before any scissor state changes.
        var area = clips.Count > 0 ? Intersect(clips.Peek(), cmd.Rect) : cmd.Rect;
        if (area.Width <= 0 || area.Height <= 0) return;
        var tint = cmd.Color;
        var ground = Tint(pattern.Ground, tint).ToRaylib();
        var ink = Tint(pattern.Ink, tint).ToRaylib();
        Scissor(area);
        Raylib.DrawRectangleRec(new Rectangle(cmd.Rect.X, cmd.Rect.Y, cmd.Rect.Width, cmd.Rect.Height), ground);
        // May leave the list empty, for a uv size that is not positive or for more than 4096
        // tiles; the rect then shows the ground alone.
        PatternLayout.Tiles(cmd.Rect, cmd.UvRect, tiles);
        foreach (var t in tiles) DrawMotif(pattern.Motif, t, ink);
        // Puts back the clip that was in force before the pattern, or none.
        if (clips.Count > 0) Scissor(clips.Peek());
        else Raylib.EndScissorMode();
    }

    // The picture stretched over the rect (render textures are stored bottom-up, hence the flip);
    // before its first picture the rect is a dark screen.
    private void DrawTexture(in UiDrawCommand cmd)
    {
        if (cmd.Texture is not { } texture || cmd.Color.A <= 0f) return;
        var r = cmd.Rect;
        var turn = cmd.Rotation != 0f && float.IsFinite(cmd.Rotation);
        // Raylib puts the origin point of the picture at the destination's position and turns
        // about it. For a rect at (100,50) with pivot (150,70), the destination moves to the pivot
        // and the origin is (50,20), which puts the top left back at (100,50) before turning.
        var dest = turn ? new Rectangle(cmd.Pivot.X, cmd.Pivot.Y, r.Width, r.Height) : new Rectangle(r.X, r.Y, r.Width, r.Height);
        var origin = turn ? cmd.Pivot - new Vector2(r.X, r.Y) : Vector2.Zero;
        var rotation = turn ? cmd.Rotation : 0f;
        if (Textures?.Picture(texture) is { } picture)
        {
            var source = new Rectangle(0, 0, picture.Width, -picture.Height);
            Raylib.DrawTexturePro(picture, source, dest, origin, rotation, cmd.Color.ToRaylib());
        }
        else
        {
            Raylib.DrawRectanglePro(dest, origin, rotation, Tint(NoPicture, cmd.Color).ToRaylib());
        }
    }

    private static readonly Engine.Rendering.Color NoPicture = new(0.12f, 0.13f, 0.16f);

    /// <summary>
    /// Multiplies channel by channel, alpha included, so a white opaque tint changes nothing and a
    /// fading tint fades the result.
    /// </summary>
    private static Engine.Rendering.Color Tint(Engine.Rendering.Color c, Engine.Rendering.Color tint) =>
        new(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A);

    private static void DrawMotif(TileMotif motif, RectangleF t, RlColor ink)
    {
        var centre = new Vector2(t.X + t.Width / 2f, t.Y + t.Height / 2f);
        switch (motif)
        {
            case TileMotif.Dots:
                Raylib.DrawCircleV(centre, MathF.Min(t.Width, t.Height) * 0.16f, ink);
                break;
            case TileMotif.Stripes:
                // Runs corner to corner, so the stripe carries on into the diagonally adjoining
                // tile.
                Raylib.DrawLineEx(new Vector2(t.X, t.Bottom), new Vector2(t.Right, t.Y), t.Width * 0.14f, ink);
                break;
            case TileMotif.Tracks:
                // Rails run up the tile, so a vertical drift looks like travel along the track.
                var rail = MathF.Max(2f, t.Width * 0.035f);
                Raylib.DrawRectangleRec(new Rectangle(t.X + t.Width * 0.36f - rail / 2f, t.Y, rail, t.Height), ink);
                Raylib.DrawRectangleRec(new Rectangle(t.X + t.Width * 0.64f - rail / 2f, t.Y, rail, t.Height), ink);
                for (var k = 0; k < 3; k++)
                {
                    // Bars sit at 1/6, 3/6 and 5/6 of the height, so the spacing stays even across
                    // tile borders: a 60 pixel tile has them at 10, 30 and 50, and the next tile's
                    // first falls at 70.
                    var y = t.Y + t.Height * (k * 2 + 1) / 6f;
                    Raylib.DrawRectangleRec(new Rectangle(t.X + t.Width * 0.26f, y - rail, t.Width * 0.48f, rail * 2f), ink);
                }
                break;
        }
    }

    private static RectangleF Intersect(RectangleF a, RectangleF b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        var right = MathF.Min(a.Right, b.Right);
        var bottom = MathF.Min(a.Bottom, b.Bottom);
        // Rectangles that do not meet give a zero size, not a negative one: spans 0 to 10 and 20
        // to 30 give x = 20 and width 0.
        return new RectangleF(x, y, MathF.Max(0, right - x), MathF.Max(0, bottom - y));
    }

    private void Scissor(RectangleF r)
    {
        // Rounds outward so partly covered pixels stay visible: X 10.4 and Right 20.2 give x = 10
        // and w = 21 - 10 = 11.
        var x = (int)MathF.Floor(r.X);
        var y = (int)MathF.Floor(r.Y);
        var w = Math.Max(0, (int)MathF.Ceiling(r.Right) - x);
        var h = Math.Max(0, (int)MathF.Ceiling(r.Bottom) - y);
        // BeginScissorMode flushes the batch and converts y to OpenGL's bottom-up rows. The other
        // branch skips that conversion, so it must flush by hand, or shapes already queued would
        // be cut by the new area.
        if (!UpsideDown)
        {
            Raylib.BeginScissorMode(x, y, w, h);
            return;
        }
        // Rows of a target drawn upside down run as the window's do, top first.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
    }

    /// <summary>Whether the target is drawn upside down (its first row at the window's top).</summary>
    public bool UpsideDown { get; set; }

    /// <summary>
    /// Releases only the cache created here; the font set came from the caller and is left alone.
    /// </summary>
    public void Dispose() => outlined.Dispose();
}
