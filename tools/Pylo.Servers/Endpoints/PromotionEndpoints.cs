/*
 * Tells a game its current version, lists the other active apps for it to promote, and serves
 * their icons. Both game endpoints identify the caller by its cp- headers and answer in the JSON
 * data/error shape, with 400 for a malformed request. The list hands out icon addresses that lead
 * back to the icon route here, so the path built in Describe and the one mapped in Map must stay
 * the same.
 */
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Pylo.Servers.Store;
using Pylo.Servers.Wire;

namespace Pylo.Servers.Endpoints;

/// <summary>The promotion server: the version check, the list of promoted apps and their icons.</summary>
static partial class PromotionEndpoints
{
    /// <summary>Icon names: a key into the icons table, never a file-system path.</summary>
    [GeneratedRegex("^[A-Za-z0-9._-]{1,100}$")] public static partial Regex IconName();

    public static void Map(WebApplication app, ServerStore store, PublicAddress address)
    {
        app.MapGet("/api/app/versioncheck", Answers.Handler(c => VersionCheck(c, store)))
            .Describe("The calling app's current version (by its cp-bid header)", body: false);
        app.MapPut("/api/app/cplist", Answers.Handler(c => List(c, store, address)))
            .Describe("Every active promoted app but the caller", answer: typeof(ResponseCPList));
        app.MapGet("/icons/{name}", (HttpContext c, string name) => Icon(store, name))
            .WithSummary("A promoted app's icon (PNG or JPEG)").Produces(200, contentType: "image/png", additionalContentTypes: ["image/jpeg"])
            .Produces<TextAnswer>(400).Produces<TextAnswer>(404);
    }

    /// <summary>
    /// An inactive app gets the same 404 as an unknown one, so deactivating an app also ends its
    /// version check.
    /// </summary>
    static async Task<IResult> VersionCheck(HttpContext context, ServerStore store)
    {
        var headers = CpHeaders.Read(context.Request, needsJsonBody: false, out var error);
        if (headers == null) return Answers.Error(400, error);
        var app = await store.FindAppAsync(headers.Bid);
        if (app == null || !app.Active) return Answers.Error(404, "unknown app");
        return Answers.Ok(app.Version);
    }

    static async Task<IResult> List(HttpContext context, ServerStore store, PublicAddress address)
    {
        // The body is read before the headers are judged: reading also attaches it to the request,
        // so a call refused for its headers still has its body in the request log.
        var (body, tooLarge) = await Answers.ReadBodyAsync(context.Request);
        if (tooLarge != null) return tooLarge;
        var headers = CpHeaders.Read(context.Request, needsJsonBody: true, out var error);
        if (headers == null) return Answers.Error(400, error);
        // The body is not null here, because ReadBodyAsync returns either a body or an error and
        // the error has already been answered.
        if (ReportValidator.CheckListRequest(body!) is { } bad) return Answers.Error(400, bad);
        // Every active app but the caller: the client picks its slots from the whole list.
        var apps = await store.ActiveAppsAsync(headers.Bid);
        var data = new CPAppsData { apps = apps.Select(a => Describe(a, context.Request, address)).ToList() };
        return Answers.Json(new ResponseCPList { data = data, error = "" });
    }

    /// <summary>
    /// The client gets absolute addresses, built from the address this request is served under.
    /// "orbitgarden.png" becomes that address plus "/icons/orbitgarden.png"; an empty icon name
    /// stays an empty iconUrl, so no address is made up for a missing icon.
    /// </summary>
    static CPAppDescription Describe(AppRow a, HttpRequest request, PublicAddress address) => new()
    {
        id = a.Id,
        name = a.Name,
        skillzID = a.SkillzId,
        appleID = a.AppleId,
        bundleID = a.BundleId,
        iconUrl = a.IconName.Length == 0 ? "" : address.For(request) + "/icons/" + Uri.EscapeDataString(a.IconName),
        iconChangeCount = a.IconChangeCount,
        bannerFileId = a.BannerFileId,
        bannerFile = a.BannerFile,
        bannerChangeCount = a.BannerChangeCount,
        bannerUrl = a.BannerUrl,
        svI = a.SvI,
        svA = a.SvA,
        useCPI = a.UseCpi,
        useCPA = a.UseCpa,
        impressionWeight = a.ImpressionWeight,
        link = address.Absolute(request, a.Link),
    };

    static async Task<IResult> Icon(ServerStore store, string name)
    {
        // The pattern allows dots, so "." and ".." would match it and have to be refused by name.
        if (!IconName().IsMatch(name) || name is "." or "..") return Answers.Error(400, "not an icon name");
        var icon = await store.GetIconAsync(name);
        if (icon == null) return Answers.Error(404, "no such icon");
        return Results.Bytes(icon.Value.bytes, icon.Value.contentType);
    }
}
