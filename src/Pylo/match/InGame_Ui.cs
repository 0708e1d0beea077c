namespace Pylo;

// Placeholder surface until the in-game screen lands.
public class InGame_Ui : Component
{
    public virtual void SetScore2(int score, float rateX, float rateZ, bool isPerfectStack) { }
    public virtual void OnStackFall() { }
    public virtual void DoRestart() { }
}
