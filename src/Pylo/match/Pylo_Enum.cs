namespace Pylo;

/// <summary>The game's enumerations; sound member names are the sound group names.</summary>
public static class Pylo_Enum
{
    /// <summary>The numeric value is the number of lives of a match.</summary>
    public enum ePlayMode { Life1 = 1, Life2 = 2, Max = 3 }

    public enum eSoundType
    {
        bgm_title = 0, bgm_ingame = 1, button = 2, round = 3, go = 4, gameover = 5, timeover = 6, result = 7,
        cut = 8, fail = 9, BusBgm = 10, BusEffect = 11, BusVoice = 12, MAX = 13,
    }

    public enum eInGameState { Ready = 0, Play = 1, Finish = 2, Wait = 3, Max = 4 }
    public enum eAnalyticsEventType { Tournament = 0, Play = 1 }
    public enum eAnalyticsParamType { Score = 0, PlayTime = 1, Die = 2 }
}
