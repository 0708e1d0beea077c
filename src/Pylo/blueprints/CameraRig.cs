namespace Pylo.Blueprints;

/// <summary>"BF_Camera": the persistent rig with the main camera and the in-game camera.</summary>
public static class CameraRig
{
    public const string Path = "Blueprints/Scene/BF_Camera";

    /// <summary>Looks down from the (−x, +y, −z) diagonal so both sliding axes read.</summary>
    public static readonly Quaternion ViewRotation = Mathf.Euler(30f, 45f, 0f);
    /// <summary>Half the picture height, world units.</summary>
    public const float OrthographicSize = 4.0f;
    /// <summary>The point the main camera looks at.</summary>
    public static readonly Vector3 TowerFocus = new(0, 0.6f, 0);

    /// <summary>Where the main camera stands: 40 units back from the focus along its view.</summary>
    public static Vector3 MainCameraPosition => TowerFocus - Vector3.Transform(Vector3.UnitZ, ViewRotation) * 40f;

    /// <summary>
    /// Horizontal distance of the in-game camera from the tower's axis, world units. The tower keeps
    /// the camera level with its top block, so this alone sets where the top appears: D·sin(30°)
    /// above the picture's centre, about 54 % of the way up. That leaves the whole slide (its far
    /// end rises about 1.2 units above the top) below the score and the stack counts.
    /// </summary>
    public const float InGameDistance = 0.7f;

    public static void Register() => ResourceStore.RegisterTemplate(Path, Build);

    static GameObject Build()
    {
        var root = new GameObject("BF_Camera");
        root.AddComponent<KeepAcrossScenes>();
        var main = MakeCamera("MainCamera", root.Transform, Color.FromHex("#141B33"));
        main.Transform.Position = MainCameraPosition;
        var inGame = MakeCamera("InGameCamera", root.Transform, Color.FromHex("#1E2A4A"));
        var flatForward = Vector3.Normalize(inGame.Transform.Forward with { Y = 0 });
        inGame.Transform.Position = -flatForward * InGameDistance;
        // Orthographic: the near plane may lie behind the camera, so blocks beside it still draw.
        inGame.NearClipPlane = -60f;
        inGame.FarClipPlane = 120f;
        inGame.GameObject.SetActive(false);
        inGame.GameObject.AddComponent<CameraShake>();
        var manager = root.AddComponent<CameraManager>();
        manager.MainCamera = main;
        manager.InGameCamera = inGame;
        return root;
    }

    static Camera MakeCamera(string name, Transform parent, Color background)
    {
        var go = new GameObject(name) { Tag = Camera.MainCameraTag };
        go.Transform.SetParent(parent, false);
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = OrthographicSize;
        cam.NearClipPlane = 0.1f;
        cam.FarClipPlane = 200f;
        cam.BackgroundColor = background;
        go.Transform.Rotation = ViewRotation;
        go.AddComponent<CameraResolution>();
        return cam;
    }
}
