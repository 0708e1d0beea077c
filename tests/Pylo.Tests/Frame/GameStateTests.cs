/*
 * Uses reflection to find the static fields of the game assembly that can change, and holds them
 * against two hand-kept lists, Reset and Kept. One test fails when a found field is in neither
 * list, or when a Reset entry no longer matches a field. Another spoils each Reset field with
 * Dirty and checks that GameState.ResetAll undoes it. The names in both lists must therefore be
 * spelled exactly as MutableStatics builds them: the type's full name, a dot, then the field or
 * property name.
 */
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Pylo.Tests.Frame;

/// <summary>
/// Every process-wide field of the game is either put back by <see cref="GameState.ResetAll"/> or
/// kept on purpose: a new static field fails here until someone decides which.
/// </summary>
[Collection("Game")]
public class GameStateTests : GameTest
{
    /// <summary>
    /// Adding a name here is a promise that GameState.ResetAll restores the field, because the
    /// second test dirties and checks each entry. An auto-property goes in under its property name,
    /// not its backing field's.
    /// </summary>
    static readonly string[] Reset =
    {
        "BF.BF_App.ViewFpsOverride",
        "BF.BF_Time.Now", "BF.BF_Time.mSaveTime", "BF.BF_Time.nowDateTime",
        "BF.BF_Vibration.isActiveVibration",
        "BF.BF_Motion.isReduced",
        "BF.DeviceUniqueIdentifier.ReadMacAddress",
        "CorvelGames.Analytics.Analytics.BaseUrl", "CorvelGames.Analytics.Analytics.Enabled", "CorvelGames.Analytics.Analytics.InFlight",
        "CorvelGames.PromotionSettings.ServerUrl",
        "Pylo.DeveloperTools.Enabled", "Pylo.DeveloperTools.ScriptedInput",
        "Pylo.MatchLaunch.AutoPlay", "Pylo.MatchLaunch.Human", "Pylo.MatchLaunch.Mode", "Pylo.MatchLaunch.Requested",
        "Pylo.MatchLaunch.Seed", "Pylo.MatchLaunch.TemplateId",
        "Pylo.SkillzGameController._storedMatchInfo",
        "Pylo.Utils.Brightness", "Pylo.Utils.BrightnessMinMax", "Pylo.Utils.ColorList", "Pylo.Utils.CurrentState",
        "Pylo.Utils.Hue", "Pylo.Utils.Increase", "Pylo.Utils.Random", "Pylo.Utils.Saturation", "Pylo.Utils.SaturationMinMax",
    };

    /// <summary>
    /// Each key is an exact name, or a type name ending in ".*" that covers all its static fields;
    /// the value is the reason for keeping it. The values are for the reader, as the tests look
    /// only at the keys.
    /// </summary>
    static readonly Dictionary<string, string> Kept = new()
    {
        ["BF.BF_PrefsStore.*"] = "set by BF_PrefsStore.Configure, which every host (and GameTest) calls with its own backend",
        ["Pylo.Blueprints.HudFonts._bold"] = "a cache of the system's bold face, the same in every run",
        ["Pylo.Blueprints.SoundRig._background"] = "a cache of the rendered sounds, the same in every run",
        ["Pylo.Blueprints.SoundRig.SilentHeadless"] = "a setting of the headless start-up, chosen per process",
        ["Pylo.CommandModel.*"] = "the command line's model, built once at start and only read after",
        ["Pylo.CommandModel+Parser.*"] = "the command line's parser, built once at its first use and only read after",
    };

    /// <summary>Static fields that can change after start-up: not constant, not read-only (unless a mutable collection).</summary>
    static IEnumerable<(string Name, FieldInfo Field)> MutableStatics() =>
        from t in typeof(BF_App).Assembly.GetTypes()
        where !t.Name.StartsWith('<') && !t.IsGenericTypeDefinition && !t.IsDefined(typeof(CompilerGeneratedAttribute))
        from f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
        where !f.IsLiteral && (!f.IsInitOnly || IsMutableCollection(f.FieldType))
        select ($"{t.FullName}.{PropertyName(f)}", f);

    /// <summary>
    /// Asked only about readonly fields, whose contents may still change though the reference
    /// cannot. Strings, arrays and fields typed as an interface do not count, so a readonly field
    /// of those types needs no entry in either list.
    /// </summary>
    static bool IsMutableCollection(Type t) =>
        !t.IsArray && !t.IsInterface && t != typeof(string) && typeof(IEnumerable).IsAssignableFrom(t);

    /// <summary>
    /// The compiler names the field behind an auto-property "&lt;Seed&gt;k__BackingField"; the
    /// slice from 1 up to the "&gt;" at index 6 - 1 = 5 gives "Seed". Other names pass through
    /// unchanged.
    /// </summary>
    static string PropertyName(FieldInfo f) =>
        f.Name.StartsWith('<') && f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal) ? f.Name[1..f.Name.IndexOf('>')] : f.Name;

    /// <summary>
    /// Only the star is cut from a wildcard, so the dot stays in the prefix. "Pylo.CommandModel.*"
    /// thus matches "Pylo.CommandModel." plus a field, but not "Pylo.CommandModel+Parser.", which
    /// is why the nested type has its own entry.
    /// </summary>
    static bool IsKept(string name) =>
        Kept.ContainsKey(name) || Kept.Keys.Any(k => k.EndsWith(".*", StringComparison.Ordinal) && name.StartsWith(k[..^1], StringComparison.Ordinal));

    [Fact]
    public void Every_static_mutable_field_of_the_game_is_reset_or_kept_on_purpose()
    {
        var found = MutableStatics().Select(s => s.Name).ToList();
        // Filtering down to the offenders and comparing with an empty array makes a failure show
        // the names that need a decision.
        Assert.Equal(Array.Empty<string>(), found.Where(n => !Reset.Contains(n) && !IsKept(n)).ToArray());
        Assert.Equal(Array.Empty<string>(), Reset.Where(n => !found.Contains(n)).ToArray()); // a field that went away leaves the list too
    }

    [Fact]
    public void ResetAll_puts_every_reset_field_back_as_a_new_process_has_it()
    {
        foreach (var (name, f) in MutableStatics().Where(s => Reset.Contains(s.Name)))
        {
            // The first reset sets the baseline, so values left by earlier tests or earlier turns
            // of this loop do not pass for fresh ones. The order matters: reset, read, dirty,
            // reset, read again.
            GameState.ResetAll();
            object? fresh = f.GetValue(null);
            object dirty = Dirty(f, fresh);
            GameState.ResetAll();
            object? now = f.GetValue(null);
            // The check depends on what can be compared. A readonly collection is the same object
            // before and after, so it must be empty; a plain value must equal its baseline;
            // another object may be built anew by each reset, so it is enough that the dirty one
            // is gone.
            if (f.IsInitOnly) Assert.True(((ICollection)now!).Count == 0, $"{name} still holds items");
            else if (IsPlainValue(f.FieldType)) Assert.True(Equals(fresh, now), $"{name}: {now} after the reset, {fresh} in a new process");
            else Assert.False(ReferenceEquals(now, dirty) || Equals(now, dirty), $"{name} kept its value across the reset");
        }
    }

    /// <summary>
    /// The "is var u" pattern matches whatever the type is and only names the unwrapped type, so a
    /// nullable int or enum counts as plain too.
    /// </summary>
    static bool IsPlainValue(Type t) =>
        (Nullable.GetUnderlyingType(t) ?? t) is var u && (u.IsPrimitive || u.IsEnum || u == typeof(string) || u == typeof(Vector2));

    /// <summary>Gives the field a value a new process would not have, and returns it.</summary>
    static object Dirty(FieldInfo f, object? fresh)
    {
        var t = f.FieldType;
        // A readonly field cannot be given a new object, so an item is added to the collection it
        // already holds. That changes the caller's fresh value as well, since both are one object.
        // The type needs an Add that takes one argument of its first generic type.
        if (f.IsInitOnly)
        {
            var item = t.GetGenericArguments()[0];
            // Skips the constructor, so an item class needs no parameterless one; the item is only
            // counted, not used.
            object? element = item.IsValueType ? Activator.CreateInstance(item) : RuntimeHelpers.GetUninitializedObject(item);
            t.GetMethod("Add")!.Invoke(fresh, new[] { element });
            return fresh!;
        }
        var u = Nullable.GetUnderlyingType(t) ?? t;
        // Each arm must return something different from fresh, or the test would prove nothing. A
        // nullable field that is null starts from the type's default, so an int? goes from null to
        // 1 and a bool? from null to true. An enum takes its first value that differs from fresh.
        // Types without an arm of their own get a blank instance made without running a
        // constructor.
        object dirty = u switch
        {
            _ when u == typeof(bool) => !(bool)(fresh ?? false),
            _ when u == typeof(int) => (int)(fresh ?? 0) + 1,
            _ when u == typeof(long) => (long)(fresh ?? 0L) + 1,
            _ when u == typeof(float) => (float)(fresh ?? 0f) + 1,
            _ when u == typeof(string) => "dirty",
            _ when u == typeof(Vector2) => (Vector2)(fresh ?? Vector2.Zero) + Vector2.One,
            _ when u == typeof(DateTime) => DateTime.MinValue,
            _ when u.IsEnum => Enum.GetValues(u).Cast<object>().First(v => !v.Equals(fresh)),
            _ when u == typeof(Func<string>) => (Func<string>)(() => "dirty"),
            _ when u == typeof(Func<DateTime>) => (Func<DateTime>)(() => DateTime.MinValue),
            _ when u == typeof(System.Random) => new System.Random(1),
            _ when u.IsGenericType && u.GetGenericTypeDefinition() == typeof(List<>) => Activator.CreateInstance(u)!,
            _ => RuntimeHelpers.GetUninitializedObject(u),
        };
        f.SetValue(null, dirty);
        return dirty;
    }

    /// <summary>A test class of this collection without the attribute fails at its first test.</summary>
    [Fact]
    public void A_game_test_outside_the_serial_collection_fails_loudly()
    {
        // The exception comes out of construction itself, so such a class fails before any test
        // body can touch shared state.
        var e = Assert.Throws<InvalidOperationException>(() => new Unserialised());
        Assert.Contains("[Collection(\"Game\")]", e.Message);
    }

    /// <summary>
    /// Leaves out the collection attribute on purpose and must stay without it, as that is what the
    /// test above relies on.
    /// </summary>
    sealed class Unserialised : GameTest;
}
