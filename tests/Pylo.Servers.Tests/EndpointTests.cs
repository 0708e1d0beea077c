/*
 * Tests the HTTP endpoints against one demo server that xUnit creates once for the class and
 * shares between its tests. The first test runs the whole EndpointTable; the others look closer at
 * what is stored, listed and shown. Stored reports pile up in that server, so tests pick their own
 * match ids or compare counts before and after. That works because xUnit runs the tests of one
 * class one after another.
 */
using System.Net;
using System.Text.Json;

namespace Pylo.Servers.Tests;

public sealed class EndpointTests(DemoServer demo) : IClassFixture<DemoServer>
{
    [Fact]
    public async Task Every_endpoint_answers_its_good_and_bad_requests()
    {
        // Joining the failures into the assert message shows all broken cases at once, not just a
        // count.
        var failures = await EndpointTable.RunAsync(demo.Url);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public async Task A_report_is_stored_as_it_came_with_its_headers()
    {
        // 9001 is used by no other test here, so Single below finds exactly this report among
        // those the shared server already holds.
        var body = Calls.End.Replace("\"matchID\":42", "\"matchID\":9001");
        var (status, _, _) = await Calls.Send("PUT", demo.Url + "/api/skillz/match/end", body, Calls.GameHeaders().With("cp-env", "p"));
        Assert.Equal(HttpStatusCode.OK, status);
        var stored = (await demo.Server.ReportsAsync()).Single(r => r.MatchId == "9001");
        // The body is compared as text, so a server that parsed the JSON and wrote it out again
        // with other spacing or number forms would fail.
        Assert.Equal(("end", body, "com.corvelgames.pylo", "2", "1.0.0", "p"), (stored.Kind, stored.Body, stored.Bid, stored.Pfm, stored.Ver, stored.Env));
        Assert.Equal((125160, 180), (stored.Score, stored.PlayTime));
        Assert.Contains(demo.Server.RequestsTo("/api/skillz/match/end"), r => r.Headers["cp-env"] == "p" && r.Body == body);
    }

    [Fact]
    public async Task A_refused_report_is_not_stored()
    {
        // Counts before and after rather than expecting zero, since other tests may have stored
        // reports already. One request breaks the body, the other the headers.
        var before = (await demo.Server.ReportsAsync()).Count;
        await Calls.Send("PUT", demo.Url + "/api/skillz/match/begin", Calls.Begin.Replace("\"matchID\":42", "\"matchID\":-3"));
        await Calls.Send("PUT", demo.Url + "/api/skillz/match/begin", Calls.Begin, Calls.GameHeaders().Without("cp-ver"));
        Assert.Equal(before, (await demo.Server.ReportsAsync()).Count);
    }

    [Fact]
    public async Task The_list_holds_every_active_app_but_the_caller_with_the_seventeen_keys_in_order()
    {
        // The count of 2 does not cap the list: three apps come back.
        var (_, body, _) = await Calls.Send("PUT", demo.Url + "/api/app/cplist", """{"count":2}""");
        using var doc = JsonDocument.Parse(body);
        var apps = doc.RootElement.GetProperty("data").GetProperty("apps").EnumerateArray().ToList();
        Assert.Equal(["Hexa Drift", "Orbit Garden", "Tiny Lantern"], apps.Select(a => a.GetProperty("name").GetString()));
        string[] keys = ["id", "name", "skillzID", "appleID", "bundleID", "iconUrl", "iconChangeCount", "bannerFileId", "bannerFile",
            "bannerChangeCount", "bannerUrl", "svI", "svA", "useCPI", "useCPA", "impressionWeight", "link"];
        // Assert.Equal on sequences compares order too, so moving a key fails the test as surely
        // as dropping one.
        Assert.All(apps, a => Assert.Equal(keys, a.EnumerateObject().Select(p => p.Name)));
        Assert.Equal(demo.Url + "/icons/hexadrift.jpg", apps[0].GetProperty("iconUrl").GetString());
        Assert.Equal("", doc.RootElement.GetProperty("error").GetString());

        // Another app asking sees this one and not itself.
        var (_, other, _) = await Calls.Send("PUT", demo.Url + "/api/app/cplist", """{"count":2}""", Calls.GameHeaders("com.corvelgames.orbitgarden"));
        var names = JsonDocument.Parse(other).RootElement.GetProperty("data").GetProperty("apps").EnumerateArray().Select(a => a.GetProperty("name").GetString());
        // Pylo comes first, so the order is not alphabetical by name; the other two keep their
        // places from the first list.
        Assert.Equal(["Pylo", "Hexa Drift", "Tiny Lantern"], names);
    }

    [Fact]
    public async Task The_version_check_answers_the_stored_version()
    {
        var (status, body, _) = await Calls.Send("GET", demo.Url + "/api/app/versioncheck");
        Assert.Equal(HttpStatusCode.OK, status);
        // With $$ a value needs double braces, which leaves the single braces as literal JSON.
        Assert.Equal($$"""{"data":"{{DemoSeed.GameVersion}}","error":""}""", body);
    }

    [Fact]
    public async Task The_demo_icons_are_a_512_jpeg_and_256_pngs()
    {
        foreach (var (name, size) in new[] { ("hexadrift.jpg", 512), ("orbitgarden.png", 256), ("tinylantern.png", 256) })
        {
            var bytes = await Calls.Http.GetByteArrayAsync(demo.Url + "/icons/" + name);
            // Reads the dimensions from the image's own header, so a file with the right name but
            // the wrong size fails.
            var info = StbImageSharp.ImageInfo.FromStream(new MemoryStream(bytes))!.Value;
            Assert.Equal((size, size), (info.Width, info.Height));
        }
    }

    /// <summary>
    /// The escapes hide a slash (%2F), dots (%2e), a backslash (%5C), a NUL (%00), a space (%20)
    /// and a question mark (%3F). The plain servers.db has no escape at all and checks that a name
    /// alone does not fetch a database.
    /// </summary>
    [Theory]
    [InlineData("/icons/..%2F..%2Fetc%2Fpasswd")]
    [InlineData("/icons/%2e%2e")]
    [InlineData("/icons/..%5C..%5Cservers.db")]
    [InlineData("/icons/a%00b.png")]
    [InlineData("/icons/%2Ftmp%2Fx")]
    [InlineData("/icons/servers.db")]
    [InlineData("/icons/icon%20name.png")]
    [InlineData("/icons/orbitgarden.png%3F")]
    public async Task Icon_names_that_try_to_leave_get_no_file(string path)
    {
        var (status, body, type) = await Calls.Send("GET", demo.Url + path);
        // Refused, or (where the client itself folds "/icons/.." to "/") the page: never bytes of a file.
        Assert.True(status is HttpStatusCode.BadRequest or HttpStatusCode.NotFound || type == "text/html", $"{path}: {status} {type}");
        // "root:" would show up from a passwd file, and "SQLite format" opens every SQLite
        // database file.
        Assert.DoesNotContain("root:", body);
        Assert.DoesNotContain("SQLite format", body);
    }

    [Fact]
    public async Task An_icon_name_of_101_characters_is_refused()
    {
        // 101 plain letters, so only the length can be the reason; an acceptable name with no icon
        // behind it would give 404 instead of 400.
        var (status, _, _) = await Calls.Send("GET", demo.Url + "/icons/" + new string('a', 101));
        Assert.Equal(HttpStatusCode.BadRequest, status);
    }

    [Fact]
    public async Task The_page_and_the_summary_show_reports_with_their_texts_encoded()
    {
        // The begin request is valid JSON and is accepted; the markup is harmless until the page
        // prints it, which is where the encoding is tested.
        var hostile = Calls.Begin.Replace("\"Ada\"", "\"<script>alert(1)</script>\"").Replace("\"matchID\":42", "\"matchID\":777");
        await Calls.Send("PUT", demo.Url + "/api/skillz/match/begin", hostile);
        var (_, page, _) = await Calls.Send("GET", demo.Url + "/");
        // Searches the whole page, so giving the page a plain <script> tag of its own would fail
        // this line too.
        Assert.DoesNotContain("<script>", page);
        Assert.Contains("&lt;script&gt;alert(1)&lt;/script&gt;", page);
        Assert.Contains("Hexa Drift", page);

        var (_, summary, _) = await Calls.Send("GET", demo.Url + "/api/stats/summary");
        var root = JsonDocument.Parse(summary).RootElement;
        // At least 1, not exactly 1, because other tests of the class may have sent begins to the
        // same server.
        Assert.True(root.GetProperty("begins").GetInt64() >= 1);
        var last = root.GetProperty("last").EnumerateArray().Last();
        // The newest report stands at the end of "last", and its body is nested JSON rather than a
        // quoted string, so matchID can be read as a number.
        Assert.Equal(777UL, last.GetProperty("body").GetProperty("matchID").GetUInt64());
    }
}
