namespace Pylo;

/// <summary>A pooled floating gain label; it returns to the UI pool when its animation ends.</summary>
public class InGame_AddScore : Component
{
    public Image imagePerfect = null!;
    public Text textScore = null!;
    public TweenAnimation ani = null!;

    public void PlayAni(bool isPerfect, int addScore)
    {
        imagePerfect.GameObject.SetActive(isPerfect);
        textScore.Value = string.Format("+{0}", addScore);
        ani.ReplayAll();
    }

    public void OnCompleteAni() => BF_PoolManager.Instance.DeSpawn(BF_PoolManager.ePoolMgrCategory.Ui, Transform, 0);
}
