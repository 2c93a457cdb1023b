/*
 * Exercises the tutorial's on-screen modules (pop-up, hand, quest marker, cut-out mask, video
 * panel, 3D text, arrow) in a headless engine. Each scene test enters a temporary host before it
 * creates objects, builds a module on a hidden object, sets its fields, then shows it and moves
 * time on with Step or Advance. The advances add up within a test, so changing one shifts every
 * later check. Tests that count a module's log reports mostly run a TutorialRig first, so that a
 * tutorial manager is present.
 */
using System.Numerics;
using TARNWELL.TUTORIAL_SYSTEM;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;
using TramTangle.Engine.Video;
using static TramTangle.Tests.Engine.UI.UiTestKit;

namespace TramTangle.Tests.Game.TutorialSystem;

public class TutorialModuleTests
{
    /// <summary>A module of type T on a hidden object, set up by the caller before it is shown.</summary>
    private static T Hidden<T>(string name, Transform? parent = null) where T : TutorialModule, new()
    {
        // The object is switched off before the component is added, so the module does not start
        // on default values; it starts when the caller activates it. A RectTransform is added only
        // under a parent that has one, which keeps board modules such as the hand on a plain
        // Transform.
        var go = new GameObject(name, parent);
        go.SetActive(false);
        if (parent != null && parent.GameObject.GetComponent<RectTransform>() != null) go.AddComponent<RectTransform>();
        return go.AddComponent<T>();
    }

    private static int Lines(HeadlessHost host, string text) => host.Context.Log.Lines.Count(l => l.Text.Contains(text));

    /// <summary>
    /// closedAt is the body's local Y once closed: the slides end 1920 units off, up or down
    /// according to their type, and the other types leave the body at 0.
    /// </summary>
    [Theory]
    [InlineData(PopUpType.None, 0f)]
    [InlineData(PopUpType.Scale, 0f)]
    [InlineData(PopUpType.Fade, 0f)]
    [InlineData(PopUpType.SlideToBottom, 1920f)]
    [InlineData(PopUpType.SlideToTop, -1920f)]
    public void A_pop_up_shows_its_body_after_its_delay_and_closes_the_way_it_came(PopUpType type, float closedAt)
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var canvas = MakeCanvas();
        var popUp = Hidden<TutorialModule_PopUp>("PopUp", canvas.Transform);
        var body = Box(popUp.Transform, "Body", 0, 0, 400, 300);
        Box(body.Transform, "Backdrop", 0, 0, 400, 300, Color.Black.WithAlpha(0.5f));
        popUp.PopUpType = type;
        popUp.startDelay = 0.5f;
        var heard = new List<string>();
        popUp.OnPopUpOpened!.AddListener(() => heard.Add("opened"));
        popUp.OnPopUpClosed!.AddListener(() => heard.Add("closed"));
        popUp.OnNextButtonClicked!.AddListener(() => heard.Add("next"));
        popUp.GameObject.SetActive(true);
        // 0.45 s falls just short of the 0.5 s delay, and the next 0.1 s carries the clock to 0.55
        // s, just past it.
        host.Advance(0.45);
        Assert.False(body.GameObject.ActiveSelf);
        host.Advance(0.1);
        Assert.True(body.GameObject.ActiveSelf);
        host.Advance(8);
        // A pop-up of type None appears without an animation and raises no opened event.
        Assert.Equal(type == PopUpType.None ? [] : ["opened"], heard);
        // The backdrop was made half transparent and must be so again after opening; a fade that
        // ended at full alpha would turn it solid black.
        Assert.Equal(0.5f, body.Transform.GetChild(0).GameObject.GetComponent<Image>()!.Color.A, 3);

        popUp.CloseMe();
        // The next event comes at once from CloseMe. Only type None is hidden in the same call;
        // the others stay active while they animate out, and raise closed at the end.
        Assert.Equal("next", heard[^1]);
        Assert.Equal(type != PopUpType.None, popUp.GameObject.ActiveSelf);
        host.Advance(8);
        Assert.False(popUp.GameObject.ActiveSelf);
        Assert.Equal(type == PopUpType.None ? ["next"] : ["opened", "next", "closed"], heard);
        Assert.Equal(closedAt, body.Transform.LocalPosition.Y);
    }

    /// <summary>A hand on the board whose visual has an open and a pressing pose.</summary>
    private static TutorialModule_DynamicHand Hand(params HandPointStruct[] points)
    {
        // Called without arguments, points is an empty array, so the hand gets an empty list
        // rather than null.
        var hand = Hidden<TutorialModule_DynamicHand>("Hand");
        var visual = new GameObject("Visual", hand.Transform);
        hand.hand = visual.Transform;
        hand.normalHand = new GameObject("Open", visual.Transform);
        hand.clickHand = new GameObject("Press", visual.Transform);
        hand.Points = points.ToList();
        return hand;
    }

    [Fact]
    public void A_one_point_hand_taps_waits_shrinks_away_pauses_and_grows_back_to_tap_again()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var point = new GameObject("Point").Transform;
        point.Position = new Vector3(2, 0, 1);
        var hand = Hand(new HandPointStruct(point, new Vector3(0, 1, 0), HandEventType.Click));
        var visual = hand.hand!;
        hand.GameObject.SetActive(true);
        host.Step();
        // The hand stands at the point plus its offset: (2, 0, 1) + (0, 1, 0).
        Assert.Equal(new Vector3(2, 1, 1), hand.Transform.Position);
        Assert.True(visual.LocalScale.X < 0.1f);
        // Grown in half a second, then the tap: pressed for a quarter second.
        host.Advance(0.6);
        Assert.Equal(1f, visual.LocalScale.X, 3);
        Assert.True(hand.Pressing);
        host.Advance(0.25);
        Assert.False(hand.Pressing);
        // The wait after the tap (0.5 s), then half a second of shrinking, then hidden for a second.
        host.Advance(0.95);
        Assert.False(visual.GameObject.ActiveSelf);
        // Since the hand was shown, 0.6 + 0.25 + 0.95 = 1.8 s have passed, and it hid at about
        // 1.75 s. It is due back at about 2.75 s, so it is still hidden at 2.7 s and visible at
        // 2.9 s.
        host.Advance(0.9);
        Assert.False(visual.GameObject.ActiveSelf);
        host.Advance(0.2);
        Assert.True(visual.GameObject.ActiveSelf);
        // The hand has to grow for half a second again before it taps, hence a wait of up to 1 s.
        Assert.True(host.AdvanceUntil(() => hand.Pressing, 1));
        Assert.Equal(1f, visual.LocalScale.X, 3);
    }

    [Fact]
    public void A_holding_point_keeps_the_pressing_hand_on_the_way_to_the_next_point()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var a = new GameObject("A").Transform;
        var b = new GameObject("B").Transform;
        b.Position = new Vector3(6, 0, 0);
        var hand = Hand(new HandPointStruct(a, Vector3.Zero, HandEventType.Holding),
            new HandPointStruct(b, Vector3.Zero, HandEventType.Normal));
        hand.GameObject.SetActive(true);
        host.Advance(1.2);
        // At 1.2 s the hand must be between the two points, clear of both ends, or the pressing
        // check would not prove that the hold lasts through the move.
        Assert.True(hand.Transform.Position.X is > 0.1f and < 5.9f);
        Assert.True(hand.Pressing);
        Assert.True(host.AdvanceUntil(() => !hand.Pressing, 10));
        // The press may end only on arrival, so the hand must be at the second point when it is
        // first seen released.
        Assert.True(hand.Transform.Position.X > 5.9f);
    }

    [Fact]
    public void A_hand_shown_again_while_it_was_shrinking_comes_back_at_full_size()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var hand = Hand(new HandPointStruct(new GameObject("P").Transform, Vector3.Zero, HandEventType.Normal));
        hand.waitingTime = 1;
        hand.GameObject.SetActive(true);
        // Half a second of growing plus the 1 s wait ends at 1.5 s, so 1.55 s lands just inside
        // the half second of shrinking. The range check below confirms that the scale really is
        // partway.
        host.Advance(1.55);
        Assert.InRange(hand.hand!.LocalScale.X, 0.05f, 0.95f);
        // Hiding and showing with no frame between cuts the shrinking off midway. The partial
        // scale must not be taken for the full size, so after 0.6 s, longer than the growth, the
        // scale has to be 1.
        hand.GameObject.SetActive(false);
        hand.GameObject.SetActive(true);
        host.Advance(0.6);
        Assert.Equal(1f, hand.hand.LocalScale.X, 3);
    }

    [Fact]
    public void A_hand_without_points_says_so_once_and_does_nothing()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var rig = new TutorialRig();
        rig.Run(host);
        var hand = Hand();
        hand.GameObject.SetActive(true);
        // Two seconds span many frames, so a count of one shows that the report is not repeated
        // per frame.
        host.Advance(2);
        Assert.Equal(1, Lines(host, "<color=#FF4058>Point list is null!</color>"));
    }

    [Fact]
    public void A_quest_marker_whose_target_is_behind_the_camera_sits_at_the_edge_opposite_its_projected_side()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var camera = new GameObject("Camera") { Tag = Tags.MainCamera }.AddComponent<Camera>();
        camera.Orthographic = false;
        var canvas = MakeCanvas();
        var marker = Hidden<TutorialModule_QuestMarker>("Marker", canvas.Transform);
        RectTransform.Of(marker.GameObject).SizeDelta = new Vector2(80, 80);
        // Neither this image nor the text below is assigned to the marker; the checks read them
        // back through questMarkerImage and distanceText, so the module has to find them itself.
        marker.GameObject.AddComponent<Image>();
        var label = new GameObject("Distance", marker.Transform);
        label.AddComponent<RectTransform>();
        label.AddComponent<Text>();
        var target = new GameObject("Target").Transform;
        marker.Target = target;
        marker.GameObject.SetActive(true);

        target.Position = new Vector3(3, 0, -10.7f);       // behind, to the right
        host.Step(2);
        var box = marker.questMarkerImage!.RectTransform.GetScreenRect();
        // Equal centre and half width mean that the box starts at X 0, flush with the screen's
        // edge.
        Assert.Equal(box.Width / 2, box.X + box.Width / 2, 1);
        // The distance is the root of 3² + 10.7², about 11.1, shown in whole metres.
        Assert.Equal("11m", marker.distanceText!.Value);

        target.Position = new Vector3(-1, 0, 10);          // ahead, left of centre
        host.Step(2);
        box = marker.questMarkerImage.RectTransform.GetScreenRect();
        // For a target in front, the marker's centre follows the camera's projection instead of an
        // edge.
        var expected = camera.WorldToScreenPoint(target.Position).X;
        Assert.Equal(expected, box.X + box.Width / 2, 1);
    }

    /// <summary>
    /// The cases fit 6 - 10 * radius, held at 0 from radius 0.6 up: 0.5 gives 1, and 0.8 gives 0
    /// rather than -2.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 0f)]
    [InlineData(0f, 6f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.6f, 0f)]
    public void The_hole_shape_gets_its_corner_density_from_the_radius(float radius, float multiplier)
    {
        var mask = new TutorialModule_CutOutMask { HoleRadius = radius };
        Assert.Equal(multiplier, mask.PixelsPerUnitMultiplier, 4);
    }

    [Fact]
    public void The_cut_out_hole_starts_huge_and_closes_on_its_target_in_about_a_second_leaving_only_it_open()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var canvas = MakeCanvas();
        var target = Element(canvas.Transform, "Button", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f),
            new Vector2(0, 300), new Vector2(200, 100));
        var module = Hidden<TutorialModule_CutOutMask>("Focus", canvas.Transform);
        RectTransform.Of(module.GameObject).Fill();
        module.MaskObject = Box(module.Transform, "Hole", 0, 0, 10, 10, Color.White.WithAlpha(0));
        var fill = new GameObject("Fill", module.Transform);
        fill.AddComponent<RectTransform>().Fill();
        module.MaskFill = fill.AddComponent<CutoutMaskUI>();
        module.MaskFill.mask = module.MaskObject.RectTransform;
        module.TargetUI = target;
        module.GameObject.SetActive(true);
        host.Step();
        Assert.True(module.HoleScale > 200);
        host.Advance(1.1);
        // After 1.1 s the hole must have closed to a scale below 175 and still be wider than its
        // target. The equal value half a second later proves that it has stopped, not merely
        // slowed.
        Assert.InRange(module.HoleScale, 1.0001f, 250f * 0.7f);
        var last = module.HoleScale;
        host.Advance(0.5);
        Assert.Equal(last, module.HoleScale);
        // Scale adds the same margin to both sides instead of multiplying them: at scale 1.5 the
        // 200 by 100 button would get a hole of 210 by 110.
        var grow = 20 * (module.HoleScale - 1);
        Assert.Equal(new Vector2(200 + grow, 100 + grow), module.MaskObject.RectTransform.Size);
        // The dark pieces cover all but the hole, and none covers it.
        var hole = module.MaskObject.RectTransform.GetScreenRect();
        var rects = module.MaskFill.pieces.Select(p => p.RectTransform.GetScreenRect()).ToList();
        // Pieces are expected to meet the hole at whole pixels, so its edges are rounded before
        // its area is taken from the 540 by 960 screen.
        float Px(float v) => MathF.Round(v);
        var open = 540f * 960f - (Px(hole.X + hole.Width) - Px(hole.X)) * (Px(hole.Y + hole.Height) - Px(hole.Y));
        Assert.Equal(open, rects.Sum(r => r.Width * r.Height), 0);
        // The half pixel of slack lets a rounded piece edge reach slightly into the unrounded hole
        // without counting as an overlap.
        Assert.All(rects, r => Assert.False(r.X + 0.5f < hole.X + hole.Width && hole.X + 0.5f < r.X + r.Width
            && r.Y + 0.5f < hole.Y + hole.Height && hole.Y + 0.5f < r.Y + r.Height));
    }

    /// <summary>
    /// A clip with nothing in it but an empty stage: each advance steps the stage by the given time
    /// and returns true, so the panel's own five seconds can be tested apart from any clip length.
    /// </summary>
    private sealed class StillClip : VideoClip
    {
        public override string Name => "still";
        public override VideoPlayback Open(EngineContext world, int width, int height) => new Playback(ClipStage.For(world, Name, width, height));

        private sealed class Playback(ClipStage stage) : VideoPlayback(stage)
        {
            public override bool Advance(double seconds)
            {
                Stage.Step(seconds);
                return true;
            }
        }
    }

    [Fact]
    public void A_video_panel_plays_its_clip_into_its_picture_and_shows_its_ok_button_after_five_seconds_with_the_bar_full()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var canvas = MakeCanvas();
        var panel = Hidden<TutorialModule_VideoPanel>("Video", canvas.Transform);
        var picture = Box(panel.Transform, "Picture", 0, 0, 270, 480);
        var frame = Box(panel.Transform, "Frame", 0, 0, 270, 480);
        // The frame starts hidden and is not handed to the panel, yet it must be visible once the
        // panel has been playing.
        frame.GameObject.SetActive(false);
        panel.videoImage = picture.GameObject.AddComponent<RawImage>();
        panel.timeBar = Box(panel.Transform, "Bar", 0, 0, 270, 20);
        panel.okButton = Box(panel.Transform, "Ok", 0, 0, 200, 80).GameObject;
        panel.videoClip = new StillClip();
        panel.videoSize = (108, 192);
        panel.GameObject.SetActive(true);
        host.Advance(2.5);
        Assert.True(frame.GameObject.ActiveSelf);
        // Half of the five seconds has passed, so the bar stands near one half.
        Assert.InRange(panel.timeBar.FillAmount, 0.45f, 0.55f);
        Assert.False(panel.okButton.ActiveSelf);
        var player = panel.GetComponent<VideoPlayer>()!;
        Assert.True(player.isPlaying);
        Assert.Same(panel.Texture, player.targetTexture);
        Assert.Same(panel.Texture, panel.videoImage.Texture);
        Assert.Equal((108, 192, 24), (panel.Texture!.Width, panel.Texture.Height, panel.Texture.Depth));
        // At 60 frames a second 2.5 s make about 150 frames, so more than 100 shows that the
        // picture is redrawn continuously, not just once.
        Assert.True(panel.Texture.FramesRendered > 100);
        // Brings the clock to 4.95 s, just before the button is due; the next 0.1 s passes the
        // five seconds.
        host.Advance(2.45);
        Assert.False(panel.okButton.ActiveSelf);
        host.Advance(0.1);
        Assert.True(panel.okButton.ActiveSelf);
        Assert.Equal(1f, panel.timeBar.FillAmount);
        host.Advance(1);
        // The button does not rest at full size once shown: its scale is animated and is below 1
        // at this moment.
        Assert.True(panel.okButton.Transform.LocalScale.X < 1f);
    }

    [Fact]
    public void A_video_panel_plays_a_recorded_level_live_into_its_picture()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var loaded = TramTangle.Game.Clips.LevelClip.LoadShipped("bus-to-station", TramTangle.Game.Simulation.ShippedLevels.ContentRoot);
        Assert.Empty(loaded.Faults);
        var canvas = MakeCanvas();
        var panel = Hidden<TutorialModule_VideoPanel>("Video", canvas.Transform);
        panel.videoImage = Box(panel.Transform, "Picture", 0, 0, 270, 480).GameObject.AddComponent<RawImage>();
        panel.videoClip = loaded.Clip;
        panel.videoSize = (270, 480);
        panel.GameObject.SetActive(true);
        host.Advance(2);
        var player = panel.GetComponent<VideoPlayer>()!;
        Assert.True(player.isPlaying);
        Assert.InRange(player.time, 1.9, 2.05);
        // The texture draws from the engine context of the clip's own stage, separate from the
        // host's, which is what makes the picture live.
        Assert.Same(player.stage!.Context, panel.Texture!.Source);
        Assert.NotNull(panel.Texture.LastFrame);
        // Hidden with its stage, the panel lets the clip go; shown again it starts from the top.
        panel.GameObject.SetActive(false);
        Assert.False(player.isPlaying);
        panel.GameObject.SetActive(true);
        host.Advance(0.5);
        // Had the clip resumed where it was hidden, the time would read about 2.5 s.
        Assert.InRange(player.time, 0.4, 0.55);
    }

    [Fact]
    public void Motions_with_both_spin_and_face_the_camera_spin_and_report_the_conflict_once()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var rig = new TutorialRig();
        rig.Run(host);
        var text = Hidden<TutorialModule_Text3D>("Hint");
        text.TweenData = new TweenData { Obj = text.Transform, rotate = true, lookAtCamera = true, Speed = 0.5f };
        text.GameObject.SetActive(true);
        host.Advance(0.5);
        // 180 degrees a second at the default speed: a quarter turn in half a second (give or take a frame's 3).
        var angle = 2 * MathF.Acos(Math.Clamp(MathF.Abs(text.Transform.Rotation.W), 0, 1)) * 180 / MathF.PI;
        // W holds the cosine of half the angle, and its sign is dropped because a rotation and its
        // negated quaternion are the same turn. A quarter turn gives 0.707, so 45 degrees, doubled
        // to 90.
        Assert.InRange(angle, 87, 93.5);
        Assert.Equal(1, Lines(host, "Hint: LookAt mode will not work because rotate mode is on"));
    }

    [Fact]
    public void A_following_arrow_closes_on_its_target_and_without_one_reports_it_every_frame()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var rig = new TutorialRig();
        rig.Run(host);
        var arrow = Hidden<TutorialModule_Arrow>("Arrow");
        var target = new GameObject("Target").Transform;
        target.Position = new Vector3(4, 0, 0);
        arrow.Target = target;
        arrow.followOffset = new Vector3(0, 1, 0);
        arrow.followSpeed = 6;
        arrow.GameObject.SetActive(true);
        host.Step();
        // One frame covers followSpeed / 60 = 0.1 of the way from the origin to the target plus
        // offset, (4, 1, 0), which gives (0.4, 0.1, 0).
        Assert.True(Vector3.Distance(new Vector3(0.4f, 0.1f, 0), arrow.Transform.Position) < 1e-5f);
        host.Advance(2);
        Assert.True(Vector3.Distance(arrow.Transform.Position, new Vector3(4, 1, 0)) < 0.01f);
        arrow.ArrowType = ArrowMovementType.Static;
        // The target moves away while the arrow is Static, so an arrow that still followed would
        // leave X 4 within these five frames.
        target.Position = Vector3.Zero;
        host.Step(5);
        Assert.True(arrow.Transform.Position.X > 3.9f);
        arrow.ArrowType = ArrowMovementType.Follow;
        arrow.Target = null;
        host.Step(5);
        // Five frames without a target give five lines; this report is repeated, unlike the
        // hand's.
        Assert.Equal(5, Lines(host, "(Arrow) Follow Target is null"));
    }
}
