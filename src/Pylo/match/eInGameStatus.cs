namespace Pylo;

/// <summary>The status of a match, in the order a match passes through them.</summary>
public enum eInGameStatus
{
    Tutorial = 0,
    Ready = 1,
    Start = 2,
    Play = 3,
    GameOver = 4,
    Result = 5,
}
