using System.Text.Json;

namespace Pylo.Servers.Wire;

/// <summary>One promoted app on the wire: these 17 keys, in this order.</summary>
public sealed class CPAppDescription
{
    public int id;
    public string name = "";
    public string skillzID = "";
    public string appleID = "";
    public string bundleID = "";
    public string iconUrl = "";
    public int iconChangeCount;
    public string bannerFileId = "";
    public string bannerFile = "";
    public int bannerChangeCount;
    public string bannerUrl = "";
    public string svI = "";
    public string svA = "";
    public bool useCPI;
    public bool useCPA;
    public int impressionWeight;
    public string link = "";
}

public sealed class CPAppsData { public List<CPAppDescription> apps = []; }

public sealed class ResponseCPList { public CPAppsData? data; public string error = ""; }

/// <summary>The answer of every call that answers a text: {"data":…,"error":…}.</summary>
public sealed class TextAnswer
{
    public string data = "";
    public string error = "";
}
