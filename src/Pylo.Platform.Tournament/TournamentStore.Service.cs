namespace Pylo.Platform.Tournament;

public sealed partial class TournamentStore
{
    /// <summary>
    /// The tournament service a match was entered with (its base address), or null for a match of
    /// the embedded backend. The connected backend keeps that table (<see cref="ServiceEntries"/>);
    /// a store that never met a service has none.
    /// </summary>
    public string? ServiceOf(ulong id)
    {
        using (var has = Command("SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = 'service_entries'"))
            if (Convert.ToInt64(has.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) == 0) return null;
        using var cmd = Command("SELECT server FROM service_entries WHERE id = $id", ("$id", ToDb(id)));
        return cmd.ExecuteScalar() as string;
    }
}
