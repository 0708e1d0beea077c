using System.Numerics;
using Pylo.Platform.Hosting;
using Pylo.Platform.Objects;

namespace Pylo.Platform.Rendering;

/// <summary>
/// The cameras, box renderers and camera layers of one host. In every host it runs the
/// visibility pass after the late hooks (<see cref="MeshRenderer.IsVisible"/>); in the window
/// host it also draws each active camera by depth: clear, backdrops, boxes, overlays.
/// Made on first use (a camera or renderer enabling, or the window host starting); its render
/// phase has <see cref="Order"/> 0, so systems that draw on top of the whole picture (screen-space
/// UI) use a higher order.
/// </summary>
public sealed partial class RenderSystem : FrameSystem
{
    readonly List<Camera> _cameras = new();
    readonly List<MeshRenderer> _renderers = new();
    // Membership apart from the order: a tower of hundreds of blocks made each enable a scan of the list.
    readonly HashSet<MeshRenderer> _rendererSet = new(ReferenceEqualityComparer.Instance);
    readonly List<ICameraLayer> _layers = new();
    readonly List<SceneShade> _shades = new();

    public override int Order => 0;

    /// <summary>Active cameras, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Enabled renderers on active objects.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    /// <summary>Registered layers, in registration order.</summary>
    public IReadOnlyList<ICameraLayer> Layers => _layers;

    /// <summary>The first active camera tagged "MainCamera", or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras) if (c.GameObject.Tag == Camera.MainCameraTag) return c;
            return null;
        }
    }

    internal static RenderSystem Of(Component c) => c.GameObject.World.Host.GetSystem<RenderSystem>();
    internal static RenderSystem OfCurrentHost() => EngineHost.Current.GetSystem<RenderSystem>();

    internal void AddCamera(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void RemoveCamera(Camera c) => _cameras.Remove(c);
    internal void AddRenderer(MeshRenderer r) { if (_rendererSet.Add(r)) _renderers.Add(r); }
    internal void RemoveRenderer(MeshRenderer r) { if (_rendererSet.Remove(r)) _renderers.Remove(r); }

    /// <summary>Registers a layer to be drawn with its camera (once; adding it again does nothing).</summary>
    public void AddLayer(ICameraLayer layer) { if (!_layers.Contains(layer)) _layers.Add(layer); }

    public void RemoveLayer(ICameraLayer layer) => _layers.Remove(layer);

    internal void AddShade(SceneShade shade) { if (!_shades.Contains(shade)) _shades.Add(shade); }
    internal void RemoveShade(SceneShade shade) => _shades.Remove(shade);

    /// <summary>The shade the frame being drawn lays over its scene: the last one enabled; null for none.</summary>
    internal ShadeBand? Band { get; private set; }

    /// <summary>Active cameras in drawing order: ascending depth, equal depths in enabling order.</summary>
    public List<Camera> CamerasInDrawOrder()
    {
        var list = new List<Camera>(_cameras.Count);
        foreach (var c in _cameras) if (c.IsActive) list.Add(c);
        // List.Sort is not stable; the index keeps enabling order among equal depths.
        return list.Select((c, i) => (c, i)).OrderBy(x => x.c.Depth).ThenBy(x => x.i).Select(x => x.c).ToList();
    }

    /// <summary>Whether any active camera that draws the renderer's layer has it in its view volume now.</summary>
    internal bool Sees(MeshRenderer r)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        r.GetWorldCorners(corners);
        foreach (var cam in _cameras)
            if (cam.IsActive && cam.SeesLayer(r.GameObject.Layer) && cam.CanSee(corners)) return true;
        return false;
    }

    /// <summary>Works out every renderer's <see cref="MeshRenderer.IsVisible"/> now (benchmarks, tools).</summary>
    public void UpdateVisibility()
    {
        foreach (var r in _renderers) r.IsVisible = r.IsActiveAndEnabled && Sees(r);
    }

    public override void Dispose()
    {
        _cameras.Clear();
        _renderers.Clear();
        _rendererSet.Clear();
        _layers.Clear();
        _shades.Clear();
    }
}
