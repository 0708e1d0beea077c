namespace Pylo.Blueprints;

/// <summary>Stages a tower for the pictures the game draws of itself (tutorial pages, the icon).</summary>
static class StagedPlacement
{
    /// <summary>
    /// Stops the sliding block <paramref name="offset"/> off the top block along its axis, at once:
    /// a staged placement, not a tap (a tap would wait for the fixed step, where the slide moves it on).
    /// </summary>
    public static void PlaceAt(GameManager gm, float offset)
    {
        if (gm.go == null || !gm.IsSliding) return;
        var top = gm.lastCube.Transform.Position;
        var p = gm.go.Transform.Position;
        bool alongX = gm.SpawnedCount % 2 == 1;
        gm.go.Transform.Position = alongX ? new Vector3(top.X + offset, p.Y, top.Z) : new Vector3(top.X, p.Y, top.Z + offset);
        gm.StopSlideHere();
    }
}
