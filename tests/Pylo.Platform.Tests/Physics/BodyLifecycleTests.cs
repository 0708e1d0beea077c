/*
 * Checks which bodies the physics world holds as colliders and rigid bodies are added, disabled,
 * moved and destroyed. The tests compare the world's counters as tuples of (all, static, dynamic),
 * and PhysicsScene supplies the host, the static blocks and the falling pieces. The first class
 * works on a running world, the second on one whose simulation has been switched off.
 */
using System.Numerics;
using Pylo.Platform.Objects;
using Pylo.Platform.Physics;

namespace Pylo.Platform.Tests.Physics;

public class BodyLifecycleTests
{
    [Fact]
    public void Rigidbody_takes_over_its_collider_and_hands_it_back_when_removed()
    {
        using var s = new PhysicsScene();
        var block = s.Block(Vector3.Zero);
        var collider = block.GetComponent<BoxCollider>()!;
        Assert.Equal((1, 1, 0), (s.Physics.BodyCount, s.Physics.StaticBodyCount, s.Physics.DynamicBodyCount));
        Assert.True(collider.IsStatic);

        // The box changes from static to dynamic instead of gaining a second body, so the total
        // stays at 1. This happens inside the add, without a step.
        var rb = block.AddComponent<Rigidbody>();
        Assert.Equal((1, 0, 1), (s.Physics.BodyCount, s.Physics.StaticBodyCount, s.Physics.DynamicBodyCount));
        Assert.False(collider.IsStatic);

        EngineObject.Destroy(rb);
        // Destroy takes effect at the end of the frame, so the counts are read only after a step.
        s.Host.Step();
        Assert.Equal((1, 1, 0), (s.Physics.BodyCount, s.Physics.StaticBodyCount, s.Physics.DynamicBodyCount));
        Assert.True(collider.IsStatic);

        EngineObject.Destroy(block);
        s.Host.Step();
        Assert.Equal(0, s.Physics.BodyCount);
    }

    public static TheoryData<string> Departures => new() { "deactivate", "deactivate parent", "disable", "destroy" };

    [Theory, MemberData(nameof(Departures))]
    public void Body_leaves_the_world_with_its_object_and_returns_at_its_transform(string how)
    {
        using var s = new PhysicsScene();
        var parent = new GameObject("parent");
        s.Block(Vector3.Zero);
        var piece = s.Piece(new Vector3(0f, 3f, 0f), parent: parent.Transform);
        // Lets the piece pick up about 2 units/s of falling speed, which gives the zero-velocity
        // check after its return something to catch.
        s.Host.StepSeconds(0.2f);
        Assert.Equal(2, s.Physics.BodyCount);

        // Leave runs its first action at once and hands back the second, so evaluating this switch
        // already takes the piece out; back() later undoes it. "destroy" lands in the default arm
        // and has nothing to undo.
        Action back = how switch
        {
            "deactivate" => Leave(() => piece.GameObject.SetActive(false), () => piece.GameObject.SetActive(true)),
            "deactivate parent" => Leave(() => parent.SetActive(false), () => parent.SetActive(true)),
            "disable" => Leave(() => piece.Enabled = false, () => piece.Enabled = true),
            _ => Leave(() => EngineObject.Destroy(piece.GameObject), () => { }),
        };
        s.Host.Step();
        // A disabled rigid body hands its box back to the collider, which stands still meanwhile.
        Assert.Equal(how == "disable" ? (2, 2, 0) : (1, 1, 0),
            (s.Physics.BodyCount, s.Physics.StaticBodyCount, s.Physics.DynamicBodyCount));
        if (how == "destroy") return;

        piece.Transform.Position = new Vector3(0f, 2f, 0f); // moved while out of the world
        back();
        Assert.Equal((2, 1, 1), (s.Physics.BodyCount, s.Physics.StaticBodyCount, s.Physics.DynamicBodyCount));
        // The returning body starts at rest; the speed from before it left is not carried over.
        Assert.True(piece.Velocity.Length() < 1e-6f);
        s.Host.StepSeconds(3f);
        PhysicsScene.AssertRestsAt(PhysicsScene.BlockHeight, piece);

        static Action Leave(Action leave, Action back) { leave(); return back; }
    }

    [Fact]
    public void Host_without_bodies_steps_and_a_destroyed_host_leaves_no_bodies()
    {
        var s = new PhysicsScene();
        s.Host.Step(3);
        s.Piece(new Vector3(0f, 1f, 0f));
        s.Block(Vector3.Zero);
        // Fetched before Dispose so that the count can still be read afterwards without asking the
        // disposed host for the system.
        var physics = s.Physics;
        s.Dispose();
        Assert.Equal(0, physics.BodyCount);
    }
}

public class StoppedWorldTests
{
    /// <summary>A stopped world (a replay's check) lets every body go and takes no new one; nothing moves, nothing throws.</summary>
    [Fact]
    public void A_stopped_world_holds_no_bodies_and_moves_nothing()
    {
        using var s = new PhysicsScene();
        s.Block(Vector3.Zero);
        var early = s.Piece(new Vector3(0f, 3f, 0f));
        Assert.Equal(2, s.Physics.BodyCount);

        // Takes effect at once: the bodies are gone before any step runs.
        s.Physics.Simulating = false;
        Assert.Equal((0, 0, 0), (s.Physics.BodyCount, s.Physics.StaticBodyCount, s.Physics.DynamicBodyCount));
        // Made after the stop, so this piece and the wall below get no body; pushing, moving and
        // destroying them must still work without throwing.
        var late = s.Piece(new Vector3(2f, 3f, 0f));
        late.AddForce(new Vector3(0, 100, 0));
        var wall = s.Block(new Vector3(0f, 1f, 0f));
        wall.Transform.Position = new Vector3(0f, 2f, 0f);
        s.Host.StepSeconds(0.5f);
        Assert.Equal(0, s.Physics.BodyCount);
        // Exact equality holds because no step ran between placing the piece and stopping the
        // world.
        Assert.Equal(new Vector3(0f, 3f, 0f), early.Transform.Position);
        Assert.Equal(new Vector3(2f, 3f, 0f), late.Transform.Position);

        EngineObject.Destroy(late.GameObject);
        EngineObject.Destroy(wall);
        s.Host.Step();
        // Stopping is one-way: a stopped world refuses to be started again.
        Assert.Throws<InvalidOperationException>(() => s.Physics.Simulating = true);
    }
}
