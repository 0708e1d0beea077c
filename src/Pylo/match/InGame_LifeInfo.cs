namespace Pylo;

/// <summary>The lives display: one icon per life of the play mode, spent from the first on.</summary>
public class InGame_LifeInfo : Component
{
    public InGame_Life[] life = Array.Empty<InGame_Life>();
    public InGame_Ui _inGameUi = null!;
    public BF_DataManager data = null!;

    public void Init(InGame_Ui inGameUi)
    {
        _inGameUi = inGameUi;
        data = BF_DataManager.Instance;
        for (int i = 0; i < life.Length; i++) life[i].SetActive(i < (int)data.gameMode);
    }

    public void SetLife()
    {
        for (int i = 0; i < life.Length; i++)
        {
            var icon = life[i];
            if (!icon.GameObject.ActiveSelf) continue;
            if (i >= data.currentRound) icon.Init();
            else if (icon.isActiveImageLife()) icon.PlayAni();
        }
    }
}
