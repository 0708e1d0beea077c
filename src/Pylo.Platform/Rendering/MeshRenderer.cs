using System.Numerics;
using Pylo.Platform.Objects;

namespace Pylo.Platform.Rendering;

/// <summary>
/// Draws the unit box (<see cref="BoxMesh"/>) on its object, scaled by the transform, in the
/// material's "_Color" (alpha respected: translucent boxes are drawn after the opaque ones,
/// back to front). Disabling the component hides the box.
/// </summary>
/// <remarks>
/// Each renderer owns its material: <see cref="Material"/> is this renderer's own copy and a
/// deep copy of the object (an instantiated template) gets its own copy too. To share one
/// material between renderers on purpose, assign <see cref="SharedMaterial"/>; reading
/// <see cref="Material"/> afterwards makes the renderer's own copy of it.
/// </remarks>
public sealed class MeshRenderer : Component, Tweens.IMaterialTarget
{
    Material _material = new("Default");
    bool _shared;

    /// <summary>This renderer's own material (copied from a shared one on first access).</summary>
    public Material Material
    {
        get
        {
            if (_shared) { _material = _material.Clone(); _shared = false; }
            return _material;
        }
        set { _material = value ?? throw new ArgumentNullException(nameof(value)); _shared = false; }
    }

    /// <summary>The material as it is, possibly shared with other renderers; never copied.</summary>
    public Material SharedMaterial
    {
        get => _material;
        set { _material = value ?? throw new ArgumentNullException(nameof(value)); _shared = true; }
    }

    /// <summary>The colour the box is drawn with: the material's "_Color".</summary>
    public Color Color => _material.Color;

    /// <summary>
    /// Whether the box's world bounds lie inside the view volume of any active camera that draws
    /// its layer. Worked out when asked (once per frame at most), in every host, rather than for
    /// every renderer every frame: a tall tower has hundreds of boxes and few questions. False
    /// while disabled.
    /// </summary>
    public bool IsVisible
    {
        get
        {
            if (!IsActiveAndEnabled) return false;
            int frame = GameObject.World.Host.Clock.FrameCount;
            if (_visibleFrame != frame)
            {
                _visible = RenderSystem.Of(this).Sees(this);
                _visibleFrame = frame;
            }
            return _visible;
        }
        internal set { _visible = value; _visibleFrame = GameObject?.World.Host.Clock.FrameCount ?? -1; }
    }

    bool _visible;
    int _visibleFrame = -1;

    /// <summary>World axis-aligned bounds of the box.</summary>
    public Bounds Bounds => BoxMesh.WorldBounds(Transform.LocalToWorld);

    /// <summary>The box's eight corners in world units.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var m = Transform.LocalToWorld;
        for (int i = 0; i < 8; i++) corners[i] = Vector3.Transform(BoxMesh.Corners[i], m);
    }

    protected internal override void OnEnable() => RenderSystem.Of(this).AddRenderer(this);

    protected internal override void OnDisable()
    {
        RenderSystem.Of(this).RemoveRenderer(this);
        IsVisible = false;
    }

    protected internal override void OnCloned(CloneContext context)
    {
        if (!_shared) _material = _material.Clone();
        IsVisible = false;
    }
}
