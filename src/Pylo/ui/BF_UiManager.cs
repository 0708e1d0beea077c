/*
 * Keeps a list of the screens on display and swaps them through the object pool. ChangeUI hides
 * the screen named by now_eUi, then ShowUI spawns the next one, adds it to m_ActiveUI and records
 * it in now_eUi. HideUI finds a screen in that list through ActiveUI and gives it back to the
 * pool. ChangeUIFromBtnAni does the same swap after a delay, with the touch-blocking overlay up in
 * between.
 */
namespace BF;

/// <summary>Shows and hides the screens, one at a time, under the UI root; places the loading and touch-blocking overlays.</summary>
public class BF_UiManager : BF_SingletonComponent<BF_UiManager>
{
    public BF_Enum.eGameUi now_eUi = BF_Enum.eGameUi.Null;
    /// <summary>The current screen's back-key handler.</summary>
    public Action? m_didBack;
    public List<IBaseUi> m_ActiveUI = new();
    BF_Enum.eGameUi showUi = BF_Enum.eGameUi.Null;
    public Image? uiBg;
    public RectTransform? uiRectTransform;
    Transform? LodingTrans;
    Transform? BlockTouchTransparency;

    public void ChangeUI(BF_Enum.eGameUi _showUi)
    {
        // Hiding comes first because ShowUI overwrites now_eUi, and because ShowUI ignores a
        // screen that is still listed. In this order a change to the current screen spawns it
        // anew.
        HideUI(now_eUi);
        ShowUI(_showUi);
    }

    public void ChangeUIFromBtnAni(BF_Enum.eGameUi _showUi)
    {
        SetBlockTouchTransparency(true);
        // Invoke takes only a method name and a delay, so the target waits in this field until
        // InvokeChangeUi reads it.
        showUi = _showUi;
        Invoke(nameof(InvokeChangeUi), BF_Define.UI_BUTTON_ANI_TIME);
    }

    void InvokeChangeUi()
    {
        SetBlockTouchTransparency(false);
        HideUI(now_eUi);
        ShowUI(showUi);
    }

    public void ShowUI(BF_Enum.eGameUi eUI)
    {
        var name = eUI == BF_Enum.eGameUi.Null ? "" : eUI.ToString();
        // The enum member's name is the pool key. Null maps to an empty name and shows nothing,
        // and a screen already listed is not spawned again, so ShowUI adds at most one entry per
        // identifier.
        if (name.Length == 0 || ActiveUI(eUI) != null) return;
        SetUiBg(false, "NoBg");
        var t = BF_PoolManager.Instance.SpawnUi(name)!;
        t.Name = name;
        t.SetParent(Transform, true);
        // Set after parenting, since the change of parent can alter local values.
        t.LocalPosition = Vector3.Zero;
        t.LocalScale = Vector3.One;
        if (t is RectTransform rt) rt.SizeDelta = Vector2.Zero;
        t.SetSiblingIndex(2);
        var ui = t.GameObject.GetComponent<IBaseUi>()!;
        ui.m_eUi = eUI;
        m_ActiveUI.Add(ui);
        now_eUi = eUI;
    }

    public void HideUI(BF_Enum.eGameUi eUI)
    {
        var ui = ActiveUI(eUI);
        if (ui == null) return;
        BF_PoolManager.Instance.DeSpawnUi(ui.Transform, 0);
        m_ActiveUI.Remove(ui);
    }

    public IBaseUi? ActiveUI(BF_Enum.eGameUi eUI) => m_ActiveUI.FirstOrDefault(u => u.m_eUi == eUI);

    public void SetUiBg(bool activeBg, string bgPath)
    {
        if (uiBg == null) return;
        uiBg.GameObject.SetActive(activeBg);
        // "NoBg" means keep the current texture; ShowUI passes it to switch the background off
        // without loading anything.
        if (bgPath != "NoBg") uiBg.Texture = ImageCodec.LoadResource(bgPath);
    }

    public void SetLoading(bool isActive)
    {
        if (isActive)
        {
            LodingTrans = BF_PoolManager.Instance.SpawnUi("Loading");
            if (LodingTrans == null) return;
            LodingTrans.SetParent(Transform, true);
            LodingTrans.LocalPosition = Vector3.Zero;
            LodingTrans.LocalScale = Vector3.One;
            LodingTrans.SetAsLastSibling();
        }
        else if (LodingTrans != null)
        {
            BF_PoolManager.Instance.DeSpawnUi(LodingTrans, 0);
            // Cleared so that a second SetLoading(false) does not despawn the same object twice.
            LodingTrans = null;
        }
    }

    public void SetBlockTouchTransparency(bool isActive)
    {
        if (isActive)
        {
            BlockTouchTransparency = BF_PoolManager.Instance.SpawnUi("BlockTouchTransparency");
            if (BlockTouchTransparency == null) return;
            BlockTouchTransparency.SetParent(Transform, true);
            BlockTouchTransparency.LocalPosition = Vector3.Zero;
            var size = uiRectTransform?.Rect.Size ?? new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
            // The overlay is stretched by scale, not by SizeDelta: a root of 1080 × 1920 gives a
            // scale of (1080, 1920, 0). Without a root rectangle the canvas reference size is
            // used.
            BlockTouchTransparency.LocalScale = new Vector3(size.X, size.Y, 0);
            BlockTouchTransparency.SetAsLastSibling();
        }
        else if (BlockTouchTransparency != null)
        {
            BF_PoolManager.Instance.DeSpawnUi(BlockTouchTransparency, 0);
            BlockTouchTransparency = null;
        }
    }

    protected override void OnDestroy() => m_didBack = null;
}
