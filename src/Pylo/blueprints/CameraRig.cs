namespace Pylo.Blueprints;

/// <summary>"BF_Camera": the persistent rig with the main camera and the in-game camera.</summary>
public static class CameraRig
{
    public const string Path = "Blueprints/Scene/BF_Camera";

    /// <summary>Looks down from the (−x, +y, −z) diagonal so both sliding axes read.</summary>
    public static readonly Quaternion ViewRotation = Mathf.Euler(30f, 45f, 0f);
    /// <summary>Half the picture height, world units.</summary>
    public const float OrthographicSize = 3.2f;
    /// <summary>The point the in-game camera looks at when the tower is empty.</summary>
    public static readonly Vector3 TowerFocus = new(0, 0.6f, 0);

    public static void Register() => ResourceStore.RegisterTemplate(Path, Build);

    static GameObject Build()
    {
        var root = new GameObject("BF_Camera");
        root.AddComponent<KeepAcrossScenes>();
        var main = MakeCamera("MainCamera", root.Transform, Color.FromHex("#141B33"));
        var inGame = MakeCamera("InGameCamera", root.Transform, Color.FromHex("#1E2A4A"));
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
        go.Transform.Position = TowerFocus - go.Transform.Forward * 40f;
        go.AddComponent<CameraResolution>();
        return cam;
    }
}
