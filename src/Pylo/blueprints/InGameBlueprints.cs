namespace Pylo.Blueprints;

/// <summary>Registers the in-game screen template and the "InGame" scene (the scene main and the tower).</summary>
public static class InGameBlueprints
{
    public const string SceneName = "InGame";

    public static void Register()
    {
        InGameUiBlueprint.Register();
        Scenes.Register(SceneName, _ => BuildScene());
    }

    static void BuildScene()
    {
        var main = new GameObject("InGame_SceneMain").AddComponent<InGame_SceneMain>();
        var tower = TowerBlueprint.Build();
        main.inGameManager = tower;
        main.BackgroundCanvas = GameObject.Find("BackgroundCanvas")!.GetComponent<GradientBackdrop>()!;
        main.ForegroundOverlay = GameObject.Find("Foreground")?.GetComponent<ScreenOverlay>();
    }
}
