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

        var rb = block.AddComponent<Rigidbody>();
        Assert.Equal((1, 0, 1), (s.Physics.BodyCount, s.Physics.StaticBodyCount, s.Physics.DynamicBodyCount));
        Assert.False(collider.IsStatic);

        EngineObject.Destroy(rb);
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
        s.Host.StepSeconds(0.2f);
        Assert.Equal(2, s.Physics.BodyCount);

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
        var physics = s.Physics;
        s.Dispose();
        Assert.Equal(0, physics.BodyCount);
    }
}
