namespace BF;

/// <summary>The one object of a scene that sets it up; Init may be called twice and must act once.</summary>
public abstract class IBaseSceneMain : Component
{
    protected bool isInit;

    public abstract void Init();

    // Kept for scenes that pool their own objects; nothing in the game calls them.
    public virtual void Spawn() { }
    public virtual void Despawn() { }
    public virtual void AllDespawn() { }
}
