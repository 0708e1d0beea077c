namespace Pylo;

/// <summary>Switches the persistent camera rig between its main and in-game cameras.</summary>
public class CameraManager : Component
{
    public Camera MainCamera = null!;
    public Camera InGameCamera = null!;

    public Camera SwitchCamera(bool isMainCamActive)
    {
        MainCamera.GameObject.SetActive(isMainCamActive);
        InGameCamera.GameObject.SetActive(!isMainCamActive);
        return isMainCamActive ? MainCamera : InGameCamera;
    }
}
