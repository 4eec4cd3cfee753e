using System.Diagnostics;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Http;

namespace StandInServer.Http;

/// <summary>One line per request. The Authorization header is never written; token and key values in the query are redacted.</summary>
internal static partial class RequestLog
{
    public static async Task RunAsync(HttpContext ctx, RequestDelegate next, Action<string> log)
    {
        var started = Stopwatch.GetTimestamp();
        var written = 0;
        // Written as the answer starts, so the line is there before the client can have the answer.
        void Write()
        {
            if (Interlocked.Exchange(ref written, 1) != 0) return;
            var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            var auth = ctx.Request.Headers.Authorization.ToString();
            var kind = auth.StartsWith("Basic ", StringComparison.OrdinalIgnoreCase) ? "key"
                : auth.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) ? "session" : "none";
            log($"{ctx.Request.Method} {ctx.Request.Path}{Redact(ctx.Request.QueryString.Value)} auth={kind} -> {ctx.Response.StatusCode} {ms:0}ms");
        }

        ctx.Response.OnStarting(() =>
        {
            Write();
            return Task.CompletedTask;
        });
        try
        {
            await next(ctx).ConfigureAwait(false);
        }
        finally
        {
            Write();
        }
    }

    public static string Redact(string? query) =>
        string.IsNullOrEmpty(query) ? "" : Secret().Replace(query, m => m.Groups[1].Value + "=***");

    [GeneratedRegex("(token|http_key|key|refresh_token)=[^&]*", RegexOptions.IgnoreCase)]
    private static partial Regex Secret();
}
