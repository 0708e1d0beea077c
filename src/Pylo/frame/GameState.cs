using System.Reflection;

namespace BF;

/// <summary>
/// The game's process-wide state, forgotten at once so a new run starts as a new process would
/// (tests and benchmarks that play several runs in one process).
/// </summary>
internal static class GameState
{
    public static void ResetAll()
    {
        foreach (var t in typeof(BF_App).Assembly.GetTypes())
        {
            if (t.IsAbstract || t.ContainsGenericParameters) continue;
            for (var b = t.BaseType; b != null; b = b.BaseType)
            {
                if (!b.IsGenericType) continue;
                var def = b.GetGenericTypeDefinition();
                if (def != typeof(BF_Singleton<>) && def != typeof(BF_SingletonComponent<>)) continue;
                b.GetMethod("ResetForTests", BindingFlags.Static | BindingFlags.NonPublic)!.Invoke(null, null);
                break;
            }
        }
        BF_App.ViewFpsOverride = false;
        DeveloperTools.Enabled = false;
        DeveloperTools.ScriptedInput = false;
        BF_Vibration.ResetForTests();
        BF_Motion.ResetForTests();
        BF_Time.ResetForTests();
        DeviceUniqueIdentifier.ResetForTests();
        Pylo.Utils.ResetForTests();
        CorvelGames.PromotionSettings.ServerUrl = CorvelGames.PromotionSettings.DefaultServerUrl;
        MatchLaunch.ResetForTests();
        SkillzGameController.ForgetStoredMatch();
        CorvelGames.Analytics.Analytics.ResetForTests();
    }
}
