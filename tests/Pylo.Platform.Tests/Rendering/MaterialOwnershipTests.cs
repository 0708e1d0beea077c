/*
 * Checks which renderers share a material after an object tree is copied. A material reached
 * through Material belongs to one renderer, whereas one assigned through SharedMaterial stays
 * common to the source and its copy until a renderer asks for its own.
 */
using Pylo.Platform.Hosting;
using Pylo.Platform.Objects;
using Pylo.Platform.Rendering;

namespace Pylo.Platform.Tests.Rendering;

public class MaterialOwnershipTests
{
    [Fact]
    public void A_copied_object_gets_its_own_material_unless_it_is_shared_on_purpose()
    {
        using var host = new HeadlessHost();
        var shared = new Material("Shared", Color.Blue);
        var root = new GameObject("block");
        var own = root.AddComponent<MeshRenderer>();
        // Going through Material makes this one the renderer's own, which is why the copy must not
        // share it.
        own.Material.Color = Color.Red;
        var child = new GameObject("flash");
        child.Transform.SetParent(root.Transform, false);
        var flash = child.AddComponent<MeshRenderer>();
        flash.SharedMaterial = shared;

        var copy = EngineObject.Instantiate(root, null);
        var copyOwn = copy.GetComponent<MeshRenderer>()!;
        var copyFlash = copy.Transform.GetChild(0).GetComponent<MeshRenderer>()!;

        // Different instances alone would not prove independence, so the copy is recoloured and
        // both colours are read back.
        Assert.NotSame(own.Material, copyOwn.Material);
        copyOwn.Material.Color = Color.Green;
        Assert.Equal(Color.Red, own.Color);
        Assert.Equal(Color.Green, copyOwn.Color);

        Assert.Same(shared, copyFlash.SharedMaterial);
        // Asking for the renderer's own material copies the shared one, leaving the others alone.
        copyFlash.Material.Color = Color.White;
        Assert.Equal(Color.Blue, shared.Color);
        Assert.Same(shared, flash.SharedMaterial);
        Assert.Equal(Color.White, copyFlash.Color);
    }
}
