/*
 * Tests the hand picture that shows touches, and the guide lines that mark a capture frame on the
 * debug overlay. Tests on FlowScene send pointer input through the whole game, while those on
 * HandBench build a small world with sprites and pivots of their own choice. Behaviour hangs on
 * static switches of HandController: tests set them once a world exists, and those read at
 * start-up have to be set before the hand starts. Frames last a sixtieth of a second, so step
 * counts stand for time, such as 30 steps for half a second.
 */
using System.Numerics;
using Plicata.Engine;
using Plicata.Engine.Backend;
using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;
using Plicata.Engine.Ui;
using Plicata.Game.Tests.Flow;

namespace Plicata.Game.Tests.Ui;

public sealed class HandControllerTests
{
    /// <summary>
    /// Window pixels for a press and a later move. They lie about 108 pixels apart, far beyond the
    /// tolerance of AssertNear, so a hand left at one cannot pass for being at the other.
    /// </summary>
    private static readonly Vector2 PressPixel = new(270f, 520f);
    private static readonly Vector2 MovedPixel = new(330f, 610f);

    /// <summary>
    /// Reads the current instance at each use, so it has to be taken after the scene has started.
    /// </summary>
    private static HandController Hand => HandController.Instance!;

    /// <summary>A player who has folded before: level 1 does not borrow the hand to show a tap, so it follows only the fingers.</summary>
    private static Plicata.Engine.Storage.PreferenceStore TapAlreadyShown()
    {
        var store = new Plicata.Engine.Storage.PreferenceStore();
        store.SetString(Lessons.Key(Lesson.TapToFold), "1");
        return store;
    }

    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 0.01f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares angles regardless of full turns: expected -25 and actual 335 differ by 360, which
    /// reduces to 0. Adding 360 before the second remainder is needed because % keeps the sign of a
    /// negative difference. A result just below 360 is a tiny turn the other way, so it passes too.
    /// </summary>
    private static void AssertSameTurn(float expectedDegrees, float actualDegrees)
    {
        var difference = ((actualDegrees - expectedDegrees) % 360f + 360f) % 360f;
        Assert.True(difference < 1e-3f || difference > 360f - 1e-3f, $"expected a turn of {expectedDegrees}, got {actualDegrees}");
    }

    /// <summary>The items of the last draw step that the given component drew.</summary>
    private static List<DrawItem> DrawnBy(FlowScene scene, Component source)
    {
        var found = new List<DrawItem>();
        foreach (var item in scene.Backend.LastDrawList!.Items)
        {
            if (item.Source == source)
            {
                found.Add(item);
            }
        }
        return found;
    }

    /// <summary>
    /// Gives press, move and release a step each, so the hand is seen holding and following; a
    /// Backend.Click delivers press and release within a single step.
    /// </summary>
    private static void Tap(FlowScene scene, Vector2 down, Vector2 moved)
    {
        scene.Backend.Press(down);
        scene.Step();
        scene.Backend.MovePointer(moved);
        scene.Step();
        scene.Backend.Release(moved);
        scene.Step();
    }

    [Fact]
    public void The_switch_is_off_by_default_so_touches_leave_the_hand_hidden_and_draw_nothing()
    {
        using var scene = FlowScene.Start(store: TapAlreadyShown());
        Assert.False(HandController.isShowHand);
        var hand = Hand;

        scene.Backend.Press(PressPixel);
        scene.Step();
        Assert.False(hand.isHolding);
        scene.Backend.MovePointer(MovedPixel);
        // With the switch on, the pressed picture and the click effect are there ten steps after a
        // press, so by now they would have shown.
        scene.Step(20);
        Assert.False(hand.isHolding);
        scene.Backend.Release(MovedPixel);
        // Longer than the 30 steps in which a shown hand lifts away after a release, so nothing
        // can still be on its way.
        scene.Step(40);

        Assert.False(hand.isHolding);
        Assert.False(hand.handTrans!.sceneObject.activeSelf);
        Assert.False(hand.clickEff!.IsAlive());
        Assert.Empty(DrawnBy(scene, hand.handImg!));
        Assert.Empty(DrawnBy(scene, hand.clickEff));
    }

    [Fact]
    public void With_the_switch_off_following_shows_the_hand_but_the_pointer_does_not_move_it()
    {
        using var scene = FlowScene.Start(store: TapAlreadyShown());
        var hand = Hand;
        hand.SetHandFollowMouse(true);
        // Read after following is turned on, so a placement made by that call itself is not
        // mistaken for a move with the pointer.
        var before = hand.handTrans!.anchoredPosition;

        scene.Backend.MovePointer(MovedPixel);
        scene.Step(3);

        Assert.True(hand.handTrans.sceneObject.activeSelf);
        Assert.Equal(before, hand.handTrans.anchoredPosition);
    }

    [Fact]
    public void Switched_on_the_hand_presses_where_the_finger_goes_down_follows_it_and_lifts_away_after_the_release()
    {
        using var scene = FlowScene.Start(store: TapAlreadyShown());
        // Set after the scene has started, which shows that the switch is read when a touch comes
        // and not only at start-up.
        HandController.isShowHand = true;
        var hand = Hand;
        var img = hand.handImg!;

        scene.Backend.Press(PressPixel);
        scene.Step();
        Assert.True(hand.isHolding);
        Assert.True(hand.handTrans!.sceneObject.activeSelf);
        // The fingertip of the picture lands on the touch.
        AssertNear(PressPixel, img.rectTransform.screenPosition);
        // The press begins with the raised picture and no effect; nine steps later the pressed
        // picture and the particles must both be there.
        Assert.Same(hand.fingerUpSprites[0], img.sprite);
        Assert.False(hand.clickEff!.IsAlive());

        scene.Step(9);
        Assert.Same(hand.fingerDownSprites[0], img.sprite);
        Assert.True(hand.clickEff.particleCount > 0);
        AssertNear(PressPixel, hand.clickEff.GetComponent<RectTransform>()!.screenPosition);
        // Only near-opaque items count as the picture itself, so a fainter item from the same
        // image, such as a shadow, would not break Single.
        var drawnHand = Assert.Single(DrawnBy(scene, img), i => i.Color.A > 0.9f);
        Assert.Same(hand.fingerDownSprites[0].texture, drawnHand.Texture);
        Assert.NotEmpty(DrawnBy(scene, hand.clickEff));
        // Drawn over every other canvas.
        var ui = scene.Backend.LastDrawList!.Range(DrawLayer.Ui);
        var items = scene.Backend.LastDrawList.Items.Slice(ui.Start, ui.Count).ToArray();
        // If the hand is not found the index is -1, and Skip(0) then checks the whole layer, which
        // fails on the items of other controls.
        var handIndex = Array.FindIndex(items, i => i.Source == img && i.Color.A > 0.9f);
        Assert.All(items.Skip(handIndex + 1), i => Assert.True(i.Source == hand.clickEff || i.Source == img, $"{i.Source} drawn over the hand"));

        scene.Backend.MovePointer(MovedPixel);
        scene.Step();
        AssertNear(MovedPixel, img.rectTransform.screenPosition);

        scene.Backend.Release(MovedPixel);
        scene.Step();
        Assert.False(hand.isHolding);
        // Ten steps after the release the hand is raised but still visible; after twenty more it
        // must be hidden.
        scene.Step(9);
        Assert.True(hand.handTrans.sceneObject.activeSelf);
        Assert.Same(hand.fingerUpSprites[0], img.sprite);
        scene.Step(20);
        Assert.False(hand.handTrans.sceneObject.activeSelf);
        Assert.Empty(DrawnBy(scene, img));
    }

    [Fact]
    public void The_offset_setting_moves_every_hand_position_by_canvas_units()
    {
        using var scene = FlowScene.Start(store: TapAlreadyShown());
        HandController.isShowHand = true;
        HandController.handOffset = new Vector2(40f, -20f);
        var hand = Hand;
        // Window pixels per canvas unit. At a scale of 0.5 the offset (40, -20) would put the hand
        // 20 pixels right of the touch and 10 below it.
        var canvasScale = hand.canvas!.scaleFactor;

        Tap(scene, PressPixel, MovedPixel);

        // Canvas units are y up; window pixels are y down.
        AssertNear(MovedPixel + new Vector2(40f, 20f) * canvasScale, hand.handImg!.rectTransform.screenPosition);
    }

    [Fact]
    public void A_quick_tap_runs_both_routines_to_their_end_and_the_hand_hides()
    {
        using var scene = FlowScene.Start(store: TapAlreadyShown());
        HandController.isShowHand = true;
        var hand = Hand;

        // Press and release arrive in one step, before the press routine has shown its pressed
        // picture. That routine must still run on to the click effect, and the release routine
        // must still hide the hand.
        scene.Backend.Click(PressPixel);
        scene.Step();
        Assert.False(hand.isHolding);
        Assert.True(hand.handTrans!.sceneObject.activeSelf);
        scene.Step(9);
        Assert.True(hand.clickEff!.particleCount > 0);
        scene.Step(30);

        Assert.False(hand.handTrans.sceneObject.activeSelf);
    }

    [Fact]
    public void A_finger_pressed_again_soon_after_a_release_keeps_the_hand_until_it_lifts()
    {
        using var scene = FlowScene.Start(store: TapAlreadyShown());
        HandController.isShowHand = true;
        var hand = Hand;

        scene.Backend.Click(PressPixel);
        // Twelve steps in, the first tap's release routine is still under way. The new press has
        // to keep it from hiding the hand while the finger is down.
        scene.Step(12);
        scene.Backend.Press(MovedPixel);
        // Well past the end of the first tap's release.
        scene.Step(40);

        Assert.True(hand.isHolding);
        Assert.True(hand.handTrans!.sceneObject.activeSelf);
        Assert.Same(hand.fingerDownSprites[0], hand.handImg!.sprite);
        AssertNear(MovedPixel, hand.handImg.rectTransform.screenPosition);

        scene.Backend.Release(MovedPixel);
        scene.Step(40);
        Assert.False(hand.handTrans.sceneObject.activeSelf);
    }

    [Fact]
    public void Following_moves_the_hand_with_the_pointer_except_while_a_finger_is_held()
    {
        using var scene = FlowScene.Start(store: TapAlreadyShown());
        HandController.isShowHand = true;
        var hand = Hand;
        var img = hand.handImg!;
        hand.SetHandFollowMouse(true);

        scene.Backend.MovePointer(MovedPixel);
        scene.Step();
        Assert.True(hand.handTrans!.sceneObject.activeSelf);
        AssertNear(MovedPixel, img.rectTransform.screenPosition);

        // Called directly, so the backend sees no press and its pointer can move freely while the
        // hand counts as held. A press through the backend would drag the hand along.
        hand.HandDown(PressPixel);
        scene.Backend.MovePointer(new Vector2(100f, 100f));
        scene.Step(3);
        AssertNear(PressPixel, img.rectTransform.screenPosition);

        // Ends the hold at the pressed point. Following then takes the hand to where the pointer
        // already is, though the pointer does not move again.
        hand.HandUp(PressPixel);
        scene.Step(40);
        // Following keeps the hand up after the release routine.
        Assert.True(hand.handTrans.sceneObject.activeSelf);
        AssertNear(new Vector2(100f, 100f), img.rectTransform.screenPosition);
    }

    [Fact]
    public void The_shadow_and_rotation_setters_reach_the_hand_picture_and_leave_the_rotation_setting_alone()
    {
        using var scene = FlowScene.Start(store: TapAlreadyShown());
        var hand = Hand;
        Assert.False(hand.handShadow!.enabled);

        hand.SetHandShadow(true);
        // Turns the picture without writing the handRotation setting, which stays at 0;
        // SetHandShadow, in contrast, writes isHandShadow as well.
        hand.SetHandRotation(30);

        Assert.True(HandController.isHandShadow);
        Assert.True(hand.handShadow.enabled);
        AssertSameTurn(30f, hand.handImg!.transform.localEulerAngles.Z);
        Assert.Equal(0f, HandController.handRotation);
    }

    [Fact]
    public void The_start_up_applies_the_follow_shadow_and_rotation_settings()
    {
        // The callback runs before the hand is created and no setter is called afterwards, so only
        // the start-up can have applied these values.
        var bench = new HandBench([(0.5f, 0.5f)], settings: static () =>
        {
            HandController.isHandFollowMouse = true;
            HandController.isHandShadow = true;
            HandController.handRotation = -25f;
        });

        Assert.True(bench.Hand.handTrans!.sceneObject.activeSelf);
        Assert.True(bench.Hand.handShadow!.enabled);
        AssertSameTurn(-25f, bench.Hand.handImg!.transform.localEulerAngles.Z);
    }

    /// <summary>
    /// Each row gives the number of types, the type asked for and the type expected. With three
    /// types, 7 gives 1, 0 gives 3 and -1 gives 2, so the wrap must also hold below one, where a
    /// plain remainder would be negative.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(2, 3, 1)]
    [InlineData(2, 4, 2)]
    [InlineData(3, 7, 1)]
    [InlineData(3, 0, 3)]
    [InlineData(3, -1, 2)]
    public void Hand_types_count_from_one_and_wrap_round_the_number_of_types(int types, int handType, int expectedType)
    {
        // Gives each type a pivot of its own, (0.1, 0.9), (0.3, 0.8) and (0.5, 0.7), so the pivot
        // tells which type is in use.
        var pivots = Enumerable.Range(0, types).Select(i => (0.1f + 0.2f * i, 0.9f - 0.1f * i)).ToArray();
        var bench = new HandBench(pivots);
        var hand = bench.Hand;
        // Moved off zero first, so that the reset done by SetHandType can be seen.
        hand.handImg!.rectTransform.anchoredPosition = new Vector2(5f, 5f);

        hand.SetHandType(handType);

        // SetHandType counts from one, while handTypeIndex and the sprite lists count from zero.
        var index = expectedType - 1;
        Assert.Equal(index, HandController.handTypeIndex);
        var (px, py) = pivots[index];
        AssertNear(new Vector2(px, py), hand.handImg.rectTransform.pivot, 1e-4f);
        Assert.Equal(Vector2.Zero, hand.handImg.rectTransform.anchoredPosition);

        HandController.isShowHand = true;
        hand.HandDown(new Vector2(50f, 50f));
        // One step after the press the raised picture shows and twelve steps later the pressed
        // one; both have to come from the chosen type.
        bench.Step(1);
        Assert.Same(hand.fingerUpSprites[index], hand.handImg.sprite);
        bench.Step(12);
        Assert.Same(hand.fingerDownSprites[index], hand.handImg.sprite);
    }

    [Fact]
    public void The_start_up_selects_the_first_type_from_the_default_setting()
    {
        // Two types with different pivots, so picking the second by mistake would show.
        var bench = new HandBench([(0.25f, 0.75f), (0.6f, 0.4f)]);

        Assert.Equal(0, HandController.handTypeIndex);
        AssertNear(new Vector2(0.25f, 0.75f), bench.Hand.handImg!.rectTransform.pivot, 1e-4f);
    }

    /// <summary>
    /// The expected widths follow from whole-number division: 1080 / 16 is 67, times 9 is 603, and
    /// (1920 - 603) / 2 gives the left edge 658. At 1080 by 2340, 146 times 9 is 1314, wider than
    /// the screen, so the left edge falls at -117.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1080, 0)]
    [InlineData(1920, 1080, 603, 658)]
    [InlineData(1080, 2340, 1314, -117)]
    public void The_capture_frame_is_whole_frame_heights_high_and_centred_across(int screenWidth, int screenHeight, int expectedWidth, int expectedX)
    {
        var frame = HandController.FrameFor(screenWidth, screenHeight, new Vector2Int(9, 16));

        Assert.Equal(new Rect(expectedX, 0f, expectedWidth, screenHeight), frame);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void The_guide_draws_the_frame_edges_as_red_lines_ten_pixels_wide_on_the_overlay(int width, int height)
    {
        // At 1080 by 1920 the frame is as wide as the screen and its edges are the screen's own;
        // at 1920 by 1080 both lie well inside.
        var bench = new HandBench([(0.5f, 0.5f)], width, height, static () => HandController.isFrame16x9 = true);
        bench.World.DebugOverlay.Enabled = true;

        bench.Step(1);

        var frame = HandController.FrameFor(width, height, HandController.frameSize);
        Assert.Equal(frame, bench.Hand.frameRect);
        var lines = bench.GuideLines();
        Assert.Equal(2, lines.Count);
        Assert.All(lines, l => Assert.Equal(HandController.FrameLineColor, l.Color));
        for (var i = 0; i < 2; i++)
        {
            // Relies on the drawing order: the line on the left edge comes first, the one on the
            // right second.
            var edge = i == 0 ? frame.xMin : frame.xMax;
            var box = Bounds(lines[i]);
            Assert.Equal(10f, box.width, 2);
            Assert.Equal(height, box.height, 2);
            Assert.Equal(0f, box.y, 2);
            Assert.True(MathF.Abs(box.center.X - edge) <= 1f, $"the line at {box.center.X} is not on the edge at {edge}");
        }
    }

    [Fact]
    public void The_guide_needs_its_setting_and_the_overlay_and_stops_for_good_once_the_frame_is_wider_than_the_screen()
    {
        var bench = new HandBench([(0.5f, 0.5f)], 1080, 1920);
        bench.World.DebugOverlay.Enabled = true;
        bench.Step(1);
        // The overlay is on but the setting is off; next the setting is on and the overlay off.
        // Neither alone draws a line.
        Assert.Empty(bench.GuideLines());

        HandController.isFrame16x9 = true;
        bench.World.DebugOverlay.Enabled = false;
        bench.Step(1);
        Assert.Empty(bench.GuideLines());

        bench.World.DebugOverlay.Enabled = true;
        // At this size the frame is 1314 pixels wide on a screen of 1080, which puts its left edge
        // at -117 and ends the guide.
        bench.Backend.Resize(1080, 2340);
        bench.Step(1);
        Assert.Equal(-117f, bench.Hand.frameRect.x);

        // The frame would fit again at this size with its left edge at 0, but frameRect keeps -117
        // and no line returns: the guide does not recover from a frame that was too wide.
        bench.Backend.Resize(1080, 1920);
        bench.Step(3);
        Assert.Empty(bench.GuideLines());
        Assert.Equal(-117f, bench.Hand.frameRect.x);
    }

    /// <summary>
    /// Takes the smallest and largest coordinates over the four corners, so neither their order nor
    /// the direction of the line matters.
    /// </summary>
    private static Rect Bounds(DrawItem quad)
    {
        var min = Vector2.Min(Vector2.Min(quad.P0, quad.P1), Vector2.Min(quad.P2, quad.P3));
        var max = Vector2.Max(Vector2.Max(quad.P0, quad.P1), Vector2.Max(quad.P2, quad.P3));
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>
    /// A hand on a canvas of its own with one raised and one pressing picture per type, each pair sharing a pivot
    /// (0..1) of its own; the start-up has run. <c>settings</c> sets the world's hand switches once the world
    /// exists, before the hand starts.
    /// </summary>
    private sealed class HandBench
    {
        /// <summary>
        /// Builds everything under an inactive canvas object and activates it last, so the hand
        /// starts with its references and sprites already in place. The pivots array sets the
        /// number of types, and the single step at the end runs the first frame.
        /// </summary>
        public HandBench((float X, float Y)[] pivots, int width = 540, int height = 960, Action? settings = null)
        {
            Backend = new HeadlessBackend(width, height, 1f / 60f);
            World = new World(Backend) { RethrowHookExceptions = true };
            settings?.Invoke();
            var canvasObject = World.CreateObject("HandCanvas");
            canvasObject.SetActive(false);
            canvasObject.AddComponent<RectTransform>();
            canvasObject.AddComponent<Canvas>();
            Hand = canvasObject.AddComponent<HandController>();
            var handObject = World.CreateObject("Hand", canvasObject.transform);
            var handTrans = handObject.AddComponent<RectTransform>();
            handTrans.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero);
            var imageObject = World.CreateObject("HandImage", handObject.transform);
            var image = imageObject.AddComponent<Image>();
            image.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(100f, 120f), Vector2.Zero);
            Hand.handTrans = handTrans;
            Hand.handImg = image;
            Hand.handShadow = imageObject.AddComponent<Shadow>();
            for (var i = 0; i < pivots.Length; i++)
            {
                var pivot = new Vector2(pivots[i].X, pivots[i].Y);
                // Both pictures of a type use the same pivot, so swapping raised for pressed does
                // not shift the fingertip. The rect covers the whole 40 by 50 texture.
                Hand.fingerUpSprites.Add(Sprite.Create(new Texture($"up {i}", 40, 50), new Rect(0f, 0f, 40f, 50f), pivot));
                Hand.fingerDownSprites.Add(Sprite.Create(new Texture($"down {i}", 40, 50), new Rect(0f, 0f, 40f, 50f), pivot));
            }
            canvasObject.SetActive(true);
            Step(1);
        }

        public HeadlessBackend Backend { get; }

        public World World { get; }

        public HandController Hand { get; }

        public void Step(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                World.Step(1f / 60f);
            }
        }

        /// <summary>
        /// Collects the guide's lines from the latest drawn frame, so a test has to step after
        /// changing a setting for the result to reflect it.
        /// </summary>
        public List<DrawItem> GuideLines()
        {
            var found = new List<DrawItem>();
            foreach (var item in Backend.LastDrawList!.Items)
            {
                // The null check matters: without it, items that have no texture would match
                // whenever LineTexture is itself null.
                if (item.Layer == DrawLayer.Gui && item.Texture != null && item.Texture == Drawing.LineTexture)
                {
                    found.Add(item);
                }
            }
            return found;
        }
    }
}
