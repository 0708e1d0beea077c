/*
 * Fills in and lays out a notice whose parts are found by object name in the registries inherited
 * from IBaseUi. Awake builds those registries, so it must run before Open. Open sets texts,
 * buttons and the OK callback, and both button handlers end in ClosePopup, which the back key can
 * also reach when Open registered it with BF_PopupManager.
 */
namespace BF;

/// <summary>The notice popup: a title, a message and up to two buttons in one of three layouts.</summary>
public class BasePopup : IBaseUi
{
    public Action? m_didOk;
    public bool isActiveBackKey;
    /// <summary>Local vertical position of the button row, read from "Button_Cancel" at each open.</summary>
    public float btnPosY;

    protected override void Awake()
    {
        InitInternalButton();
        InitInternalLabel();
        InitInternalSprite();
    }

    public void Open(ePopupType type, string info, string title, Action? didOk, bool isActiveBackKey)
    {
        if (string.IsNullOrEmpty(title)) title = BF_Localization.Instance.GetText("Common_Notify", BF_Localization.eTextCategory.Common);
        var ok = Buttons!["Button_Ok"].Transform;
        var cancel = Buttons["Button_Cancel"].Transform;
        btnPosY = cancel.LocalPosition.Y;
        // Every open starts from the same visibility, because an earlier layout may have hidden
        // buttons: ButtonType1, for one, leaves Cancel inactive.
        Buttons["Button_Bg"].GameObject.SetActive(false);
        cancel.GameObject.SetActive(true);
        ok.GameObject.SetActive(true);
        // A null argument leaves an m_didOk that was assigned beforehand in place.
        if (didOk != null) m_didOk = didOk;
        switch (type)
        {
            case ePopupType.ButtonType2:
                cancel.LocalPosition = new Vector3(-100, btnPosY, 0);
                ok.LocalPosition = new Vector3(100, btnPosY, 0);
                break;
            case ePopupType.ButtonType1:
                cancel.GameObject.SetActive(false);
                ok.LocalPosition = new Vector3(0, btnPosY, 0);
                break;
            case ePopupType.ButtonType0:
                cancel.GameObject.SetActive(false);
                ok.GameObject.SetActive(false);
                Buttons["Button_Bg"].GameObject.SetActive(true);
                // Undoes the default title filled in above, which would otherwise show in the
                // layout without a title.
                title = "";
                break;
        }
        Labels!["Text_Title"].Value = title;
        Labels["Text_Info"].Value = info;
        this.isActiveBackKey = isActiveBackKey;
        if (isActiveBackKey) BF_PopupManager.Instance.AddDialogPopup(ClosePopup);
    }

    public void BtnOk()
    {
        // Runs before ClosePopup, which clears m_didOk.
        m_didOk?.Invoke();
        ClosePopup();
    }

    public void BtnCancel() => ClosePopup();

    public void ClosePopup()
    {
        m_didOk = null;
        if (isActiveBackKey) BF_PopupManager.Instance.RemoveDialogPopup(ClosePopup);
        else BF_PoolManager.Instance.DeSpawnUi(Transform, 0);
    }
}
