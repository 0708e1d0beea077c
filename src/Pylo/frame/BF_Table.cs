namespace BF;

// Placeholder until the pool table lands.
public class BF_Table : BF_Singleton<BF_Table>
{
    public bool bInit;
    public void Init() { bInit = true; }
}
