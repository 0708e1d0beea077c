/*
 * Scans the engine's and the tournament platform's assemblies by reflection for static fields that
 * can still change, and compares them with a hand-kept list of accepted ones. MutableStatics
 * yields names as "Namespace.Type.Field", IsMutable and PropertyName decide what counts and how it
 * is spelled, and IsKept matches a name against the list. The one test checks both directions: a
 * field that is found but not listed fails, and so does an exact entry whose field is no longer
 * found.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Pylo.Platform.Hosting;
using Pylo.Platform.Tournament;

namespace Pylo.Platform.Tests.Hosting;

/// <summary>
/// The engine's state belongs to its host: a static field of the engine (or of the tournament
/// stand-in) outlives every host and is seen by the next, so each one is here with the reason it
/// may be process-wide. A new static field fails here until someone decides whether it is one.
/// </summary>
public class EngineStaticsTests
{
    /// <summary>
    /// A key is either the exact name that MutableStatics builds or a type's name followed by ".*",
    /// which accepts whatever mutable statics that type has now or gains later. Prefer exact keys:
    /// those fail when their field goes away, while ".*" keys are left out of that check. The value
    /// is the reason, written for the reader, and the test does not look at it. Entries are set
    /// through the indexer, so a repeated key replaces the earlier reason without an error.
    /// </summary>
    static readonly Dictionary<string, string> Kept = new()
    {
        ["Pylo.Platform.Log.*"] = "the process's log switch and listeners, as the console is the process's",
        ["Pylo.Platform.RaylibLog._installed"] = "the native library's log callback, which is the process's",
        ["Pylo.Platform.ImGuiUi.CimguiLoader.*"] = "the native library, loaded once per process",
        ["Pylo.Platform.Audio.RaylibAudioDevice._openCount"] = "the native audio device is one per process: this counts the hosts using it",
        ["Pylo.Platform.Hosting.EngineHost._lastMade"] = "the ambient host itself, cleared when that host goes",
        ["Pylo.Platform.Hosting.SoftwareRaster._chosen"] = "the process's environment, set once before its first window opens",
        ["Pylo.Platform.Hosting.SoftwareRaster.KnownScreen"] = "the X screen's size as the process's start saw it",
        ["Pylo.Platform.Hosting.Application.*"] = "the process's folders and frame rate, set once at start-up from its settings",
        ["Pylo.Platform.Storage.Preferences.*"] = "the process's preference file, opened once and saved at exit (one file per data folder)",
        ["Pylo.Platform.Resources.ResourceStore.*"] = "the built-in resources and what is made of them, registered by path, the same for every host",
        ["Pylo.Platform.Objects.Scenes.Builders"] = "the scenes' builders, registered by name like the resources",
        ["Pylo.Platform.Objects.CloneContext.FieldCache"] = "a reflection cache of types",
        ["Pylo.Platform.Objects.HookMask.Cache"] = "a reflection cache of types",
        ["Pylo.Platform.Timing.InvokeQueue.Methods"] = "a reflection cache of types",
        ["Pylo.Platform.Rendering.Texture.Window"] = "counts the process's windows: a texture's GPU copy belongs to the one it was made in",
        ["Pylo.Platform.Rendering.FlatShader.*"] = "the GL's one current shader and the window it was made for: made again in each window, as a texture's GPU copy is",
        ["Pylo.Platform.Rendering.ScreenClear.*"] = "the system GL library's clear function, looked up once per process",
        ["Pylo.Platform.Rendering.ImageCodec.Decoded"] = "listeners of every decode in the process (tests watching which thread decodes), as the log's are",
        ["Pylo.Platform.Ui.Canvas._made"] = "a creation counter: only the order of its values matters",
        ["Pylo.Platform.Ui.FontLibrary._default"] = "the system's font, found once, the same for every host",
        ["Pylo.Platform.Device.DeviceId._cached"] = "the machine's identifier, read once",
        ["Pylo.Platform.Device.DeviceInfo.*"] = "facts of the machine's graphics, read once",
        ["Pylo.Platform.Device.Browser.Opener"] = "how this machine opens an address; a test swaps in a recorder and puts it back",
        ["Pylo.Platform.Web.InternetReachability.Override"] = "a test's stand-in for the network state, put back by that test",
        ["Pylo.Platform.Web.WebRequests._defaultTimeout"] = "a setting of the process",
        ["Pylo.Platform.Tournament.TournamentTemplates.Fields"] = "the templates file's field names, never changed",
        ["Pylo.Platform.Ui.FocusGroup.RingOfHost"] = "keyed by host: each host has its own texture, which goes with it",
        ["Pylo.Platform.Ui.LookKit.RoundedOfHost"] = "keyed by host: each host has its own texture, which goes with it",
        ["Pylo.Platform.Tweens.EaseFunctions.NoOvershoot"] = "the player's reduced-motion setting, one per process like the preference file it is read from",
    };

    /// <summary>
    /// The two types serve only to reach their assemblies, and the scan then covers the types in
    /// them whether public or not, except generic definitions and compiler-generated ones.
    /// </summary>
    static readonly Assembly[] Engine = { typeof(EngineHost).Assembly, typeof(TournamentPlatform).Assembly };

    /// <summary>Static fields that can change after start-up: not constant, not read-only (unless a mutable collection).</summary>
    static IEnumerable<string> MutableStatics() =>
        from a in Engine
        from t in a.GetTypes()
        where !t.Name.StartsWith('<') && !t.IsGenericTypeDefinition && !t.IsDefined(typeof(CompilerGeneratedAttribute))
        from f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
        where !f.IsLiteral && (!f.IsInitOnly || IsMutable(f.FieldType))
        select $"{t.FullName}.{PropertyName(f)}";

    /// <summary>
    /// Decides for read-only fields, whose reference is fixed but whose contents may not be. It
    /// goes by the declared type, not by the object held: a readonly Dictionary or List counts as
    /// mutable, while a readonly array, or a collection declared through an interface, does not.
    /// String is ruled out by name because it is enumerable too, and Random is added by name
    /// because it is not enumerable yet changes with each draw.
    /// </summary>
    static bool IsMutable(Type t) =>
        t != typeof(string) && !t.IsValueType && (typeof(IEnumerable).IsAssignableFrom(t) && !t.IsArray && !t.IsInterface || t == typeof(Random));

    /// <summary>
    /// An auto-property keeps its value in a field such as "&lt;Total&gt;k__BackingField". Cutting
    /// from index 1 up to the '&gt;' gives "Total", so the list can use the name seen in the
    /// source. Other fields keep their names.
    /// </summary>
    static string PropertyName(FieldInfo f) =>
        f.Name.StartsWith('<') && f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal) ? f.Name[1..f.Name.IndexOf('>')] : f.Name;

    /// <summary>
    /// Dropping only the star leaves the final dot in the prefix, so "Pylo.Platform.Log.*" accepts
    /// "Pylo.Platform.Log.X" but not "Pylo.Platform.LogLevel.X".
    /// </summary>
    static bool IsKept(string name) =>
        Kept.ContainsKey(name) || Kept.Keys.Any(k => k.EndsWith(".*", StringComparison.Ordinal) && name.StartsWith(k[..^1], StringComparison.Ordinal));

    [Fact]
    public void Every_static_mutable_field_of_the_engine_is_process_wide_on_purpose()
    {
        // The query is lazy, so the list runs the reflection once for both checks below.
        var found = MutableStatics().ToList();
        var loose = found.Where(n => !IsKept(n)).ToArray();
        // The message names all the unlisted fields together, so one run shows everything that has
        // to be decided.
        Assert.True(loose.Length == 0, "process-wide, and not listed as kept on purpose:\n" + string.Join("\n", loose));
        // A field that went away leaves the list too.
        Assert.Equal(Array.Empty<string>(), Kept.Keys.Where(k => !k.EndsWith(".*", StringComparison.Ordinal) && !found.Contains(k)).ToArray());
    }
}
