/*
 * Picks a database from the arguments, creates the table there, then serves two PUT routes until
 * shutdown. The choice leaves behind open and schema, so the later code needs only the
 * provider-neutral DbConnection types. The schema runs before the server starts, so no request can
 * arrive ahead of the table. Both routes go through Report, which inserts one row and then
 * answers.
 */
using System.Data.Common;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Npgsql;

// dotnet Pylo.BareServer.dll --urls URL (--db FILE | --postgres CONNECTION): PUT /api/skillz/match/{begin,end}
// stores the body in the server's reports table, one pooled connection a request, as a plain minimal API would.
string url = "http://127.0.0.1:0", db = "", pg = "";
// Arguments are read in pairs, so a last name without a value is passed over, as is a pair with an
// unknown name.
for (int i = 0; i + 1 < args.Length; i += 2)
    switch (args[i])
    {
        case "--urls": url = args[i + 1]; break;
        case "--db": db = args[i + 1]; break;
        case "--postgres": pg = args[i + 1]; break;
    }

Func<DbConnection> open;
string schema;
if (pg.Length > 0)
{
    var source = NpgsqlDataSource.Create(pg);
    open = source.CreateConnection;
    schema = """
        CREATE TABLE IF NOT EXISTS reports (id BIGSERIAL PRIMARY KEY, kind TEXT NOT NULL, received_at TEXT NOT NULL, bid TEXT NOT NULL,
            pfm TEXT NOT NULL, ver TEXT NOT NULL, env TEXT NOT NULL, content_type TEXT NOT NULL, body TEXT NOT NULL,
            match_id TEXT NOT NULL, score INTEGER NULL, play_time INTEGER NULL);
        CREATE INDEX IF NOT EXISTS reports_received_at ON reports (received_at);
        """;
}
else
{
    var cs = new SqliteConnectionStringBuilder { DataSource = db, Mode = SqliteOpenMode.ReadWriteCreate, DefaultTimeout = 30, Pooling = true }.ToString();
    open = () => new SqliteConnection(cs);
    // WAL mode is kept in the database file, so setting it once here holds for later connections
    // too.
    schema = """
        PRAGMA journal_mode = WAL;
        CREATE TABLE IF NOT EXISTS reports (id INTEGER PRIMARY KEY AUTOINCREMENT, kind TEXT NOT NULL, received_at TEXT NOT NULL, bid TEXT NOT NULL,
            pfm TEXT NOT NULL, ver TEXT NOT NULL, env TEXT NOT NULL, content_type TEXT NOT NULL, body TEXT NOT NULL,
            match_id TEXT NOT NULL, score INTEGER NULL, play_time INTEGER NULL);
        CREATE INDEX IF NOT EXISTS reports_received_at ON reports (received_at);
        """;
}
await using (var c = open())
{
    await c.OpenAsync();
    await using var cmd = c.CreateCommand();
    cmd.CommandText = schema;
    await cmd.ExecuteNonQueryAsync();
}

var builder = WebApplication.CreateSlimBuilder(args);
builder.Logging.ClearProviders();
builder.WebHost.UseUrls(url);
var app = builder.Build();

async Task Report(HttpContext context, string kind)
{
    using var buffer = new MemoryStream();
    await context.Request.Body.CopyToAsync(buffer);
    var body = buffer.ToArray();
    using var json = JsonDocument.Parse(body);
    var root = json.RootElement;
    // An absent property becomes null and then a NULL column; a present one must be a 32-bit
    // integer, or GetInt32 throws and no row is written.
    int? score = root.TryGetProperty("score", out var s) ? s.GetInt32() : null;
    int? playTime = root.TryGetProperty("playTime", out var t) ? t.GetInt32() : null;
    var h = context.Request.Headers;
    await using var c = open();
    await c.OpenAsync();
    await using var cmd = c.CreateCommand();
    cmd.CommandText = """
        INSERT INTO reports (kind, received_at, bid, pfm, ver, env, content_type, body, match_id, score, play_time)
        VALUES (@kind, @at, @bid, @pfm, @ver, @env, @ctype, @body, @match, @score, @time)
        """;
    void Add(string name, object? value)
    {
        var p = cmd.CreateParameter();
        p.ParameterName = name;
        p.Value = value ?? DBNull.Value;
        cmd.Parameters.Add(p);
    }
    // A missing header reads as an empty string, which the NOT NULL columns accept. The times are
    // UTC in one fixed-width format, so their text order is their time order.
    Add("@kind", kind); Add("@at", DateTimeOffset.UtcNow.ToString("O")); Add("@bid", h["cp-bid"].ToString());
    Add("@pfm", h["cp-pfm"].ToString()); Add("@ver", h["cp-ver"].ToString()); Add("@env", h["cp-env"].ToString());
    Add("@ctype", context.Request.ContentType ?? ""); Add("@body", Encoding.UTF8.GetString(body));
    // matchID is required: without it GetProperty throws before the insert runs. The number 42 is
    // stored as the text "42".
    Add("@match", root.GetProperty("matchID").GetInt64().ToString(System.Globalization.CultureInfo.InvariantCulture));
    Add("@score", score); Add("@time", playTime);
    await cmd.ExecuteNonQueryAsync();
    context.Response.ContentType = "application/json; charset=utf-8";
    await context.Response.WriteAsync("""{"data":"ok","error":""}""");
}

app.MapPut("/api/skillz/match/begin", (HttpContext c) => Report(c, "begin"));
app.MapPut("/api/skillz/match/end", (HttpContext c) => Report(c, "end"));
// StartAsync returns once the port is bound. With port 0 the system picks one, and app.Urls then
// holds the real number to print.
await app.StartAsync();
Console.WriteLine("listening " + app.Urls.First());
await app.WaitForShutdownAsync();
