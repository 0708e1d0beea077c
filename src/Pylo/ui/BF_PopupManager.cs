namespace BF;

// Placeholder surface until the popup manager lands.
public class BF_PopupManager : BF_Singleton<BF_PopupManager>
{
    public void DidInputBack() { }
    public void OpenTutorial(bool isFromInGame, Action? did) => did?.Invoke();
    public void OpenExitGame() { }
    public void AddDialogPopup(Action did) { }
    public void RemoveDialogPopup(Action did) { }
    public int GetDialogPopupCount() => 0;
}
