using System.Numerics;
using Pylo.Platform.Hosting;
using Pylo.Platform.Objects;
using Pylo.Platform.Physics;

namespace Pylo.Platform.Tests.Physics;

/// <summary>A headless host with helpers to place tower-like blocks (unit cubes scaled thin).</summary>
sealed class PhysicsScene : IDisposable
{
    public const float BlockHeight = 0.15f;
    public readonly HeadlessHost Host;
    public PhysicsWorld Physics => Host.GetSystem<PhysicsWorld>();

    public PhysicsScene(float frameDelta = 0.02f) => Host = new HeadlessHost(frameDelta);

    /// <summary>A static block: unit box collider scaled to (x, 0.15, z).</summary>
    public GameObject Block(Vector3 position, float x = 1f, float z = 1f, Transform? parent = null)
    {
        var go = new GameObject("block");
        if (parent != null) go.Transform.SetParent(parent);
        go.AddComponent<BoxCollider>();
        go.Transform.LocalScale = new Vector3(x, BlockHeight, z);
        go.Transform.Position = position;
        return go;
    }

    /// <summary>A falling piece: a block given a rigid body.</summary>
    public Rigidbody Piece(Vector3 position, float x = 1f, float z = 1f, Transform? parent = null)
    {
        var go = Block(position, x, z, parent);
        go.Name = "piece";
        return go.AddComponent<Rigidbody>();
    }

    /// <summary>
    /// Asserts a body rests with its centre at <paramref name="y"/>; contacts settle up to about
    /// 1 cm deep (the library's allowed penetration), or a little above after a fast landing.
    /// </summary>
    public static void AssertRestsAt(float y, Rigidbody body) =>
        Assert.InRange(body.Transform.Position.Y, y - 0.015f, y + 0.01f);

    /// <summary>Degrees between a rotation and none.</summary>
    public static float TiltDegrees(Quaternion q) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Normalize(q).W), 0f, 1f)) * 180f / MathF.PI;

    public void Dispose() => Host.Dispose();
}
