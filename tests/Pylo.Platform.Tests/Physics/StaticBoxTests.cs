/*
 * Checks that a static box follows its transform and collider settings, and that bodies resting on
 * it or falling towards it notice the change. One theory changes the support under a sleeping
 * piece and expects a fall; the other brings a small, distant box under a falling piece and
 * expects a landing. The last test checks that collider size and centre shape static and moving
 * boxes alike.
 */
using System.Numerics;
using Pylo.Platform.Objects;
using Pylo.Platform.Physics;

namespace Pylo.Platform.Tests.Physics;

public class StaticBoxTests
{
    public static TheoryData<string> SupportChanges => new()
    {
        "move", "move parent", "shrink to zero width", "re-scale narrow", "deactivate", "destroy", "disable collider",
    };

    [Theory, MemberData(nameof(SupportChanges))]
    public void Sleeping_piece_falls_once_its_support_moves_or_goes(string change)
    {
        using var s = new PhysicsScene();
        var container = new GameObject("container");
        var block = s.Block(Vector3.Zero, parent: container.Transform);
        var piece = s.Piece(new Vector3(0f, PhysicsScene.BlockHeight, 0f), x: 0.5f, z: 0.5f);
        s.Host.StepSeconds(3f);
        Assert.False(piece.IsAwake); // settled and asleep: only a wake-up can make it fall

        // Each case must leave nothing under the piece, which covers −0.25 to 0.25 on X and Z.
        switch (change)
        {
            case "move": block.Transform.Position = new Vector3(3f, 0f, 0f); break;
            // Only the parent moves; the block's own local values stay the same, so the change has
            // to reach the collider through the hierarchy.
            case "move parent": container.Transform.Position = new Vector3(0f, 0f, -3f); break;
            case "shrink to zero width": block.Transform.LocalScale = new Vector3(0f, 0.15f, 1f); break;
            // The narrowed block covers 0.425 to 0.475 on X, just outside the piece's edge at
            // 0.25.
            case "re-scale narrow": block.Transform.LocalScale = new Vector3(0.05f, 0.15f, 0.05f); block.Transform.Position = new Vector3(0.45f, 0, 0); break;
            case "deactivate": block.SetActive(false); break;
            case "destroy": EngineObject.Destroy(block); break;
            case "disable collider": block.GetComponent<BoxCollider>()!.Enabled = false; break;
        }
        s.Host.StepSeconds(1f);
        // A second of free fall is about 4.9 units, so −2 leaves time for waking and for a destroy
        // that waits for the frame's end.
        Assert.True(piece.Transform.Position.Y < -2f, $"still at y = {piece.Transform.Position.Y}");
    }

    public static TheoryData<string> Placements => new() { "move", "move parent", "re-scale", "resize collider" };

    [Theory, MemberData(nameof(Placements))]
    public void Static_box_catches_a_piece_where_its_transform_puts_it(string change)
    {
        using var s = new PhysicsScene();
        var container = new GameObject("container");
        // Starts 0.1 wide around X = 4, where the piece falling at X = 0 would miss it.
        var block = s.Block(new Vector3(4f, 0f, 0f), x: 0.1f, z: 0.1f, parent: container.Transform);
        var collider = block.GetComponent<BoxCollider>()!;
        var piece = s.Piece(new Vector3(0f, 1f, 0f), x: 0.5f, z: 0.5f);
        // Lets the world run with the box in its old place first, so the change below updates an
        // existing box.
        s.Host.Step();
        switch (change)
        {
            case "move": block.Transform.Position = Vector3.Zero; block.Transform.LocalScale = new Vector3(1f, 0.15f, 1f); break;
            case "move parent": container.Transform.Position = new Vector3(-4f, 0f, 0f); block.Transform.LocalScale = new Vector3(1f, 0.15f, 1f); break;
            // Nine wide around X = 4 reaches from −0.5 to 8.5, so it covers the piece without
            // moving.
            case "re-scale": block.Transform.LocalScale = new Vector3(9f, 0.15f, 1f); break;
            // Size is multiplied by the scale of 0.1: 90 · 0.1 = 9 wide and 10 · 0.1 = 1 deep, the
            // same box as in the "re-scale" case.
            case "resize collider": collider.Size = new Vector3(90f, 1f, 10f); break;
        }
        s.Host.StepSeconds(2f);
        PhysicsScene.AssertRestsAt(PhysicsScene.BlockHeight, piece);
    }

    [Fact]
    public void Collider_size_and_centre_shape_both_static_and_moving_boxes()
    {
        using var s = new PhysicsScene();
        // A floor whose top face is at the transform's height: a 10 × 1 × 10 box centred half a unit down.
        var floor = new GameObject("floor").AddComponent<BoxCollider>();
        floor.Size = new Vector3(10f, 1f, 10f);
        floor.Center = new Vector3(0f, -0.5f, 0f);
        floor.Transform.Position = new Vector3(0f, 2f, 0f);
        // A piece whose box hangs below its origin: Size 2 × 0.5 × 2 in units scaled by 0.5.
        var go = new GameObject("piece");
        go.Transform.LocalScale = new Vector3(0.5f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 0.5f, 2f);
        box.Center = new Vector3(0f, -1f, 0f);
        go.Transform.Position = new Vector3(0f, 5f, 0f);
        go.AddComponent<Rigidbody>();
        // The origin should come to rest at 2 + 0.5 + 0.125 = 2.625; the range below allows
        // slightly more sinking than lift.
        s.Host.StepSeconds(3f);
        // Box bottom = origin − 0.5 (centre) − 0.125 (half height), resting on y = 2.
        Assert.InRange(go.Transform.Position.Y, 2.61f, 2.635f);
    }
}
