namespace BF;

/// <summary>
/// Opens popups above the current screen and routes the back key. Two stacks, most recent last:
/// the close actions of popups that answer the back key, and the pool instances this manager
/// opened. Removing a close action gives the top instance back to the pool, so popups close in
/// the reverse order of their opening.
/// </summary>
public class BF_PopupManager : BF_Singleton<BF_PopupManager>
{
    public List<Action> m_didDialogPopup = new();
    public List<Transform> m_popupList = new();

    public void Open(ePopupType type, string info, string title, Action? didOk, bool isActiveBackKey)
    {
        var t = BF_PoolManager.Instance.SpawnUi("Popup")!;
        t.GameObject.GetComponent<BasePopup>()!.Open(type, info, title, didOk, isActiveBackKey);
        if (isActiveBackKey) m_popupList.Add(t);
        PlaceOnTop(t, fill: false);
    }

    public void OpenTutorial(bool isFromInGame, Action? did)
    {
        var t = BF_PoolManager.Instance.SpawnUi("Popup_Tutorial")!;
        t.GameObject.GetComponent<Popup_Tutorial>()!.Open(isFromInGame, did);
        m_popupList.Add(t);
        PlaceOnTop(t, fill: true);
    }

    public void OpenExitGame()
    {
        var t = BF_PoolManager.Instance.SpawnUi("Popup_ExitGame")!;
        t.GameObject.GetComponent<Popup_ExitGame>()!.Open();
        m_popupList.Add(t);
        PlaceOnTop(t, fill: true);
    }

    public void OpenReview()
    {
        var t = BF_PoolManager.Instance.SpawnUi("Popup_Review")!;
        t.GameObject.GetComponent<Popup_Review>()!.Open();
        m_popupList.Add(t);
    }

    /// <summary>Under the UI root, drawn above everything; a filling popup gets zero offsets.</summary>
    static void PlaceOnTop(Transform t, bool fill)
    {
        t.SetParent(BF_UiManager.Instance.Transform, true);
        t.LocalPosition = Vector3.Zero;
        t.LocalScale = Vector3.One;
        if (fill && t is RectTransform rt)
        {
            rt.OffsetMin = Vector2.Zero;
            rt.OffsetMax = Vector2.Zero;
        }
        t.SetAsLastSibling();
    }

    public void AddDialogPopup(Action did) => m_didDialogPopup.Add(did);

    /// <summary>Removes the first entry equal to <paramref name="did"/> (same object and operation), then closes the top popup object.</summary>
    public void RemoveDialogPopup(Action did)
    {
        if (!m_didDialogPopup.Remove(did)) return;
        Close();
    }

    void Close()
    {
        if (m_popupList.Count == 0) return;
        var top = m_popupList[^1];
        m_popupList.RemoveAt(m_popupList.Count - 1);
        BF_PoolManager.Instance.DeSpawnUi(top, 0);
    }

    public int GetDialogPopupCount() => m_didDialogPopup.Count;

    /// <summary>The back key: the top popup's close action, else the screen's handler, else the exit popup.</summary>
    public void DidInputBack()
    {
        if (m_didDialogPopup.Count == 0)
        {
            var back = BF_UiManager.Instance.m_didBack;
            if (back != null) back();
            else OpenExitGame();
            return;
        }
        // Not removed here: the action removes its own entry as it closes its popup.
        m_didDialogPopup[^1]?.Invoke();
    }

    /// <summary>Runs every close action once, oldest first, from a copy taken now.</summary>
    public void AllClearPopup()
    {
        foreach (var did in m_didDialogPopup.ToArray()) did?.Invoke();
    }
}
