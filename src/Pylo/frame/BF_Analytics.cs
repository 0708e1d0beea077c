namespace BF;

/// <summary>The analytics singleton of the frame; it holds nothing of its own (the match reports are <c>CorvelGames.Analytics</c>).</summary>
public class BF_Analytics : BF_SingletonComponent<BF_Analytics>
{
}
