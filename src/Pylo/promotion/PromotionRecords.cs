namespace CorvelGames;

/// <summary>Body of the list request: always {"count":2}.</summary>
public class RequestCPList
{
    public int count;
}

/// <summary>Body of the version reply: <c>data</c> is the server's current version of this app.</summary>
public class ResponseVersion
{
    public string? data;
    public string? error;
}

public class ResponseCPList
{
    public CPAppsData? data;
    public string? error;
}

public class CPAppsData
{
    public List<CPAppDescription?>? apps;
}

/// <summary>One promoted app, as the promotion server sends it (keys in this order).</summary>
public class CPAppDescription
{
    public int id;
    public string? name;
    public string? skillzID;
    public string? appleID;
    public string? bundleID;
    public string? iconUrl;
    public int iconChangeCount;
    public string? bannerFileId;
    public string? bannerFile;
    public int bannerChangeCount;
    public string? bannerUrl;
    public string? svI;
    public string? svA;
    public bool useCPI;
    public bool useCPA;
    public int impressionWeight;
    public string? link;
}
