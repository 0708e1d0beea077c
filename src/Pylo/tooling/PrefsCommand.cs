/*
 * Reads, writes or deletes one stored preference from command-line arguments and reports the
 * outcome as text plus an exit code. Run first separates the type option from the positional
 * words, then picks the action by its name and word count. Values pass through Read and Write,
 * which convert between text and the chosen type. After a change, NotSaved is asked whether it got
 * past memory, and failures that Run recognises end in Fail, which supplies exit code 1.
 */
using System.Globalization;

namespace Pylo;

/// <summary>
/// The support command: `prefs get KEY [--type int|float|bool|string]`, `prefs set KEY VALUE
/// [--type ...]`, `prefs delete KEY`, read and written through the secure store.
/// </summary>
public static class PrefsCommand
{
    public const string Usage = "usage: prefs get KEY [--type int|float|bool|string]\n" +
                                "       prefs set KEY VALUE [--type int|float|bool|string]\n" +
                                "       prefs delete KEY";

    /// <summary>Runs the command; returns the exit code (0 or 1).</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        // The option may stand anywhere among the words, and a repeated one overrides the earlier.
        // For example, "set --type int KEY 5" leaves rest as set, KEY, 5.
        var rest = new List<string>();
        string type = "string";
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == "--type")
            {
                if (i + 1 >= args.Count) return Fail(error, "--type needs a value: int, float, bool or string.");
                // The increment consumes the type's name, so it is not also collected as a
                // positional word.
                type = args[++i];
                if (type is not ("int" or "float" or "bool" or "string"))
                    return Fail(error, $"Unknown type '{type}': use int, float, bool or string.");
            }
            else rest.Add(args[i]);
        }
        // Also reached when only "--type int" was given; without this test, rest[0] below would
        // throw.
        if (rest.Count == 0) return Fail(error, Usage);
        try
        {
            switch (rest[0])
            {
                case "get" when rest.Count == 2:
                    if (!BF_PrefsStore.HasKey(rest[1])) return Fail(error, $"No entry for '{rest[1]}'.");
                    output.WriteLine(Read(rest[1], type));
                    return 0;
                case "set" when rest.Count == 3:
                    // Write gives null on success, so NotSaved is asked only once a value has been
                    // set; a parse error is reported first.
                    var problem = Write(rest[1], rest[2], type) ?? NotSaved();
                    if (problem != null) return Fail(error, problem);
                    // Echoes the value read back from the store, not the typed text: "007" as an
                    // int shows as 7.
                    output.WriteLine($"{rest[1]} = {Read(rest[1], type)}");
                    return 0;
                case "delete" when rest.Count == 2:
                    if (!BF_PrefsStore.HasKey(rest[1])) return Fail(error, $"No entry for '{rest[1]}'.");
                    BF_PrefsStore.DeleteKey(rest[1]);
                    if (NotSaved() is { } notSaved) return Fail(error, notSaved);
                    output.WriteLine($"deleted {rest[1]}");
                    return 0;
                // A known action with the wrong number of words fails its guard and lands here
                // too.
                default:
                    return Fail(error, Usage);
            }
        }
        catch (Pylo.Platform.Storage.PreferenceStoreException e)
        {
            return Fail(error, $"{e.Message}; PYLO_DATA_DIR sets the folder to use");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            return Fail(error, "The preference store could not be used: " + e.Message);
        }
    }

    /// <summary>A write that reached only memory is a failure here: the command's one job is the file.</summary>
    static string? NotSaved()
    {
        _ = BF_PrefsStore.Backend.NotSavingReason; // waits for the store to have opened
        return BF_PrefsStore.NotSaving is { } m ? $"Not saved: {m}; PYLO_DATA_DIR sets the folder to use" : null;
    }

    static string Read(string key, string type) => type switch
    {
        "int" => BF_PrefsStore.GetInt(key).ToString(CultureInfo.InvariantCulture),
        "float" => BF_PrefsStore.GetFloat(key).ToString("G7", CultureInfo.CurrentCulture),
        "bool" => BF_PrefsStore.GetBool(key) ? "True" : "False",
        _ => BF_PrefsStore.GetString(key),
    };

    /// <summary>
    /// Returns null once the value is set, else the message to show. Parsing comes before the
    /// setter, so rejected text leaves the entry as it was.
    /// </summary>
    static string? Write(string key, string value, string type)
    {
        switch (type)
        {
            case "int":
                if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i))
                    return $"'{value}' is not an integer.";
                BF_PrefsStore.SetInt(key, i);
                return null;
            case "float":
                if (!float.TryParse(value, NumberStyles.Float, CultureInfo.CurrentCulture, out var f))
                    return $"'{value}' is not a number.";
                BF_PrefsStore.SetFloat(key, f);
                return null;
            case "bool":
                // Case and surrounding spaces are ignored, but "1" and "yes" are refused.
                if (!bool.TryParse(value.Trim(), out var b)) return $"'{value}' is not True or False.";
                BF_PrefsStore.SetBool(key, b);
                return null;
            default:
                BF_PrefsStore.SetString(key, value);
                return null;
        }
    }

    static int Fail(TextWriter error, string message)
    {
        error.WriteLine(message);
        return 1;
    }
}
