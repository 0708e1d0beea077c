namespace Pylo;

// Cut-off pieces are recycled: a piece is only hidden once it has fallen out of view, so a new
// piece for every cut would pile up hidden objects (and their bodies' bookkeeping) over a match.
public partial class GameManager
{
    readonly List<GameObject> _cutPieces = new();

    /// <summary>
    /// A hidden piece to reuse, still inactive and upright, or a new active one from the template;
    /// the caller places it, then activates the reused one or gives the new one its body.
    /// </summary>
    GameObject TakeCutPiece()
    {
        for (int i = 0; i < _cutPieces.Count; i++)
        {
            var used = _cutPieces[i];
            if (!EngineObject.IsAlive(used) || used.IsDestroyPending) { _cutPieces.RemoveAt(i--); continue; }
            if (used.ActiveSelf) continue;
            used.Transform.Rotation = Quaternion.Identity;
            return used;
        }
        var piece = EngineObject.Instantiate(cubeTemplate, spawnParent.Transform);
        piece.Name = "fallingCube";
        _cutPieces.Add(piece);
        return piece;
    }

    /// <summary>Pieces made for this tower so far, in view or hidden for reuse (for tests and tools).</summary>
    public int CutPieceCount => _cutPieces.Count;

    void ForgetCutPieces() => _cutPieces.Clear();
}
