namespace Pylo;

/// <summary>Constants of the match rules and the names of the persisted keys.</summary>
public static class Pylo_Constant
{
    /// <summary>Length of a match, seconds.</summary>
    public static readonly float PLAY_TIME = 180f;
    public static readonly int SCORE_FLOOR = 100;
    public static readonly int SCORE_AREA_BONUS = 1;
    public static readonly int MAX_ROUND = 2;
    public static readonly string KEY_BEST_STACK = "KEY_BEST_STACK";
    public static readonly string KEY_TUTORIAL = "KEY_TUTORIAL";
    public static readonly string KEY_SKILLZ_TOTAL_SCORE = "KEY_SKILLZ_TOTAL_SCORE";
    public static readonly string KEY_PLAY_COUNT = "KEY_PLAY_COUNT";
}
