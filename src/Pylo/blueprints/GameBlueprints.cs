namespace Pylo.Blueprints;

/// <summary>Registers every template and scene the game has; safe to call more than once.</summary>
public static class GameBlueprints
{
    public static void RegisterAll()
    {
        Blocks.Register();
        CameraRig.Register();
        SoundRig.Register();
        UiRoot.Register();
        UiBlueprints.Register();
        InGameBlueprints.Register();
        TitleBlueprints.Register();
        GameScenes.Register();
    }
}
