using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Console;

namespace Pylo.Servers.Hosting;

/// <summary>The console log: warnings and errors always; the request lines with <see cref="ServerOptions.PrintRequests"/>.</summary>
static class ServerLogging
{
    public const string RequestCategory = "Pylo.Servers.Requests";

    public static void Configure(ILoggingBuilder logging, ServerOptions options)
    {
        logging.ClearProviders();
        logging.SetMinimumLevel(LogLevel.Warning);
        if (options.PrintRequests) logging.AddFilter("Pylo.Servers", LogLevel.Information);
        if (options.Logging != null) logging.AddConfiguration(options.Logging);
        // A failed start (a port in use) is said in one line by the command line; the framework would add its stack trace.
        logging.AddFilter("Microsoft.AspNetCore.Server.Kestrel", l => l is >= LogLevel.Warning and < LogLevel.Critical);
        logging.AddFilter("Microsoft.Extensions.Hosting", l => l == LogLevel.Warning || l == LogLevel.Critical);
        if (options.LogFormat == "json")
            logging.AddJsonConsole(o => { o.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ"; o.UseUtcTimestamp = true; });
        else
            logging.AddSimpleConsole(o =>
            {
                o.SingleLine = true;
                o.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ ";
                o.UseUtcTimestamp = true;
                o.ColorBehavior = LoggerColorBehavior.Disabled;
            });
    }
}
