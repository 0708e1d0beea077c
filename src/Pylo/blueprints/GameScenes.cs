namespace Pylo.Blueprints;

/// <summary>The launch scene "Entry": the application object and the entry scene main.</summary>
public static class GameScenes
{
    public static void Register()
    {
        Scenes.Register(nameof(BF_Enum.eGameScene.Entry), BuildEntry);
    }

    static void BuildEntry(Scene scene)
    {
        var app = new GameObject("BF_App");
        app.AddComponent<BF_App>();
        // Kept, so the back-key watch runs on in later scenes.
        app.AddComponent<KeepAcrossScenes>();
        new GameObject("Entry_SceneMain").AddComponent<Entry_SceneMain>();
    }
}
