using System.Diagnostics;
using Koril.Server.Accounts;

namespace Koril.Server.Hosting;

/// <summary>
/// One structured line per request: method, route, status, time taken and the player, if signed in. Bodies and
/// headers are never logged, so no password or token reaches the log.
/// </summary>
internal static class RequestLog
{
    public static IApplicationBuilder UseRequestLog(this IApplicationBuilder app)
    {
        var log = app.ApplicationServices.GetRequiredService<ILoggerFactory>().CreateLogger("Koril.Server.Requests");
        return app.Use(async (context, next) =>
        {
            var started = Stopwatch.GetTimestamp();
            try
            {
                await next(context);
            }
            finally
            {
                var route = (context.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "(no route)";
                long? player = context.User.Identity?.IsAuthenticated == true ? context.User.PlayerId() : null;
                log.LogInformation("{Method} {Route} answered {Status} in {ElapsedMs:F1} ms for player {PlayerId}",
                    context.Request.Method, route, context.Response.StatusCode, Stopwatch.GetElapsedTime(started).TotalMilliseconds, player);
            }
        });
    }
}
