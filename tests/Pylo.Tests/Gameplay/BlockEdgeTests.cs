/*
 * Checks the rim drawn around blocks whose colour nearly matches the sky. The theory calls
 * BlockEdge.For directly on colour pairs, where an alpha of zero means no rim. TowerRimTests
 * drives the same rule through a running tower, reading the edge colour from the materials after a
 * frame.
 */
namespace Pylo.Tests.Gameplay;

[Collection("Game")]
public class BlockEdgeTests : GameTest
{
    /// <summary>
    /// The largest difference of one channel, alpha left out: #FAAAFC and #F1A4F4 differ by 9, 6
    /// and 8, so 9/255, about 0.035.
    /// </summary>
    static float Distance(Color a, Color b) =>
        MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B)));

    [Theory]
    [InlineData("#FAAAFC", "#F1A4F4", true)]  // pale pink on pink
    [InlineData("#2A1E3A", "#251B33", true)]  // dark on dark: the rim is lighter
    [InlineData("#FAAAFC", "#1E2A4A", false)]
    [InlineData("#CFF3CD", "#767D72", false)]
    public void A_block_close_to_the_sky_gets_a_rim_that_stands_out_from_both(string block, string sky, bool rim)
    {
        var b = Color.FromHex(block);
        var edge = BlockEdge.For(b, Color.FromHex(sky));
        Assert.Equal(rim, edge.A > 0);
        if (rim)
        {
            Assert.True(Distance(edge, b) > 0.2f, $"rim {edge} on {b}");
            Assert.True(Distance(edge, Color.FromHex(sky)) > 0.2f, $"rim {edge} on sky {sky}");
        }
    }
}

[Collection("Game")]
public class TowerRimTests : TowerTest
{
    [Fact]
    public void The_sliding_block_follows_the_sky_with_its_rim_and_keeps_its_colour()
    {
        Tower.DoStart();
        var renderer = Sliding.GetComponent<MeshRenderer>()!;
        var colour = renderer.Material.GetColor("_Color");
        // A tween still running on the background could overwrite the colours set next.
        Tweens.Kill(Tower.materialBackground);
        Tower.materialBackground.SetColor("_Color", colour);
        Tower.materialBackground.SetColor("_Color2", colour);
        Host.Step();
        Assert.True(renderer.Material.GetColor(BoxMesh.EdgeProperty).A > 0);
        Assert.True(Top.GetComponent<MeshRenderer>()!.Material.GetColor(BoxMesh.EdgeProperty).A > 0);
        Assert.Equal(colour, renderer.Material.GetColor("_Color")); // what the next colours follow is untouched

        // Black for a bright block, white for a dark one: at least one channel then differs by 0.5
        // or more.
        var far = colour.R + colour.G + colour.B > 1.5f ? Color.Black : Color.White;
        Tower.materialBackground.SetColor("_Color", far);
        Tower.materialBackground.SetColor("_Color2", far);
        Host.Step();
        Assert.Equal(0f, renderer.Material.GetColor(BoxMesh.EdgeProperty).A);
    }
}
