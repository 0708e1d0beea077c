namespace BF;

// Placeholder until the sound service lands.
public class BF_Sound : BF_Singleton<BF_Sound>
{
    public bool bInit;
    public void Init() { bInit = true; }
    public void PlayEffect(string name) { }
}
