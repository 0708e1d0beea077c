namespace Pylo;

/// <summary>Gives the podium the colour of the tower's top block.</summary>
public class SetColorPodium : Component
{
    public void SetColor() => Apply(null);

    protected void Apply(float? alpha)
    {
        var tower = EngineObject.FindObjectOfType<GameManager>();
        if (tower == null) return;
        var c = tower.lastCube.GetComponent<MeshRenderer>()!.Material.GetColor("_Color");
        if (alpha is { } a) c = c.WithAlpha(a);
        GetComponent<MeshRenderer>()!.Material.SetColor("_Color", c);
    }
}
