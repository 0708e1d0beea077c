using System.Numerics;
using Pylo.Platform.Objects;
using Pylo.Platform.Physics;
using Pylo.Platform.Rendering;

namespace Pylo.Showcase;

/// <summary>Puts a falling piece back where it started, with its first velocity, once no camera sees it.</summary>
public sealed class RestartWhenGone : Component
{
    public Vector3 StartPosition;
    public Vector3 Velocity;
    MeshRenderer? _renderer;
    Rigidbody? _body;
    int _framesSeen;

    protected override void Awake()
    {
        _renderer = GetComponent<MeshRenderer>();
        _body = GetComponent<Rigidbody>();
    }

    protected override void Update()
    {
        if (_renderer == null || _body == null) return;
        // Visibility is measured after the first frame; until it has been seen once, wait.
        if (_renderer.IsVisible) { _framesSeen++; return; }
        if (_framesSeen == 0) return;
        Transform.Position = StartPosition;
        Transform.Rotation = Quaternion.Identity;
        _body.Velocity = Velocity;
        _body.AngularVelocity = Vector3.Zero;
        _framesSeen = 0;
    }
}
