/*
 * Plays the tower through its public calls and checks placement, cuts, misses, sounds, slide
 * times, colours and the camera. A test usually calls DoStart, puts the sliding block at a chosen
 * offset with StopAt, then steps the host, because the next block spawns only in a following
 * frame. Top is the last placed block and Sliding the moving one, so both change meaning as a test
 * goes on. Results are read from the tower's fields, the recorded screen calls and the voices
 * played in each sound group.
 */
namespace Pylo.Tests.Gameplay;

[Collection("Game")]
public class TowerTests : TowerTest
{
    [Fact]
    public void Start_spawns_block_zero_along_x_then_block_one_along_z()
    {
        Tower.DoStart();
        Assert.Equal("Cube_0", Sliding.Name);
        Assert.Equal(new Vector3(-2, 0.15f, 0), Sliding.Transform.Position);
        // Starting reports twice: score 0, then 1.
        Assert.Equal(new[] { 0, 1 }, Ui.Scores.Select(s => s.score));
        Host.StepSeconds(1f);
        Assert.InRange(Sliding.Transform.Position.X, -0.2f, 0.2f); // halfway through a 2 s in-out leg
        Host.StepSeconds(1f);
        Assert.Equal(2f, Sliding.Transform.Position.X, 2);

        StopAt(0f);
        Host.Step();
        Assert.Equal("Cube_1", Sliding.Name);
        // Each block lies 0.15 higher than the one before: 0.15, then 0.30.
        Assert.Equal(0.30f, Sliding.Transform.Position.Y, 4);
        Assert.Equal(2f, Sliding.Transform.Position.Z, 2); // spawned this frame, already one frame along
        Host.StepSeconds(2f);
        Assert.Equal(-2f, Sliding.Transform.Position.Z, 2);
    }

    /// <summary>
    /// Offsets of 0.069 and 0.07 bracket the limit between a perfect placement and a cut, on both
    /// sides of the block below.
    /// </summary>
    public static TheoryData<char, float, bool> Tolerance => new()
    {
        { 'X', 0.05f, true }, { 'X', -0.069f, true }, { 'X', 0.07f, false }, { 'X', -0.3f, false },
        { 'Z', 0.05f, true }, { 'Z', -0.069f, true }, { 'Z', 0.07f, false }, { 'Z', -0.3f, false }, { 'Z', 0.45f, false },
    };

    [Theory]
    [MemberData(nameof(Tolerance))]
    public void Perfect_tolerance_and_cut_on_the_sliding_axis(char axis, float offset, bool perfect)
    {
        SlideAlong(axis);
        // Taken before the stop, because Top is the newly placed block afterwards.
        var below = Top.Transform;
        var (belowOn, belowAcross) = Split(below.Position, axis);
        var (belowWidth, belowDepth) = Split(below.LocalScale, axis);
        int cutsBefore = PlayedCount("cut");
        StopAt(offset); // placed at once; read before physics moves the piece
        Assert.Equal(perfect, Tower.perfectStack);
        var (on, across) = Split(Top.Transform.Position, axis);
        var (width, depth) = Split(Top.Transform.LocalScale, axis);
        Assert.Equal(belowAcross, across, 5);   // the other axis is never moved
        Assert.Equal(belowDepth, depth, 5);     // nor cut
        if (perfect)
        {
            Assert.Empty(Pieces);
            // For Z, SlideAlong has already placed block 0 perfectly, so this is the second note
            // of the run.
            Assert.Equal(axis == 'X' ? 1 : 2, PlayedCount("01") + PlayedCount("02"));
            Assert.Equal((1f, 1f), (Tower.lastScaleXRate, Tower.lastScaleZRate));
            Assert.Equal(belowOn, on, 5);
            Assert.Equal(belowWidth, width, 5);
        }
        else
        {
            var piece = Assert.Single(Pieces);
            var (pieceOn, pieceAcross) = Split(piece.Transform.Position, axis);
            var (pieceWidth, pieceDepth) = Split(piece.Transform.LocalScale, axis);
            // With width 1 and offset -0.3 the block spans -0.8 to 0.2 over -0.5 to 0.5. The kept
            // part is 0.7 wide around -0.15, the piece 0.3 wide around -0.65.
            Assert.Equal(MathF.Abs(offset), pieceWidth, 4);
            Assert.Equal(belowDepth, pieceDepth, 4);
            Assert.Equal(belowAcross, pieceAcross, 4);
            // The piece hangs over the edge on the side the block overshot, just outside the kept part.
            Assert.Equal(belowOn + offset / 2 + MathF.Sign(offset) * belowWidth / 2, pieceOn, 4);
            Assert.Equal(belowOn + offset / 2, on, 4);
            Assert.Equal(belowWidth - MathF.Abs(offset), width, 4);
            Assert.Equal(cutsBefore + 1, PlayedCount("cut"));
            Assert.Equal(0, Tower.perfectStackSoundCount);
            // The rate is the kept share of the previous width, 0.7 in that example; the axis that
            // was not cut stays at 1.
            Assert.Equal(width / belowWidth, axis == 'X' ? Tower.lastScaleXRate : Tower.lastScaleZRate, 4);
            Assert.Equal(1f, axis == 'X' ? Tower.lastScaleZRate : Tower.lastScaleXRate);
            Assert.NotNull(piece.GetComponent<Rigidbody>());
        }
    }

    [Fact]
    public void Thirtieth_perfect_rings_the_first_note_again_and_a_cut_restarts_the_run()
    {
        Tower.DoStart();
        // The step after each stop spawns the next block; without it there would be nothing new to
        // stop.
        for (int i = 0; i < 30; i++) { StopAt(0); Host.Step(); }
        // The notes run from 01 to 29, so the thirtieth perfect wraps the count to 1 and plays 01
        // a second time.
        Assert.Equal(1, Tower.perfectStackSoundCount);
        Assert.Equal(2, PlayedCount("01"));
        Assert.Equal(1, PlayedCount("29"));
        StopAt(0.2f); Host.Step();
        StopAt(0); Host.Step();
        // The cut set the count to 0, so this perfect is the first of a new run.
        Assert.Equal(1, Tower.perfectStackSoundCount);
    }

    /// <summary>
    /// The blocks are 1 wide here, so any offset beyond 1 either way leaves no overlap.
    /// </summary>
    [Theory]
    [InlineData('X', 1.2f)]
    [InlineData('X', -1.01f)]
    [InlineData('Z', 1.01f)]
    [InlineData('Z', -1.2f)]
    public void A_miss_drops_the_block_once_and_stops_the_run(char axis, float offset)
    {
        SlideAlong(axis);
        int spawned = Tower.SpawnedCount;
        StopAt(offset);
        Assert.True(Tower.isGameOver);
        Assert.Equal(1, Ui.Falls);
        Assert.NotNull(Sliding.GetComponent<Rigidbody>());
        Assert.Equal(1, PlayedCount("fail"));
        // Half a second of frames gives a wrongly scheduled spawn time to show up.
        Host.Step(30);
        Assert.Equal(spawned, Tower.SpawnedCount);
        // Neither ending the game again nor tapping may report a second fall.
        Tower.SetGameOver();
        Tower.TouchButtonEvent(true);
        Assert.Equal(1, Ui.Falls);
        Tower.DoStart();
        Assert.Equal(1, Ui.Restarts); // asked to start while over: only the screen's restart
    }

    [Theory]
    [InlineData('X')]
    [InlineData('Z')]
    public void Offset_equal_to_the_width_is_placed_with_zero_width(char axis)
    {
        SlideAlong(axis);
        // The remaining width is 1 - 1 = 0, which still counts as a placement: a miss needs an
        // offset greater than the width.
        StopAt(1f);
        Assert.False(Tower.isGameOver);
        Assert.Equal(0f, Split(Top.Transform.LocalScale, axis).On, 5);
        Assert.Equal(1f, Split(Top.Transform.LocalScale, axis).Across, 5);
        // Nothing is asserted afterwards: the frames only show that a block of zero width does not
        // make the spawn or the physics throw.
        Host.Step(3);
    }

    [Fact]
    public void Set_game_over_during_a_slide_leaves_the_block_hanging_silently()
    {
        Tower.DoStart();
        Host.StepSeconds(0.5f);
        var at = Sliding.Transform.Position;
        int scores = Ui.Scores.Count;
        Tower.SetGameOver();
        Host.Step(10);
        // Ending the game stops the slide where it is; unlike a miss, it gives the block no body,
        // so it does not fall.
        Assert.Equal(at, Sliding.Transform.Position);
        Assert.Equal(scores, Ui.Scores.Count);
        Assert.Equal(0, PlayedCount("cut") + PlayedCount("fail"));
        Assert.Null(Sliding.GetComponent<Rigidbody>());
    }

    [Fact]
    public void Tap_between_placement_and_spawn_does_nothing()
    {
        Tower.DoStart();
        StopAt(0);
        var placed = Top;
        // No frame has passed since the stop, so no new block is sliding and the tap must not
        // place the old one again.
        Tower.TouchButtonEvent(true);
        Assert.Same(placed, Top);
        Assert.Equal(1, PlayedCount("01") + PlayedCount("cut"));
    }

    [Fact]
    public void Auto_play_stops_in_the_first_frame_near_the_origin()
    {
        Tower.isAutoPlay = true;
        Tower.DoStart();
        // The count reaches 2 only when block 0 has been placed and block 1 spawned, so Top is
        // then the block that auto-play stopped.
        bool placed = Host.StepUntil(() => Tower.SpawnedCount == 2, 400);
        Assert.True(placed);
        Assert.InRange(Top.Transform.Position.X, -0.1f, 0.1f);
    }

    [Fact]
    public void Slide_durations_by_five_block_step()
    {
        for (int n = 0; n < 5; n++) Assert.Equal(2f, Tower.BaseDuration(n));
        // Every five blocks take off 0.08 s: 2 - 0.08 = 1.92 at block 5, and 2 - 20 * 0.08 = 0.4
        // at block 100.
        Assert.Equal(1.92f, Tower.BaseDuration(5), 4);
        Assert.Equal(0.4f, Tower.BaseDuration(100), 4);
        Assert.True(Tower.BaseDuration(105) < 0.4f); // clamped to the limit when sliding

        Tower.DoStart();
        for (int i = 0; i < 5; i++) { StopAt(0); Host.Step(); }
        // Block 5 (the sixth, along Z) slides for 1.92 s minus up to 0.1 s: measure one leg.
        Assert.Equal(2f, Sliding.Transform.Position.Z, 2);
        // The leg ends where the block turns back; frames sample it to within one frame (and the
        // slide's fixed clock starts up to one fixed step before the spawn's frame).
        int frames = 1;
        // Z falls from 2 towards -2, and the loop ends at the first frame where it rises again.
        // The huge start value lets the first pass through, and the 400 frames keep a stuck block
        // from looping forever.
        float z = Sliding.Transform.Position.Z, before = float.MaxValue;
        while (z <= before && frames < 400) { before = z; Host.Step(); frames++; z = Sliding.Transform.Position.Z; }
        // 1.92 s less up to 0.1 s is 1.82 to 1.92 s; the bounds add 0.02 s and one frame at each
        // end.
        Assert.InRange(frames / 60f, 1.80f - 1 / 60f, 1.94f + 1 / 60f);
    }

    [Fact]
    public void Colours_shade_across_a_step_and_the_podium_follows_the_start_block()
    {
        Tower.DoStart();
        // The list index equals the block's number.
        var colors = new List<Color> { Sliding.GetComponent<MeshRenderer>()!.Material.Color };
        for (int i = 0; i < 4; i++)
        {
            StopAt(0); Host.Step();
            colors.Add(Sliding.GetComponent<MeshRenderer>()!.Material.Color);
        }
        Assert.Equal(colors[3], colors[4]); // block 4 starts the next step where block 3 ended
        Assert.NotEqual(colors[1], colors[2]);
        Tower.Init();
        // The previous tower's objects go at the end of the frame, so Find must wait for this step
        // to meet only the new start block.
        Host.Step();
        var start = GameObject.Find("CubeStart")!.GetComponent<MeshRenderer>()!.Material.Color;
        Assert.Equal(start, Tower.podium.GetComponent<MeshRenderer>()!.Material.Color);
        Assert.Equal(Tower.colorFrom, start);
    }

    [Fact]
    public void Cut_piece_is_hidden_once_out_of_view_and_the_camera_rises()
    {
        Tower.DoStart();
        StopAt(0.4f);
        var piece = Assert.Single(Pieces);
        // Read before any frame runs, so the rise caused by this placement is still ahead.
        float camY = Cam.Transform.Position.Y;
        Host.StepSeconds(2.5f);
        Assert.True(Cam.Transform.Position.Y > camY);
        Host.StepSeconds(6f);
        Assert.False(piece.ActiveSelf);
    }
}
