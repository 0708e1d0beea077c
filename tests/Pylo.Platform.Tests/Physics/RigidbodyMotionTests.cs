/*
 * Checks how rigid bodies move: tipping, landing, falling under gravity and drag, freezing with
 * the clock, teleporting, and answering forces and torques. Each test builds a PhysicsScene,
 * advances its host, and compares the pose or velocity with bounds worked out from simple
 * mechanics, with room for solver error. Tipping and landing run with frames of both 0.02 s and
 * 1/60 s, so their outcome must not hinge on the frame length.
 */
using System.Numerics;
using Pylo.Platform.Physics;

namespace Pylo.Platform.Tests.Physics;

public class RigidbodyMotionTests
{
    public static TheoryData<float> FrameDeltas => new() { 0.02f, 1f / 60f };

    [Theory, MemberData(nameof(FrameDeltas))]
    public void Piece_mostly_over_the_edge_tips_off_and_falls_past_the_block(float frameDelta)
    {
        using var s = new PhysicsScene(frameDelta);
        s.Block(Vector3.Zero);
        // 0.4 wide, resting on the top face with its centre 0.05 beyond the edge at x = 0.5.
        var piece = s.Piece(new Vector3(0.55f, PhysicsScene.BlockHeight, 0f), x: 0.4f);
        // Tracked on every frame because the piece may keep turning after it leaves the block, so
        // its final angle alone would not show whether it tipped.
        float maxTilt = 0;
        // About two seconds of simulation, for example 100 steps at 0.02 s.
        for (int i = 0; i < (int)(2f / frameDelta); i++)
        {
            s.Host.Step();
            maxTilt = MathF.Max(maxTilt, PhysicsScene.TiltDegrees(piece.Transform.Rotation));
        }
        var p = piece.Transform.Position;
        Assert.True(p.Y < -2f, $"still at y = {p.Y}");
        Assert.True(p.X > 0.5f, $"fell back over the block: x = {p.X}");
        Assert.True(maxTilt > 30f, $"slid off without tipping: {maxTilt}°");
    }

    /// <summary>
    /// Frame length and drop height. Height 0 lays the piece straight on the block. From 12 units
    /// it lands at about √(2 · 9.81 · 12) ≈ 15.3 units/s, or some 0.3 units per 0.02 s, twice the
    /// block's thickness, so a plain overlap test at each step could miss the block.
    /// </summary>
    public static TheoryData<float, float> Drops => new()
    {
        { 0.02f, 0f }, { 0.02f, 3f }, { 0.02f, 12f },
        { 1f / 60f, 0f }, { 1f / 60f, 12f },
    };

    [Theory, MemberData(nameof(Drops))]
    public void Piece_dropped_on_top_comes_to_rest_on_the_thin_block(float frameDelta, float dropHeight)
    {
        using var s = new PhysicsScene(frameDelta);
        s.Block(Vector3.Zero);
        var piece = s.Piece(new Vector3(0.1f, PhysicsScene.BlockHeight + dropHeight, -0.1f), x: 0.6f, z: 0.7f);
        // The 12 unit fall takes about 1.6 s, which leaves more than two seconds to settle.
        s.Host.StepSeconds(4f);

        var p = piece.Transform.Position;
        PhysicsScene.AssertRestsAt(PhysicsScene.BlockHeight, piece);
        // Allows a slide of 0.3 either way from the starting X of 0.1, and below from the starting
        // Z of −0.1.
        Assert.InRange(p.X, -0.2f, 0.4f);
        Assert.InRange(p.Z, -0.4f, 0.2f);
        Assert.True(PhysicsScene.TiltDegrees(piece.Transform.Rotation) < 2f);
        Assert.True(piece.Velocity.Length() < 0.05f, $"still moving at {piece.Velocity}");
    }

    [Fact]
    public void Piece_cut_flush_beside_its_block_falls_freely()
    {
        // How the tower cuts: the kept part and the piece share a side face, and nothing is under the piece.
        using var s = new PhysicsScene();
        s.Block(Vector3.Zero);
        // A block stopped 0.2 off along X: it keeps -0.3..0.5 and loses 0.5..0.7.
        s.Block(new Vector3(0.1f, PhysicsScene.BlockHeight, 0f), x: 0.8f);
        var piece = s.Piece(new Vector3(0.6f, PhysicsScene.BlockHeight, 0f), x: 0.2f);
        // Unhindered, the piece would end near 0.15 − 4.9 = −4.75.
        s.Host.StepSeconds(1f);
        // Free fall would be 4.9 units in 1 s; a piece held by the shared face would stay near 0.15.
        Assert.True(piece.Transform.Position.Y < -3.5f, $"held at y = {piece.Transform.Position.Y}");
    }

    /// <summary>
    /// Expected drops are ½ · g · t² with t = 1 s: ½ · 9.81 = 4.905, and ½ · 1 = 0.5 for the weak
    /// gravity.
    /// </summary>
    public static TheoryData<string, float> FreeFalls => new()
    {
        { "default", 4.905f },
        { "weak gravity", 0.5f },
        { "drag", 3.15f },
        { "no gravity", 0f },
        { "kinematic", 0f },
    };

    [Theory, MemberData(nameof(FreeFalls))]
    public void Fall_in_one_second_follows_gravity_and_drag(string setting, float expectedDrop)
    {
        using var s = new PhysicsScene();
        var piece = s.Piece(new Vector3(0f, 10f, 0f));
        // "default" matches no case on purpose of the table: that row measures a piece with its
        // settings untouched.
        switch (setting)
        {
            case "weak gravity": s.Physics.Gravity = new Vector3(0f, -1f, 0f); break;
            case "drag": piece.Drag = 1.5f; break;
            case "no gravity": piece.UseGravity = false; break;
            case "kinematic": piece.IsKinematic = true; break;
        }
        s.Host.StepSeconds(1f);
        // The range is 5 % of the expected drop plus 0.01 on each side; the fixed part is what
        // keeps a usable range, −0.01 to 0.01, when the expected drop is 0.
        float drop = 10f - piece.Transform.Position.Y;
        // Drag k = 1.5/s: v' = g − k v, so the drop in 1 s is g/k · (1 − (1 − e^−k)/k) ≈ 3.15.
        Assert.InRange(drop, expectedDrop * 0.95f - 0.01f, expectedDrop * 1.05f + 0.01f);
    }

    [Fact]
    public void Time_scale_zero_freezes_bodies_and_one_resumes_them()
    {
        using var s = new PhysicsScene(1f / 60f);
        var piece = s.Piece(new Vector3(0f, 10f, 0f));
        s.Host.StepSeconds(0.2f);
        var frozenAt = piece.Transform.Position;
        s.Host.Clock.TimeScale = 0f;
        s.Host.Step(30);
        // Compared without a tolerance: thirty frames pass but no game time does, so the pose may
        // not change at all.
        Assert.Equal(frozenAt, piece.Transform.Position);
        s.Host.Clock.TimeScale = 1f;
        s.Host.Step(5);
        Assert.True(piece.Transform.Position.Y < frozenAt.Y);
    }

    [Fact]
    public void Moving_a_falling_body_teleports_it_and_pose_is_in_world_space_under_a_parent()
    {
        using var s = new PhysicsScene();
        var container = new Pylo.Platform.Objects.GameObject("container");
        // Placed off the origin so that local and world coordinates differ; a pose written in the
        // wrong space would miss the block.
        container.Transform.Position = new Vector3(5f, 1f, 0f);
        s.Block(new Vector3(5f, 0f, 0f), parent: container.Transform);
        // Starts far to the side, so only the teleport can bring it over the block.
        var piece = s.Piece(new Vector3(20f, 30f, 0f), x: 0.5f, z: 0.5f, parent: container.Transform);
        s.Host.StepSeconds(0.3f);
        piece.Transform.Position = new Vector3(5f, 0.5f, 0f); // the game moves it over the block
        s.Host.StepSeconds(3f);
        var p = piece.Transform.Position;
        PhysicsScene.AssertRestsAt(PhysicsScene.BlockHeight, piece);
        Assert.InRange(p.X, 4.9f, 5.1f);
        Assert.Equal(p, container.Transform.TransformPoint(piece.Transform.LocalPosition));
    }

    /// <summary>
    /// Applies its force and torque anew on each fixed step, because a force lasts for one step
    /// only.
    /// </summary>
    sealed class Hover : Pylo.Platform.Objects.Component
    {
        public Vector3 Torque;
        protected internal override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            // Mass is read on each call, so the lift follows a changed mass: 9.81 · 2 = 19.62 N in
            // the test below.
            rb.AddForce(9.81f * rb.Mass * Vector3.UnitY); // cancels gravity
            rb.AddTorque(Torque);
        }
    }

    [Fact]
    public void Forces_act_for_one_step_in_newtons_and_torques_through_the_box_inertia()
    {
        using var s = new PhysicsScene();
        var piece = s.Piece(new Vector3(0f, 5f, 0f));
        // Piece makes a box 0.15 high; full scale turns it into the unit cube that the inertia
        // figure below assumes.
        piece.Transform.LocalScale = Vector3.One;
        piece.Mass = 2f;
        // Angular drag would slow the spin and pull the result below 3 rad/s.
        piece.AngularDrag = 0f;
        var hover = piece.GameObject.AddComponent<Hover>();
        hover.Torque = new Vector3(0f, 1f, 0f);
        s.Host.Step(50);
        // Staying level shows that forces do not pile up: if they outlasted their step, the piece
        // would climb.
        Assert.InRange(piece.Transform.Position.Y, 4.99f, 5.01f);
        // Unit cube of 2 kg: I = 2 · (1 + 1) / 12 = 1/3 kg·m², so 1 N·m for 50 steps of 0.02 s gives 3 rad/s.
        Assert.InRange(piece.AngularVelocity.Y, 2.9f, 3.1f);
    }

    [Fact]
    public void Invalid_settings_are_refused()
    {
        using var s = new PhysicsScene();
        var piece = s.Piece(Vector3.Zero);
        Assert.Throws<ArgumentOutOfRangeException>(() => piece.Mass = 0f);
        // NaN compares false with every number, so a check such as "value <= 0" alone would let it
        // through.
        Assert.Throws<ArgumentOutOfRangeException>(() => piece.Mass = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => piece.Drag = -1f);
        // A refused value leaves the previous mass in place.
        Assert.Equal(1f, piece.Mass);
    }
}
