namespace Pylo;

/// <summary>One life icon: full while its image shows, spent once the loss animation has ended.</summary>
public class InGame_Life : Component
{
    public Image imageLife = null!;
    public TweenAnimation ani = null!;

    public void SetActive(bool active) => GameObject.SetActive(active);

    public bool isActiveImageLife() => imageLife.GameObject.ActiveSelf;

    public void Init()
    {
        Made();
        ani.DORewindAll();
        imageLife.GameObject.SetActive(true);
    }

    /// <summary>Plays the loss from where it stands (no rewind).</summary>
    public void PlayAni()
    {
        Made();
        ani.DOPlayAll();
    }

    public void OnCompleteAni() => imageLife.GameObject.SetActive(false);

    // Icons hidden before their first frame have not made their tweens yet; made here, at rest and paused.
    void Made()
    {
        foreach (var a in ani.GameObject.GetComponents<TweenAnimation>())
            if (a.Tween == null) { a.CreateTween(); a.DORewind(); }
    }
}
