namespace BF;

/// <summary>
/// On the UI root: the one short notice that settings cannot be saved, shown once per run when the
/// preference store falls back to memory (a toast above everything, gone after a few seconds).
/// </summary>
public class PrefsNotice : Component
{
    /// <summary>Seconds the notice stays, then the seconds of its fade.</summary>
    public float showTime = 4f, fadeTime = 0.5f;

    Image? _panel;
    Text? _label;
    float _shownAt = -1f;
    bool _done;

    /// <summary>True while the notice is on screen (tests).</summary>
    public bool IsShowing => _panel != null && _panel.GameObject.ActiveSelf;

    protected override void Update()
    {
        if (_done) return;
        if (_shownAt < 0f)
        {
            if (BF_PrefsStore.NotSaving == null) return;
            Show();
        }
        float t = Time.UnscaledTime - _shownAt;
        if (t >= showTime + fadeTime)
        {
            _panel!.GameObject.SetActive(false);
            _done = true;
            return;
        }
        float alpha = t <= showTime ? 1f : 1f - (t - showTime) / fadeTime;
        _panel!.Color = _panel.Color.WithAlpha(0.92f * alpha);
        _label!.Color = _label.Color.WithAlpha(alpha);
        _panel.Transform.SetAsLastSibling(); // above popups opened meanwhile
    }

    void Show()
    {
        _shownAt = Time.UnscaledTime;
        var rt = (RectTransform)GameObject.Create<RectTransform>("Notice_PrefsNotSaved", Transform).Transform;
        rt.SetAnchor(new Vector2(0.5f, 0f));
        rt.SizeDelta = new Vector2(940, 150);
        rt.AnchoredPosition = new Vector2(0, 260);
        _panel = Pylo.Blueprints.HudKit.MakeRounded(rt.GameObject, Pylo.Blueprints.UiKit.Muted, 40f);
        var text = GameObject.Create<RectTransform>("Text", rt).Transform as RectTransform;
        text!.SetStretch();
        _label = text.GameObject.AddComponent<Text>();
        _label.Value = BF_Localization.Instance.GetText("Common_SettingsNotSaved", BF_Localization.eTextCategory.Common);
        _label.FontSize = 40;
        _label.Alignment = TextAnchor.MiddleCenter;
        _label.Color = Pylo.Blueprints.UiKit.Ink;
        _label.RaycastTarget = false;
    }
}
