/*
 * Puts the popup last under the UI root and registers ClosePopup with BF_PopupManager; both
 * buttons lead to ClosePopup, which unregisters that handler and returns the object to the pool.
 */
namespace BF;

/// <summary>A review request; its OK and close buttons only close it.</summary>
public class Popup_Review : Component
{
    public void Open()
    {
        BF_PopupManager.Instance.AddDialogPopup(ClosePopup);
        Transform.SetParent(BF_UiManager.Instance.Transform, true);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalScale = Vector3.One;
        Transform.SetAsLastSibling();
    }

    public void BtnOk() => ClosePopup();

    public void BtnClose() => ClosePopup();

    void ClosePopup()
    {
        BF_PopupManager.Instance.RemoveDialogPopup(ClosePopup);
        BF_PoolManager.Instance.DeSpawnUi(Transform, 0);
    }
}
