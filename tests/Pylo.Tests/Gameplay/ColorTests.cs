/*
 * Checks the conversions between RGB and hue, saturation and lightness, then the colours a tower
 * draws at random. Fixed seeds make every run repeat the same values. The last test also pins the
 * order in which a tower reset consumes the match generator, since one draw more or less shifts
 * all later ones.
 */
using Pylo.Platform.Tournament;

namespace Pylo.Tests.Gameplay;

[Collection("Game")]
public class ColorTests : GameTest
{
    /// <summary>
    /// With saturation 0 the hue must not matter: 0.7 still gives a grey equal to the lightness.
    /// </summary>
    [Theory]
    [InlineData(0.7f, 0f, 0.3f, 0.3f, 0.3f, 0.3f)]
    [InlineData(0.7f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0.7f, 0f, 1f, 1f, 1f, 1f)]
    [InlineData(0f, 1f, 0.5f, 1f, 0f, 0f)]
    [InlineData(1f / 3f, 1f, 0.5f, 0f, 1f, 0f)]
    [InlineData(2f / 3f, 1f, 0.5f, 0f, 0f, 1f)]
    public void Hsl_to_rgb(float h, float s, float l, float r, float g, float b)
    {
        var c = Utils.ToColor(new StackColor(h, s, l, 1f));
        Assert.Equal(r, c.R, 4);
        Assert.Equal(g, c.G, 4);
        Assert.Equal(b, c.B, 4);
        Assert.Equal(1f, c.A);
    }

    [Fact]
    public void Rgb_to_hsl_and_back()
    {
        var red = Utils.FromColor(Color.Red);
        Assert.Equal((0f, 1f, 0.5f, 1f), (red.h, red.s, red.l, red.a));
        var rng = new System.Random(3);
        for (int i = 0; i < 200; i++)
        {
            var x = new Color(rng.NextSingle(), rng.NextSingle(), rng.NextSingle(), rng.NextSingle());
            var hsl = Utils.FromColor(x);
            // Close to black or white the channels nearly coincide, so hue and saturation come
            // from tiny differences and rounding spoils the way back.
            if (hsl.l < 0.001f || hsl.l > 0.999f) continue;
            var back = Utils.ToColor(hsl);
            Assert.Equal(x.R, back.R, 4); Assert.Equal(x.G, back.G, 4); Assert.Equal(x.B, back.B, 4); Assert.Equal(x.A, back.A);
        }
    }

    [Fact]
    public void Random_colours_keep_their_ranges_and_the_seeded_draw_order()
    {
        var draws = new MatchRandom(11);
        var tower = new Pylo.Rules.TowerRules(draws.NextFloat, 0.02f);
        for (int i = 0; i < 100; i++)
        {
            Assert.True(Utils.FromColor(Utils.ToColor(tower.Reset().From)).l >= 0.5f - 1e-4f);
            var dark = Utils.FromColor(Utils.DarkColor((int)(draws.NextFloat() * 6f)));
            Assert.Equal(0.1f, dark.l, 3);
            Assert.Equal(0.8f, dark.s, 3);
        }

        // A tower's reset draws the palette's two values from the match generator, then a colour draws three.
        var first = new Pylo.Rules.TowerRules(new MatchRandom(5).NextFloat, 0.02f).Reset().From;
        var reference = new MatchRandom(5);
        reference.NextFloat(); reference.NextFloat();
        // Declarators run left to right, so this takes hue, saturation and value in that order; a
        // value of 0.4 becomes lightness 0.5 + 0.2 = 0.7.
        float h = reference.NextFloat(), s = reference.NextFloat(), v = reference.NextFloat();
        Assert.Equal(Utils.ToColor(new StackColor(h, s, 0.5f + 0.5f * v, 1)), Utils.ToColor(first));
    }
}
