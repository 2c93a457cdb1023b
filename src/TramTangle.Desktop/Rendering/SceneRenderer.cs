using System.Numerics;
using Raylib_cs;
using TramTangle.Desktop.Text;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;
using Camera = TramTangle.Engine.Rendering.Camera;
using Color = TramTangle.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace TramTangle.Desktop.Rendering;

/// <summary>
/// Draws the scene through its main camera: every active shape, lit by hand (Raylib's 3D is
/// unlit) so tops read bright and sides darker, then highlights, then world-space labels.
/// In the window, the shapes that rest are drawn once into a kept picture (colour and depth, see
/// <see cref="StaticLayerPlan"/>) that is copied each frame with the moving shapes drawn over it;
/// while nothing moves, the whole window is kept, its interface's resting commands included.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.3f, 1f, -0.4f));
    private const float Ambient = 0.5f;
    private const float Diffuse = 0.55f;
    private static readonly Color EmptyBackground = new(0.12f, 0.13f, 0.16f);

    private readonly FontSet fonts;
    private readonly ShapeMeshCache meshes = new();
    private readonly GpuBatch quads = new(GpuPrimitive.Quads);
    private readonly GpuBatch lines = new(GpuPrimitive.Lines);
    private readonly ShapeVertexCache edges = new();
    private readonly ShapeVertexCache bodies = new();
    private readonly ShapeVertexCache hulls = new();
    private Vector3? cullTowards;
    private readonly List<DrawItem> items = new();
    private readonly List<DrawItem> highlighted = new();
    private readonly List<TextMesh> labels = new();
    private readonly List<LabelDraw> labelDraws = new();
    private readonly ChangeWatch<LabelDraw> labelWatch = new();
    private RenderTexture2D? overlay;
    private int overlayPicture = -1, overlayLabels = -1, overlayInterface = -1;
    private readonly StaticLayerPlan plan = new();
    private RenderTexture2D? picture;
    private int pictureVersion;
    private Camera? windowCamera;
    private Camera3D windowView;
    private Vector3[] worldPoints = new Vector3[64];
    private RlColor[] vertexColors = new RlColor[64];

    public SceneRenderer(FontSet fonts) => this.fonts = fonts;

    /// <summary>Shapes drawn last frame (for the log and tests).</summary>
    public int ShapeCount { get; private set; }

    /// <summary>Vertices of the scene last frame (outline edges included), those in the kept picture counted
    /// as they were when it was drawn.</summary>
    public int VertexCount { get; private set; }

    /// <summary>Vertices sent to the GPU for the scene last frame: the live shapes, and the kept ones where the
    /// picture was drawn again.</summary>
    public int DrawnVertexCount { get; private set; }

    private int keptVertices;

    private readonly record struct DrawItem(ShapeRenderer Renderer, int Index, Outline? Highlight, Matrix4x4 Model, int Detail, ShapeMesh Mesh);

    /// <summary>Starts a window frame, before any scene of it is drawn (those in textures included).</summary>
    public void BeginFrame()
    {
        quads.BeginFrame();
        lines.BeginFrame();
    }

    /// <summary>Clears the target and draws the scene; call between BeginDrawing and EndDrawing (or in
    /// texture mode), with the context current.</summary>
    public void Draw(EngineContext context)
    {
        var camera = Camera.Main;
        Raylib.ClearBackground(Background(camera).ToRaylib());
        ShapeCount = 0;
        VertexCount = DrawnVertexCount = 0;
        if (camera == null) return;
        var view = Handedness.ToRaylib(camera);
        Collect(context, camera);
        SetView(camera, view);
        DrawShapes(camera, view, Pick.All);
        VertexCount = DrawnVertexCount;
        DrawLabels(context, camera, view);
    }

    /// <summary>Collects the window's scene and, where the kept picture of its resting shapes is out of
    /// date, draws that again; call before BeginDrawing, with the context current.</summary>
    public void PrepareWindow(EngineContext context)
    {
        var camera = Camera.Main;
        windowCamera = camera;
        ShapeCount = 0;
        VertexCount = DrawnVertexCount = 0;
        if (camera == null) return;
        windowView = Handedness.ToRaylib(camera);
        Collect(context, camera);
        SetView(camera, windowView);

        ResolveLabels(context, camera, windowView);
        labelWatch.Observe(labelDraws);

        var width = Math.Max(1, Raylib.GetRenderWidth());
        var height = Math.Max(1, Raylib.GetRenderHeight());
        plan.BeginFrame(new StaticLayerPlan.View(windowView.Position, windowView.Target, windowView.Up, windowView.FovY,
            camera.Orthographic, camera.NearClip, camera.FarClip, width, height, Background(camera)));
        foreach (var item in items) plan.Offer(item.Renderer, LookOf(item), Translucent(item), rimmed: false);
        foreach (var item in highlighted) plan.Offer(item.Renderer, LookOf(item), Translucent(item), rimmed: true);
        var build = plan.EndFrame();
        PictureMade = false;
        if (!plan.UsePicture || !NativeGl.BlitAvailable) return;

        if (picture is not { } target || target.Texture.Width != width || target.Texture.Height != height)
        {
            if (picture is { } old) Raylib.UnloadRenderTexture(old);
            picture = Raylib.LoadRenderTexture(width, height);
            build = true;
        }
        if (build)
        {
            pictureVersion++;
            PictureMade = true;
            Raylib.BeginTextureMode(picture.Value);
            Raylib.ClearBackground(Background(camera).ToRaylib());
            DrawShapes(camera, windowView, Pick.Picture);
            Raylib.EndTextureMode();
            keptVertices = DrawnVertexCount;
        }
        else if (plan.Frame % (ShapeVertexCache.KeepFrames / 4) == 0)
        {
            // Not drawn, but still in use: their vertices are kept for the next making (the caches let
            // go of what was not used for KeepFrames).
            for (var i = 0; i < items.Count; i++)
                if (plan.IsMember(i)) Keep(items[i]);
            if (plan.RimsInPicture)
                foreach (var item in highlighted)
                {
                    Keep(item);
                    hulls.Keep(item.Renderer);
                }
        }
    }

    /// <summary>Draws the window's scene collected by <see cref="PrepareWindow"/>: the kept picture (colour
    /// and depth) and the live shapes over it, or all of it where there is no picture this frame; call
    /// between BeginDrawing and EndDrawing.</summary>
    public void DrawWindow(EngineContext context)
    {
        var camera = windowCamera;
        if (camera == null || camera != Camera.Main)
        {
            Draw(context);
            return;
        }
        var before = DrawnVertexCount;
        if (!plan.UsePicture || !NativeGl.BlitAvailable || picture is not { } target)
        {
            Raylib.ClearBackground(Background(camera).ToRaylib());
            DrawShapes(camera, windowView, Pick.All);
            VertexCount = DrawnVertexCount - before;
        }
        else
        {
            // The copy replaces the clear: both the colour and the depth the live shapes are tested against.
            Rlgl.DrawRenderBatchActive();
            Rlgl.BindFramebuffer(GlReadFramebuffer, target.Id);
            Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
            var w = target.Texture.Width;
            var h = target.Texture.Height;
            NativeGl.Blit(w, h, GlColorBufferBit | GlDepthBufferBit);
            Rlgl.BindFramebuffer(GlFramebuffer, 0);
            DrawShapes(camera, windowView, Pick.Live);
            VertexCount = keptVertices + DrawnVertexCount - before;
        }
        DrawResolvedLabels();
    }

    /// <summary>Whether <see cref="PrepareWindow"/> made the scene's picture this frame.</summary>
    public bool PictureMade { get; private set; }

    /// <summary>Whether this frame's scene is drawn over the kept picture of its resting shapes.</summary>
    public bool UsesPicture => windowCamera != null && plan.UsePicture && NativeGl.BlitAvailable && picture != null;

    /// <summary>Whether the whole window's scene (labels aside) is in the kept picture this frame, and the
    /// window's pixels are its screen's (the flat drawing of a high-density window is scaled on the way,
    /// which the whole window's picture does not copy).</summary>
    public bool WholeSceneInPicture => windowCamera != null && plan.UsePicture && plan.AllInPicture && NativeGl.BlitAvailable && picture != null &&
                                       Raylib.GetRenderWidth() == Raylib.GetScreenWidth() && Raylib.GetRenderHeight() == Raylib.GetScreenHeight();

    /// <summary>Frames the window's labels have stayed as they are.</summary>
    public int LabelsSteadyFrames => labelWatch.SteadyFrames;

    /// <summary>How many of the interface's first commands the kept picture of the whole window holds.</summary>
    public int WholeInterfaceCount { get; private set; }

    /// <summary>Whether the kept picture of the whole window (the scene, its labels and the first
    /// <see cref="WholeInterfaceCount"/> interface commands as they were at its making) is still what the
    /// window shows under the rest of the interface.</summary>
    public bool WholePictureCurrent(ChangeWatch<UiDrawCommand> interfaceWatch) =>
        overlay is { } target && target.Texture.Width == picture!.Value.Texture.Width && target.Texture.Height == picture.Value.Texture.Height &&
        overlayPicture == pictureVersion && labelWatch.LastChange <= overlayLabels &&
        interfaceWatch.UnchangedSince(WholeInterfaceCount, overlayInterface);

    /// <summary>Frames since the kept picture of the whole window was made (counted by the interface's frames).</summary>
    public int WholePictureAge(ChangeWatch<UiDrawCommand> interfaceWatch) => interfaceWatch.Frame - overlayInterface;

    /// <summary>Starts drawing the whole window's picture: the scene's picture, then the labels; the caller draws
    /// the first <paramref name="interfaceCount"/> interface commands on top, upside down, and calls
    /// <see cref="EndWholePicture"/>. Call before BeginDrawing.</summary>
    public void BeginWholePicture(ChangeWatch<UiDrawCommand> interfaceWatch, int interfaceCount)
    {
        var scene = picture!.Value;
        if (overlay is not { } target || target.Texture.Width != scene.Texture.Width || target.Texture.Height != scene.Texture.Height)
        {
            if (overlay is { } old) Raylib.UnloadRenderTexture(old);
            overlay = ColourOnlyTarget(scene.Texture.Width, scene.Texture.Height);
        }
        var w = scene.Texture.Width;
        var h = scene.Texture.Height;
        Raylib.BeginTextureMode(overlay.Value);
        Rlgl.BindFramebuffer(GlReadFramebuffer, scene.Id);
        NativeGl.Blit(w, h, GlColorBufferBit, upsideDown: true);
        Rlgl.BindFramebuffer(GlReadFramebuffer, overlay.Value.Id);
        // Drawn upside down and copied back: the window's own framebuffer is stored that way, and flat
        // shapes whose edges fall on pixel centres then fill the same pixels as on the window. (The
        // scene's picture is drawn upright: its shapes came out the same that way, upside down they did not.)
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, w, 0, h, 0, 1));
        Rlgl.SetCullFace(CullFront);
        DrawResolvedLabels();
        overlayPicture = pictureVersion;
        overlayLabels = labelWatch.Frame;
        overlayInterface = interfaceWatch.Frame;
        WholeInterfaceCount = interfaceCount;
    }

    /// <summary>A render texture without a depth buffer: nothing drawn into the whole window's picture is depth tested.</summary>
    private static unsafe RenderTexture2D ColourOnlyTarget(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(target.Id);
        target.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        return target;
    }

    public void EndWholePicture()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Raylib.EndTextureMode();
    }

    private const int CullFront = 0;
    private const int CullBack = 1;

    /// <summary>Copies the whole window's kept picture to the window; call between BeginDrawing and EndDrawing.</summary>
    public void DrawWholePicture()
    {
        VertexCount = keptVertices;
        var target = overlay!.Value;
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlReadFramebuffer, target.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        NativeGl.Blit(target.Texture.Width, target.Texture.Height, GlColorBufferBit, upsideDown: true);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
    }

    private const uint GlFramebuffer = 0x8D40;
    private const uint GlReadFramebuffer = 0x8CA8;
    private const uint GlDrawFramebuffer = 0x8CA9;
    private const uint GlColorBufferBit = 0x4000;
    private const uint GlDepthBufferBit = 0x0100;

    private enum Pick
    {
        All,
        Picture,
        Live,
    }

    private bool Picked(Pick pick, int offer) => pick switch
    {
        Pick.All => true,
        Pick.Picture => plan.IsMember(offer),
        _ => !plan.IsMember(offer),
    };

    private void Keep(in DrawItem item)
    {
        bodies.Keep(item.Renderer);
        edges.Keep(item.Renderer);
    }

    private static Color Background(Camera? camera) => camera?.BackgroundColor ?? EmptyBackground;

    private StaticLayerPlan.Look LookOf(in DrawItem item)
    {
        var r = item.Renderer;
        return new StaticLayerPlan.Look(item.Mesh, item.Model, r.Color, r.Outline ? r.OutlineColor : null,
            item.Highlight?.OutlineColor, item.Highlight?.OutlineWidth ?? 0f);
    }

    private static bool Translucent(in DrawItem item)
    {
        var r = item.Renderer;
        return r.Color.A < 1f || (r.Outline && r.OutlineColor.A < 1f) || (item.Highlight != null && item.Highlight.OutlineColor.A < 1f);
    }

    private void SetView(Camera camera, Camera3D view)
    {
        var towards = Vector3.Normalize(view.Position - view.Target);
        cullTowards = camera.Orthographic ? towards : null;
        bodies.SetView(towards, camera.Orthographic);
        hulls.SetView(towards, camera.Orthographic);
        edges.SetView(towards, camera.Orthographic);
    }

    /// <summary>The collected shapes that the pick takes, in the order and passes they are always drawn in.</summary>
    private void DrawShapes(Camera camera, Camera3D view, Pick pick)
    {
        Rlgl.SetClipPlanes(Math.Max(0.01, camera.NearClip), Math.Max(camera.NearClip + 0.1, camera.FarClip));
        Raylib.BeginMode3D(view);
        Rlgl.SetLineWidth(2f);
        var lineBias = Vector3.Normalize(view.Position - view.Target) * 0.01f;

        for (var i = 0; i < items.Count; i++)
            if (Picked(pick, i)) DrawBody(items[i]);
        quads.Draw();
        // Edges after every body, so switching between quads and lines costs one draw call each.
        for (var i = 0; i < items.Count; i++)
            if (Picked(pick, i)) DrawOutlineEdges(items[i], lineBias);
        lines.Draw();

        // The rimmed shapes are in the picture all together or not at all.
        var rims = highlighted.Count > 0 && (pick == Pick.All || Picked(pick, items.Count));
        if (rims)
        {
            // Highlight rims are drawn over everything so they stay visible next to taller shapes;
            // the highlighted shapes then cover the inside of their own rim.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            foreach (var item in highlighted) DrawHull(item);
            quads.Draw();
            Rlgl.EnableDepthTest();
            foreach (var item in highlighted) DrawBody(item);
            quads.Draw();
            foreach (var item in highlighted) DrawOutlineEdges(item, lineBias);
            lines.Draw();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetLineWidth(1f);
        Raylib.EndMode3D();

        bodies.EndFrame();
        hulls.EndFrame();
        edges.EndFrame();
    }

    private void Collect(EngineContext context, Camera camera)
    {
        items.Clear();
        highlighted.Clear();
        labels.Clear();
        var screenHeight = Math.Max(1, context.Screen.Height);
        var halfHeight = camera.OrthographicSize;
        var frame = new CollectFrame(screenHeight, camera, MathF.Tan(camera.FieldOfView * MathF.PI / 360f),
            camera.Transform.Position, camera.Transform.Forward, camera.Transform.Right, camera.Transform.Up,
            halfHeight * Math.Max(1, context.Screen.Width) / screenHeight, halfHeight);
        var index = 0;
        var scenes = context.Scenes;
        // Hierarchy order, the active scene's roots and then the persistent ones.
        // Index loops: the lists come as interfaces, whose enumerators would be allocated.
        var roots = scenes.ActiveScene.Roots;
        for (var i = 0; i < roots.Count; i++) Visit(roots[i], null, in frame, ref index);
        roots = scenes.PersistentScene.Roots;
        for (var i = 0; i < roots.Count; i++) Visit(roots[i], null, in frame, ref index);
        items.Sort(DrawOrder);
        highlighted.Sort(DrawOrder);
        ShapeCount = items.Count + highlighted.Count;
    }

    private readonly record struct CollectFrame(int ScreenHeight, Camera Camera, float Tan, Vector3 CameraPosition, Vector3 CameraForward,
        Vector3 CameraRight, Vector3 CameraUp, float HalfWidth, float HalfHeight);

    private static readonly Comparison<DrawItem> DrawOrder = (a, b) =>
    {
        var c = a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
        return c != 0 ? c : a.Index.CompareTo(b.Index);
    };

    /// <summary>Walks an active object and its active children, taking their shapes and labels; a shape
    /// is highlighted by the first enabled outline on its own object or the nearest ancestor with one.</summary>
    private void Visit(GameObject go, Outline? inherited, in CollectFrame frame, ref int index)
    {
        if (!go.ActiveSelf) return;
        var components = go.Components;
        Outline? highlight = null;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Outline o && o.IsActiveAndEnabled)
            {
                highlight = o;
                break;
            }
        highlight ??= inherited;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case ShapeRenderer r when !r.IsDestroyed:
                    Add(r, highlight, in frame, index++);
                    break;
                case TextMesh label when !label.IsDestroyed:
                    labels.Add(label);
                    break;
            }
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i].GameObject, highlight, in frame, ref index);
    }

    private void Add(ShapeRenderer r, Outline? highlight, in CollectFrame frame, int index)
    {
        if (!r.IsActiveAndEnabled || r.Color.A <= 0) return;
        var camera = frame.Camera;
        var model = Matrix4x4.CreateTranslation(r.Center) * r.Transform.LocalToWorld;
        if (camera.Orthographic && OutOfView(r, highlight, model, in frame)) return;

        // Round shapes get as many facets as their size on screen needs.
        var across = r.Size.X * MathF.Abs(r.Transform.LossyScale.X);
        var unitsHigh = camera.Orthographic
            ? 2f * camera.OrthographicSize
            : 2f * frame.Tan * MathF.Max(0.1f, Vector3.Dot(model.Translation - frame.CameraPosition, frame.CameraForward));
        var detail = ShapeMesh.DetailFor(across * frame.ScreenHeight / MathF.Max(1e-4f, unitsHigh));

        var item = new DrawItem(r, index, highlight, model, detail, meshes.Get(r.Shape, r.Size, r.CornerRadius, detail));
        (highlight != null ? highlighted : items).Add(item);
    }

    /// <summary>True when the shape (with its rim) lies wholly beside the view of a parallel camera,
    /// judged by a sphere round it: the window would clip all of it away.</summary>
    private static bool OutOfView(ShapeRenderer r, Outline? highlight, in Matrix4x4 model, in CollectFrame frame)
    {
        var scale = MathF.Max(new Vector3(model.M11, model.M12, model.M13).Length(),
            MathF.Max(new Vector3(model.M21, model.M22, model.M23).Length(), new Vector3(model.M31, model.M32, model.M33).Length()));
        var radius = r.Size.Length() / 2f * scale + (highlight?.OutlineWidth ?? 0f) + 0.05f;
        if (!float.IsFinite(radius)) return false;
        var d = model.Translation - frame.CameraPosition;
        return MathF.Abs(Vector3.Dot(d, frame.CameraRight)) > frame.HalfWidth + radius ||
               MathF.Abs(Vector3.Dot(d, frame.CameraUp)) > frame.HalfHeight + radius;
    }

    private void DrawBody(DrawItem item)
    {
        var r = item.Renderer;
        DrawMesh(bodies, r, item.Mesh, item.Model, r.Color, lit: true);
    }

    private void DrawOutlineEdges(DrawItem item, Vector3 lineBias)
    {
        var r = item.Renderer;
        if (!r.Outline) return;
        var mesh = item.Mesh;
        if (!GpuBatch.LinesAvailable)
        {
            DrawEdges(mesh, item.Model, r.OutlineColor.ToRaylib(), lineBias);
            return;
        }
        var count = EdgeVertexCount(mesh);
        if (!edges.TryGet(r, mesh, item.Model, r.OutlineColor, count, out var entry)) FillEdges(entry, mesh, item.Model, r.OutlineColor.ToRaylib(), lineBias);
        DrawnVertexCount += entry.Count;
        lines.Reserve(entry.Count, out var p, out var c);
        entry.Positions.AsSpan(0, entry.Count).CopyTo(p);
        entry.Colors.AsSpan(0, entry.Count).CopyTo(c);
    }

    /// <summary>The shape grown by the outline width on every side, in one flat colour.</summary>
    private void DrawHull(DrawItem item)
    {
        var r = item.Renderer;
        var o = item.Highlight!;
        var scale = r.Transform.LossyScale;
        var grow = new Vector3(Grow(o.OutlineWidth, scale.X), Grow(o.OutlineWidth, scale.Y), Grow(o.OutlineWidth, scale.Z));
        var size = r.Size + grow * 2f;
        if (r.Shape == ShapeKind.Plane) size.Y = r.Size.Y;
        var mesh = meshes.Get(r.Shape, size, r.CornerRadius + grow.X, item.Detail);
        DrawMesh(hulls, r, mesh, item.Model, o.OutlineColor, lit: false);
    }

    private static float Grow(float width, float scale) => MathF.Abs(scale) < 1e-5f ? 0f : width / MathF.Abs(scale);

    private void DrawMesh(ShapeVertexCache cache, ShapeRenderer owner, ShapeMesh mesh, Matrix4x4 model, Color color, bool lit)
    {
        if (!cache.TryGet(owner, mesh, model, color, mesh.Quads.Length, out var entry) && !Transform(entry, mesh, model, color, lit)) return;
        if (entry.Count == 0) return;
        DrawnVertexCount += entry.Count;
        quads.Reserve(entry.Count, out var p, out var c);
        entry.Positions.AsSpan(0, entry.Count).CopyTo(p);
        entry.Colors.AsSpan(0, entry.Count).CopyTo(c);
    }

    /// <summary>The mesh's quads in world space, mirrored for Raylib and lit, into the entry; false when
    /// the model cannot be drawn (it squashes the shape flat).</summary>
    private bool Transform(ShapeVertexCache.Entry entry, ShapeMesh mesh, Matrix4x4 model, Color color, bool lit)
    {
        if (!Matrix4x4.Invert(model, out var inverse))
        {
            // Checked again next frame: a shape scaled to nothing may grow back.
            entry.Forget();
            return false;
        }
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var n = mesh.Positions.Length;
        if (worldPoints.Length < n)
        {
            worldPoints = new Vector3[n * 2];
            vertexColors = new RlColor[n * 2];
        }
        var flat = color.ToRaylib();
        for (var i = 0; i < n; i++)
        {
            worldPoints[i] = Handedness.Mirror(Vector3.Transform(mesh.Positions[i], model));
            if (!lit)
            {
                vertexColors[i] = flat;
                continue;
            }
            var normal = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            var len = normal.Length();
            var light = len > 1e-6f ? MathF.Max(0f, Vector3.Dot(normal / len, LightDirection)) : 1f;
            vertexColors[i] = color.Scaled(Ambient + Diffuse * light).ToRaylib();
        }

        // The mirror turns every face inside out; a model that mirrors too turns it back.
        var swap = model.GetDeterminant() > 0;
        var order = mesh.Quads;
        var p = entry.Positions;
        var c = entry.Colors;
        var kept = 0;
        for (var q = 0; q < order.Length; q += 4)
        {
            int a = order[q], b = order[swap ? q + 3 : q + 1], m = order[q + 2], d = order[swap ? q + 1 : q + 3];
            // Seen in parallel, a face turned away stays turned away wherever the shape stands; the
            // window would cull it after transforming it, so it is left out here.
            if (cullTowards is { } towards && TurnedAway(worldPoints[a], worldPoints[b], worldPoints[m], worldPoints[d], towards))
                continue;
            p[kept] = worldPoints[a];
            p[kept + 1] = worldPoints[b];
            p[kept + 2] = worldPoints[m];
            p[kept + 3] = worldPoints[d];
            c[kept] = vertexColors[a];
            c[kept + 1] = vertexColors[b];
            c[kept + 2] = vertexColors[m];
            c[kept + 3] = vertexColors[d];
            kept += 4;
        }
        entry.Count = kept;
        return true;
    }

    /// <summary>True when both triangles the quad is drawn as (a-b-c and a-c-d, Raylib's pattern) are
    /// clearly turned away from the camera or have no area: the window, which keeps counter-clockwise
    /// triangles, would draw nothing of it.</summary>
    private static bool TurnedAway(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 towardsCamera) =>
        Hidden(Vector3.Cross(b - a, c - a), towardsCamera) && Hidden(Vector3.Cross(c - a, d - a), towardsCamera);

    private static bool Hidden(Vector3 normal, Vector3 towardsCamera)
    {
        var length = normal.Length();
        return length < 1e-9f || Vector3.Dot(normal, towardsCamera) < -1e-3f * length;
    }

    private static int EdgeVertexCount(ShapeMesh mesh)
    {
        var count = mesh.EdgeSegments.Count * 2;
        var loops = mesh.EdgeLoops;
        for (var i = 0; i < loops.Count; i++) count += loops[i].Length * 2;
        return count;
    }

    /// <summary>The mesh's edges as pairs of points in Raylib's world, nudged towards the camera so
    /// they win against the faces they lie on.</summary>
    private static void FillEdges(ShapeVertexCache.Entry entry, ShapeMesh mesh, Matrix4x4 model, RlColor color, Vector3 bias)
    {
        var p = entry.Positions;
        var n = 0;
        var loops = mesh.EdgeLoops;
        var segments = mesh.EdgeSegments;
        for (var l = 0; l < loops.Count; l++)
        {
            var loop = loops[l];
            for (var i = 0; i < loop.Length; i++)
            {
                p[n++] = Handedness.Mirror(Vector3.Transform(loop[i], model)) + bias;
                p[n++] = Handedness.Mirror(Vector3.Transform(loop[(i + 1) % loop.Length], model)) + bias;
            }
        }
        for (var i = 0; i < segments.Count; i++)
        {
            p[n++] = Handedness.Mirror(Vector3.Transform(segments[i].A, model)) + bias;
            p[n++] = Handedness.Mirror(Vector3.Transform(segments[i].B, model)) + bias;
        }
        entry.Colors.AsSpan(0, n).Fill(color);
        entry.Count = n;
    }

    /// <summary>The edges through Raylib's own batch, where OpenGL's line call cannot be reached.</summary>
    private void DrawEdges(ShapeMesh mesh, Matrix4x4 model, RlColor color, Vector3 bias)
    {
        var count = EdgeVertexCount(mesh);
        var loops = mesh.EdgeLoops;
        var segments = mesh.EdgeSegments;
        Rlgl.CheckRenderBatchLimit(count);
        DrawnVertexCount += count;
        Rlgl.Begin(DrawMode.Lines);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var l = 0; l < loops.Count; l++)
        {
            var loop = loops[l];
            for (var i = 0; i < loop.Length; i++)
                Line(loop[i], loop[(i + 1) % loop.Length]);
        }
        for (var i = 0; i < segments.Count; i++) Line(segments[i].A, segments[i].B);
        Rlgl.End();

        void Line(Vector3 a, Vector3 b)
        {
            var pa = Handedness.Mirror(Vector3.Transform(a, model)) + bias;
            var pb = Handedness.Mirror(Vector3.Transform(b, model)) + bias;
            Rlgl.Vertex3f(pa.X, pa.Y, pa.Z);
            Rlgl.Vertex3f(pb.X, pb.Y, pb.Z);
        }
    }

    /// <summary>A world label as it lands on the window: where, how big, what.</summary>
    public readonly record struct LabelDraw(string Text, Vector2 Centre, float Size, Color Color, bool Bold);

    private void DrawLabels(EngineContext context, Camera camera, Camera3D view)
    {
        ResolveLabels(context, camera, view);
        DrawResolvedLabels();
    }

    private void DrawResolvedLabels()
    {
        foreach (var label in labelDraws) DrawCentred(label.Text, label.Centre, label.Size, label.Color.ToRaylib(), label.Bold);
    }

    /// <summary>World labels: projected to the window and drawn flat, sized to their world height.</summary>
    private void ResolveLabels(EngineContext context, Camera camera, Camera3D view)
    {
        labelDraws.Clear();
        var up = camera.Transform.Up;
        var screenWidth = Math.Max(1, context.Screen.Width);
        var screenHeight = Math.Max(1, context.Screen.Height);
        foreach (var label in labels)
        {
            if (!label.IsActiveAndEnabled || string.IsNullOrEmpty(label.Text) || label.Color.A <= 0) continue;
            var world = label.Transform.Position;
            if (camera.WorldToScreenPoint(world).Z <= 0) continue;
            var height = label.CharacterSize * MathF.Abs(label.Transform.LossyScale.X);
            // The context's own screen: a clip stage draws into a texture of its size, not the window's.
            var centre = Raylib.GetWorldToScreenEx(Handedness.Mirror(world), view, screenWidth, screenHeight);
            var top = Raylib.GetWorldToScreenEx(Handedness.Mirror(world + up * height), view, screenWidth, screenHeight);
            var size = Vector2.Distance(centre, top);
            if (size < 3f || size > 1000f) continue;
            labelDraws.Add(new LabelDraw(label.Text, centre, size, label.Color, label.Bold));
        }
    }

    private void DrawCentred(string text, Vector2 centre, float size, RlColor color, bool bold)
    {
        var lineCount = 1;
        foreach (var ch in text)
            if (ch == '\n') lineCount++;
        var lineHeight = size * 1.15f;
        var y = centre.Y - lineHeight * lineCount / 2f + (lineHeight - size) / 2f;
        var rest = text.AsSpan();
        while (true)
        {
            var end = rest.IndexOf('\n');
            var line = end < 0 ? rest : rest[..end];
            var width = fonts.Measure(line, size, bold).X;
            fonts.DrawLine(line, new Vector2(MathF.Round(centre.X - width / 2f), MathF.Round(y)), size, color, bold);
            y += lineHeight;
            if (end < 0) break;
            rest = rest[(end + 1)..];
        }
    }

    public void Dispose()
    {
        if (Raylib.IsWindowReady())
        {
            if (picture is { } scene) Raylib.UnloadRenderTexture(scene);
            if (overlay is { } whole) Raylib.UnloadRenderTexture(whole);
        }
        picture = null;
        overlay = null;
    }
}
