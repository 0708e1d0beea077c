namespace BF;

// Placeholder until the popup manager lands.
public class BF_PopupManager : BF_Singleton<BF_PopupManager>
{
    public void DidInputBack() { }
}
