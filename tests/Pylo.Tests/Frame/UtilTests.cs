/*
 * Covers the helpers in BF_Util (number text, random ranges, hierarchy searches, unit conversion,
 * document paths) along with the read-only dictionary view and waiting on a reactive property.
 * Tests that change process-wide settings, such as the culture or the data path, save them first
 * and restore them in a finally block, so a failed assertion does not leak into the next test.
 */
using System.Globalization;
using Pylo.Platform.Tournament;

namespace Pylo.Tests.Frame;

[Collection("Game")]
public class UtilTests : GameTest
{
    [Theory]
    [InlineData(1234567, "1,234,567")]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(0, "0")]
    [InlineData(-4520, "-4,520")]
    public void Thousands_grouping_in_the_invariant_culture(int n, string expected)
    {
        var saved = CultureInfo.CurrentCulture;
        // Fixes the separator as a comma; under another culture the same call could group with a
        // dot or a space.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try { Assert.Equal(expected, BF_Util.GetThousandCommaText(n)); }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void Random_ranges_stay_in_bounds_and_follow_the_match_seed()
    {
        TournamentPlatform.Current.BeginMatch(7);
        var a = Enumerable.Range(0, 200).Select(_ => BF_Util.RandomRange(0, 6)).ToArray();
        // Beginning a match with the same seed must restart the sequence, so all 200 draws repeat
        // in order.
        TournamentPlatform.Current.BeginMatch(7);
        var b = Enumerable.Range(0, 200).Select(_ => BF_Util.RandomRange(0, 6)).ToArray();
        Assert.Equal(a, b);
        // The upper bound of the integer range is exclusive, so (0, 6) gives 0 to 5; equal bounds,
        // as in (3, 3), give that number back.
        Assert.All(a, v => Assert.InRange(v, 0, 5));
        Assert.Equal(3, BF_Util.RandomRange(3, 3));
        float f = BF_Util.RandomRange(-0.1f, 0f);
        Assert.InRange(f, -0.1f, 0f);
    }

    [Fact]
    public void Hierarchy_searches_and_bulk_changes()
    {
        var root = new GameObject("root");
        var a = new GameObject("a"); a.Transform.SetParent(root.Transform);
        var b = new GameObject("b") { Tag = "T" }; b.Transform.SetParent(a.Transform);
        var hidden = new GameObject("b") { Tag = "T" }; hidden.Transform.SetParent(root.Transform);
        hidden.SetActive(false);
        // Shares the root's name but sits deeper, so the search for "root" below also shows that
        // the starting object is included and comes first.
        var keep = new GameObject("root"); keep.Transform.SetParent(a.Transform);

        Assert.Null(BF_Util.FindObjectAll(root, "zzz", true));
        // The last argument decides whether inactive objects count: with true the hidden "b" is
        // found as well. No match gives null, not an empty list.
        Assert.Equal(new[] { b, hidden }, BF_Util.FindObjectAll(root, "b", true));
        Assert.Same(root, BF_Util.FindObjectAll(root, "root", false)![0]);
        Assert.Equal(1, BF_Util.GetObjectCountWithTag(root, "T", false));
        Assert.Equal(2, BF_Util.GetObjectCountWithTag(root, "T", true));
        Assert.Same(b, BF_Util.FindObjectWithTag(root, "T"));

        BF_Util.ObjectActiveChange(root, false);
        Assert.False(b.ActiveSelf); // reached although its parent went inactive first
        BF_Util.ObjectActiveChange(root, true);

        var lone = new GameObject("x");
        var loneChild = new GameObject("x"); loneChild.Transform.SetParent(lone.Transform);
        var other = new GameObject("y"); other.Transform.SetParent(lone.Transform);
        // Children that bear the parent's own name are spared, so the inner "x" survives and only
        // "y" goes. The parent itself stays.
        BF_Util.DestroyChildObject(lone);
        Host.Step();
        Assert.False(lone.IsDestroyed);
        Assert.False(loneChild.IsDestroyed);
        Assert.True(other.IsDestroyed);
    }

    /// <summary>
    /// The result is centimetres divided by the size of the unit: 30.48 / 30.48 = 1 foot. Max is
    /// not a real unit and gives 0.
    /// </summary>
    [Theory]
    [InlineData(2.54f, BF_Enum.eUnitType.Inch, 1f)]
    [InlineData(30.48f, BF_Enum.eUnitType.Feet, 1f)]
    [InlineData(5f, BF_Enum.eUnitType.Cm, 5f)]
    [InlineData(5f, BF_Enum.eUnitType.Max, 0f)]
    public void Unit_conversion(float cm, BF_Enum.eUnitType type, float expected) =>
        Assert.Equal(expected, BF_Util.UnitConverter(cm, type), 5);

    [Fact]
    public void Documents_live_in_the_data_folder()
    {
        var saved = Application.PersistentDataPath;
        try
        {
            Application.PersistentDataPath = Path.Combine(Path.GetTempPath(), "pylo-docs");
            Assert.Equal(Path.Combine(Application.PersistentDataPath, "a.txt"), BF_Util.GetPathForDocuments("a.txt"));
        }
        finally { Application.PersistentDataPath = saved; }
    }

    [Fact]
    public void Read_only_view_refuses_changes_and_shows_later_ones()
    {
        var inner = new Dictionary<string, int> { ["a"] = 1 };
        var view = new BF.ReadOnlyDictionary<string, int>(inner);
        var e = Assert.Throws<NotSupportedException>(() => view["b"] = 2);
        Assert.Equal("This dictionary is read-only", e.Message);
        Assert.Throws<NotSupportedException>(() => view.Clear());
        // The view wraps the dictionary and does not copy it, so a key added to the inner one
        // appears: "a" and "c" make 2, the refused "b" having left no trace.
        inner["c"] = 3;
        Assert.Equal(2, view.Count);
    }

    [Fact]
    public void Wait_condition_ignores_a_value_left_from_before()
    {
        var p = new ReactiveProperty<bool>(true);
        var w = p.ToWaitUntil(true);
        // Making the wait condition has already turned the old true into false. Without that, the
        // routine would resume at once on a value set before it began to wait.
        Assert.False(p.Value);
        var c = new GameObject("r").AddComponent<Probe>();
        bool resumed = false;
        IEnumerator R() { yield return w; resumed = true; }
        c.StartRoutine(R());
        // Two steps give the routine time to resume wrongly before the value is really set.
        Host.Step(2);
        Assert.False(resumed);
        p.Value = true;
        Host.Step();
        Assert.True(resumed);
    }

    /// <summary>
    /// An empty component, needed only because a routine has to be started on one.
    /// </summary>
    sealed class Probe : Component { }
}
