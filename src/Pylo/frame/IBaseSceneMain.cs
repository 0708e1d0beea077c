namespace BF;

/// <summary>The one object of a scene that sets it up; Init may be called twice and must act once.</summary>
public abstract class IBaseSceneMain : Component
{
    protected bool isInit;

    public abstract void Init();
}
