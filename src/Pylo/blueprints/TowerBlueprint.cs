/*
 * Assembles the tower from boxes, materials and two camera-bound layers, then wires them into a
 * GameManager on the tower's root object. Build makes the start block, the podium under it, the
 * gradient backdrop and the overlay first, because the manager's fields point at what they
 * produce. The caller gets the manager back and works the tower through it.
 */
namespace Pylo.Blueprints;

/// <summary>The tower part of the in-game scene: start block, podium, block container, materials.</summary>
public static class TowerBlueprint
{
    public const float ScaleY = 0.15f;

    public static GameManager Build(Camera? camera = null)
    {
        var towerObject = new GameObject("Tower");
        var spawnParent = new GameObject("SpawnParent");
        spawnParent.Transform.SetParent(towerObject.Transform, false);

        // The start block's centre sits at height 0, so spawns at scaleY × (n + 1) meet the placed height.
        var start = Blocks.Box("CubeStart", Vector3.Zero, new Vector3(1, ScaleY, 1), Color.White, towerObject.Transform);

        var podiumRoot = new GameObject("Podium");
        podiumRoot.Transform.SetParent(towerObject.Transform, false);
        // The column is 6 high with its centre at -0.15 / 2 - 3 = -3.075, so its top meets the
        // start block's underside at -0.075 and its foot ends at -6.075, where the 0.4-high plinth
        // begins.
        var column = Blocks.Box("PodiumColumn", new Vector3(0, -ScaleY / 2 - 3f, 0), new Vector3(1, 6f, 1), Color.White, podiumRoot.Transform);
        var podium = column.AddComponent<SetColorPodium>();
        var plinth = Blocks.Box("PodiumPlinth", new Vector3(0, -ScaleY / 2 - 6.2f, 0), new Vector3(2.4f, 0.4f, 2.4f), Color.White, podiumRoot.Transform);
        plinth.AddComponent<SetAlphaPodium>().alpha = 0.55f;

        var background = new Material("Background", Color.FromHex("#141B33"));
        background.SetColor("_Color2", Color.FromHex("#3A4F86"));
        var foreground = new Material("Foreground", Color.Clear);
        foreground.SetColor("_Color2", new Color(0.02f, 0.03f, 0.08f, 0.85f));

        var backdrop = new GameObject("BackgroundCanvas").AddComponent<GradientBackdrop>();
        backdrop.Material = background;
        backdrop.Camera = camera;
        var overlay = new GameObject("Foreground").AddComponent<ScreenOverlay>();
        overlay.Material = foreground;
        overlay.Camera = camera;

        // The component is added before its fields are filled, so a hook that reads them must not
        // run until Build is done; building inside a scene gives that order.
        var gm = towerObject.AddComponent<GameManager>();
        gm.cubeTemplate = ResourceStore.LoadTemplate(Blocks.CubeTemplatePath)!;
        gm.materialBackground = background;
        gm.materialForeground = foreground;
        gm.scaleY = ScaleY;
        gm.lastCube = start;
        gm.spawnParent = spawnParent;
        gm.podium = podium;
        return gm;
    }
}
