namespace CorvelGames.Analytics;

// The report bodies: written and read as JSON objects whose keys are the field names in declaration order.

public class Player
{
    public ulong skillzID;
    public string country = "";
    public string displayName = "";
}

public class Tournament
{
    public string type = "";
    public bool isCash;
    public int entryPoint;
    public float entryCash;
}

public class MatchBeginRequestBody
{
    public ulong matchID;
    public Player player = new();
    public Tournament tournament = new();
}

public class MatchEndRequestBody
{
    public ulong matchID;
    public Player player = new();
    public Tournament tournament = new();
    public int score;
    public int playTime;
}

public class MatchBeginResponseBody
{
    public string data = "";
    public string error = "";
}

public class MatchEndResponseBody
{
    public string data = "";
    public string error = "";
}
