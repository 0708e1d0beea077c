using System.Globalization;
using Pylo.Platform.Hosting;

namespace Pylo.Platform.Tournament;

public sealed partial class TournamentPlatform
{
    /// <summary>Where History saves replays: the settings' folder, else "replays" in the data folder.</summary>
    public string ReplayFolder =>
        _settings.ReplayFolder ?? Path.Combine(_settings.DataFolder ?? Application.PersistentDataPath, "replays");

    /// <summary>
    /// Writes the stored replay of match <paramref name="id"/> to "pylo-replay-ID.json" in
    /// <see cref="ReplayFolder"/> (made when missing; a file of that name is replaced whole, never
    /// left half written). Answers the file's full path, or null and why.
    /// </summary>
    public (string? path, string? problem) ExportReplay(ulong id)
    {
        if (_store == null) return (null, StoreProblem ?? "the tournament store is not open");
        var row = _store.Match(id);
        if (row == null) return (null, $"no match {id} in the history");
        if (row.Replay == null) return (null, $"match {id} has no replay (it ended without a score)");
        var file = Path.GetFullPath(Path.Combine(ReplayFolder, $"pylo-replay-{id.ToString(CultureInfo.InvariantCulture)}.json"));
        var part = file + ".part";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(part, row.Replay + "\n");
            File.Move(part, file, overwrite: true);
            Log.Info($"Tournament: the replay of match {id} saved to '{file}'.");
            return (file, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(part); } catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            return (null, e.Message);
        }
    }
}
