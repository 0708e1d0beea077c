namespace BF;

/// <summary>Asks whether to quit: OK quits the application, Cancel and the back key close the popup.</summary>
public class Popup_ExitGame : Component
{
    public Button? btnOk;
    public Button? btnCancel;

    protected override void Awake()
    {
        btnOk?.OnClick.AddListener(OnClick_Ok);
        btnCancel?.OnClick.AddListener(OnClick_Cancel);
    }

    public void Open()
    {
        GameObject.SetActive(true);
        BF_PopupManager.Instance.AddDialogPopup(OnClick_Cancel);
    }

    void OnClick_Ok() => BF_App.GameQuit();

    void OnClick_Cancel()
    {
        BF_PopupManager.Instance.RemoveDialogPopup(OnClick_Cancel);
        GameObject.SetActive(false);
    }
}
