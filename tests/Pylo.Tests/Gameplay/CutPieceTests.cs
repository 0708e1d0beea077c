using Pylo.Platform.Physics;

namespace Pylo.Tests.Gameplay;

/// <summary>Cut-off pieces are reused once they have fallen out of view.</summary>
[Collection("Game")]
public class CutPieceTests : TowerTest
{
    [Fact]
    public void A_hidden_piece_is_reused_for_the_next_cut_in_its_new_place_at_rest()
    {
        Tower.DoStart();
        StopAt(0.3f);                                  // first cut, along X
        var piece = Assert.Single(Pieces);
        Assert.True(Host.StepUntil(() => !piece.ActiveSelf, 1200), "the piece never left the view");

        Host.Step();                                   // the next block spawns
        StopAt(-0.2f);                                 // second cut, along Z, on the other side
        Assert.Same(piece, Assert.Single(Pieces));
        Assert.True(piece.ActiveSelf);
        var top = Top.Transform;
        Assert.Equal(new Vector3(top.LocalScale.X, top.LocalScale.Y, 0.2f), piece.Transform.LocalScale);
        var expected = top.Position + new Vector3(0, 0, -top.LocalScale.Z / 2 - 0.1f);
        Assert.True(Vector3.Distance(expected, piece.Transform.Position) < 1e-4f, $"{piece.Transform.Position} vs {expected}");
        Assert.Equal(Quaternion.Identity, piece.Transform.Rotation);
        Assert.Equal(top.GameObject.GetComponent<MeshRenderer>()!.Material.GetColor("_Color"),
            piece.GetComponent<MeshRenderer>()!.Material.GetColor("_Color"));
        var body = Assert.Single(piece.GetComponents<Rigidbody>());
        Assert.True(body.IsInWorld);
        Assert.Equal(Vector3.Zero, body.Velocity);

        // It falls again, and hides again.
        float y = piece.Transform.Position.Y;
        Host.StepSeconds(0.5f);
        Assert.True(piece.Transform.Position.Y < y - 0.1f);
        Assert.True(Host.StepUntil(() => !piece.ActiveSelf, 1200));
    }

    [Fact]
    public void Pieces_still_in_view_are_not_taken_and_a_reset_forgets_them()
    {
        Tower.DoStart();
        StopAt(0.3f);
        Host.Step();
        StopAt(0.3f);
        Assert.Equal(2, Pieces.Count);
        Assert.All(Pieces, p => Assert.True(p.ActiveSelf));

        Tower.SetGameOver();
        Tower.Init();
        Host.Step();                                  // the old tower's objects go at the frame's end
        Assert.Empty(Pieces);
        Assert.Equal(0, Tower.CutPieceCount);
        Tower.DoStart();
        StopAt(0.3f);
        Assert.Single(Pieces);
    }
}

/// <summary>A whole match of many cuts: the objects stay bounded by the tower, not by the cuts.</summary>
[Collection("Game")]
public class CutPiecesOverAMatchTests : GameTest
{
    static int CountObjects(GameObject go) => 1 + go.Transform.Children.Sum(c => CountObjects(c.GameObject));

    [Fact]
    public void Objects_grow_with_the_tower_only()
    {
        MatchLaunch.Human = new HumanPlayer.Profile(0.9f);
        int most = 0, mostPieces = 0, cuts = 0, start = -1, towerAtMost = 0;
        GameManager? tower = null;
        Host.FrameEnded += () =>
        {
            tower ??= HeadlessMatch.Screen?._inGameManager;
            // Counted during play: the result and the platform's screens after it are not the tower's.
            if (tower == null || HeadlessMatch.Screen!.GetStatus() >= eInGameStatus.Result) return;
            int objects = Host.World.LoadedScenes.SelectMany(s => s.RootObjects).Sum(CountObjects);
            if (start < 0) start = objects;
            // Each block of the tower is two objects (the block and its flash).
            int blocks = tower.spawnParent.Transform.Children.Count(c => c.GameObject.Name.StartsWith("Cube_", StringComparison.Ordinal));
            if (objects > most) { most = objects; towerAtMost = blocks; }
            mostPieces = Math.Max(mostPieces, tower.CutPieceCount);
        };
        var line = HeadlessMatch.Play(Host, 3, Pylo_Enum.ePlayMode.Life2, autoPlay: false);
        var m = System.Text.RegularExpressions.Regex.Match(line, @"placements=(\d+) perfect=(\d+)");
        cuts = int.Parse(m.Groups[1].Value) - int.Parse(m.Groups[2].Value);
        Console.WriteLine($"{line}: objects {start} at start, at most {most} with {towerAtMost} blocks; pieces at most {mostPieces} for {cuts} cuts");
        Assert.True(cuts >= 20, line);
        Assert.InRange(mostPieces, 1, 8);
        Assert.InRange(most, start, start + 2 * towerAtMost + 2 * mostPieces + 20);
    }
}
