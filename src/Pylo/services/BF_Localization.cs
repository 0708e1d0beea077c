namespace BF;

// Placeholder until translations land.
public class BF_Localization : BF_Singleton<BF_Localization>
{
    public bool bInit;
    public void Init() { bInit = true; }
}
