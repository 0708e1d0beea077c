namespace Pylo.Blueprints;

/// <summary>The block template and the shared look of the tower.</summary>
public static class Blocks
{
    public const string CubeTemplatePath = "Blueprints/InGame/Cube";

    public static void Register() => ResourceStore.RegisterTemplate(CubeTemplatePath, BuildCube);

    /// <summary>A unit block: box renderer, static collider, and the perfect-placement flash under it.</summary>
    public static GameObject BuildCube()
    {
        var go = new GameObject("Cube");
        var r = go.AddComponent<MeshRenderer>();
        r.Material.Name = "Block";
        r.Material.SetColor("_Color", Color.White);
        go.AddComponent<BoxCollider>();

        // The flash: a thin white slab just under the block's top face, scaled from zero width.
        var flash = new GameObject("StackEffect");
        flash.Transform.SetParent(go.Transform, false);
        flash.Transform.LocalPosition = new Vector3(0, -0.45f, 0);
        flash.Transform.LocalScale = new Vector3(0, 0.1f, 0);
        var fr = flash.AddComponent<MeshRenderer>();
        fr.Material.Name = "StackEffect";
        fr.Material.SetColor("_Color", new Color(1, 1, 1, 0));

        var cube = go.AddComponent<Cube>();
        cube.r = r;
        cube.stackEffect = flash;
        return go;
    }

    /// <summary>A static coloured box (start block, podium parts).</summary>
    public static GameObject Box(string name, Vector3 position, Vector3 scale, Color color, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshRenderer>().Material.SetColor("_Color", color);
        go.AddComponent<BoxCollider>();
        return go;
    }
}
