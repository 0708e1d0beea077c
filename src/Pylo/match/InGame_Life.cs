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
        ani.MakeAll();
        ani.DORewindAll();
        imageLife.GameObject.SetActive(true);
    }

    /// <summary>Plays the loss from where it stands (no rewind).</summary>
    public void PlayAni()
    {
        ani.MakeAll();
        ani.DOPlayAll();
    }

    public void OnCompleteAni() => imageLife.GameObject.SetActive(false);
}
