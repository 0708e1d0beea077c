namespace BF;

// Placeholder until the pools land.
public class BF_PoolManager : BF_Singleton<BF_PoolManager>
{
    public bool bLoaded;
    public void Init() { bLoaded = true; }
}
