namespace BF;

/// <summary>Marks its object to survive scene switches when it starts.</summary>
public class KeepAcrossScenes : Component
{
    protected override void Start() => EngineObject.DontDestroyOnLoad(GameObject);
}
