using System.Numerics;
using Raylib_cs;
using TramTangle.Desktop.Rendering;
using TramTangle.Desktop.Text;
using TramTangle.Engine.UI;
using RlColor = Raylib_cs.Color;

namespace TramTangle.Desktop.Ui;

/// <summary>Draws the interface's command list in order: shapes as triangles, text with the
/// loaded fonts, clip rectangles as nested scissor areas.</summary>
public sealed class UiRenderer
{
    private readonly FontSet fonts;
    private readonly UiGeometry geometry = new();
    private readonly List<UiTriangle> triangles = new();
    private readonly Stack<RectangleF> clips = new();

    public UiRenderer(FontSet fonts) => this.fonts = fonts;

    public void Draw(IReadOnlyList<UiDrawCommand> commands)
    {
        clips.Clear();
        for (var i = 0; i < commands.Count; i++)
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
                case UiDrawKind.PushClip:
                    var rect = clips.Count > 0 ? Intersect(clips.Peek(), cmd.Rect) : cmd.Rect;
                    clips.Push(rect);
                    Scissor(rect);
                    break;
                case UiDrawKind.PopClip:
                    if (clips.Count == 0) break;
                    clips.Pop();
                    if (clips.Count > 0) Scissor(clips.Peek());
                    else Raylib.EndScissorMode();
                    break;
            }
        }
        if (clips.Count > 0) Raylib.EndScissorMode();
    }

    private void EmitTriangles()
    {
        if (triangles.Count == 0) return;
        Rlgl.CheckRenderBatchLimit(triangles.Count * 3);
        Rlgl.Begin(DrawMode.Triangles);
        foreach (var t in triangles)
        {
            var c = t.Color.ToRaylib();
            // Raylib keeps triangles that turn counter-clockwise on the screen.
            var cross = (t.B.X - t.A.X) * (t.C.Y - t.A.Y) - (t.B.Y - t.A.Y) * (t.C.X - t.A.X);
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
        Rlgl.Color4ub(c.R, c.G, c.B, alpha >= 1f ? c.A : (byte)(c.A * Math.Clamp(alpha, 0f, 1f)));
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawText(in UiDrawCommand cmd)
    {
        if (string.IsNullOrEmpty(cmd.Text) || !(cmd.FontSize > 0f) || cmd.Color.A <= 0f) return;
        var size = cmd.FontSize;
        var lineHeight = size * RaylibFontMetrics.LineSpacing;
        var color = cmd.Color.ToRaylib();
        var font = fonts.Get(cmd.Bold);
        var lines = cmd.Text.Split('\n');
        var turn = cmd.Rotation != 0f && float.IsFinite(cmd.Rotation);
        for (var i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            var topLeft = new Vector2(cmd.Rect.X, cmd.Rect.Y + i * lineHeight + (lineHeight - size) / 2f);
            if (turn)
            {
                Raylib.DrawTextPro(font, lines[i], cmd.Pivot, cmd.Pivot - topLeft, cmd.Rotation, size, FontSet.Spacing, color);
            }
            else
            {
                // Whole pixels keep small text crisp.
                topLeft = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y));
                Raylib.DrawTextEx(font, lines[i], topLeft, size, FontSet.Spacing, color);
            }
        }
    }

    private static RectangleF Intersect(RectangleF a, RectangleF b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        var right = MathF.Min(a.Right, b.Right);
        var bottom = MathF.Min(a.Bottom, b.Bottom);
        return new RectangleF(x, y, MathF.Max(0, right - x), MathF.Max(0, bottom - y));
    }

    private static void Scissor(RectangleF r)
    {
        var x = (int)MathF.Floor(r.X);
        var y = (int)MathF.Floor(r.Y);
        var w = Math.Max(0, (int)MathF.Ceiling(r.Right) - x);
        var h = Math.Max(0, (int)MathF.Ceiling(r.Bottom) - y);
        Raylib.BeginScissorMode(x, y, w, h);
    }
}
