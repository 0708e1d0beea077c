namespace CorvelGames;

/// <summary>
/// A short notice over the promotion panel, shown for a few seconds of real time when a promoted
/// app's link cannot be opened (no browser on the machine, or an address that is refused). It sits
/// on its own object, hidden until shown; it takes no presses.
/// </summary>
public class PromotionNotice : Component
{
    public Text label = null!;

    /// <summary>Real seconds the notice stays.</summary>
    public float showTime = 3f;

    float _hideAt = -1f;

    public bool IsShowing => GameObject.ActiveSelf;

    public void Show(string text)
    {
        label.Value = text;
        GameObject.SetActive(true);
        _hideAt = Time.UnscaledTime + showTime;
    }

    protected override void Update()
    {
        if (_hideAt >= 0f && Time.UnscaledTime >= _hideAt)
        {
            GameObject.SetActive(false);
            _hideAt = -1f;
        }
    }
}
