/*
 * Runs a real Kestrel server inside the test process, so the game's own HTTP client meets genuine
 * network behaviour. The constructor builds the app, starts it and only then learns its address;
 * Base turns that address and a behaviour name into a download base. A request passes the counting
 * middleware first, then the route, which hands the behaviour and the song id to Answer. A new
 * behaviour needs a case there and nothing else.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Tilefall.Game.Tests;

/// <summary>
/// A web server on 127.0.0.1 whose first path segment says how to answer a song request
/// (…/{how}/song_{id}): a good bundle, an error status, a cut connection, silence, a slow
/// trickle, garbage with success, a length that lies. It counts every request.
/// </summary>
public sealed class SongServer : IDisposable
{
    private readonly WebApplication _app;
    /// <summary>
    /// Raised on server threads and read from the test's thread, hence the interlocked write and
    /// volatile read.
    /// </summary>
    private int _requests;

    public SongServer()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system choose a free port, so several servers can run side by side.
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, 0));
        _app = builder.Build();
        // Sits ahead of the route's handler, so requests that match no route are counted too.
        _app.Use((ctx, next) =>
        {
            Interlocked.Increment(ref _requests);
            return next(ctx);
        });
        _app.MapGet("/{how}/song_{id:int}", (HttpContext ctx, string how, int id) => Answer(ctx, how, id));
        // Waits until the server listens. The chosen port is unknown before that, so the address
        // is read afterwards.
        _app.StartAsync().GetAwaiter().GetResult();
        BaseUrl = _app.Urls.First().TrimEnd('/');
    }

    public string BaseUrl { get; }

    public int Requests => Volatile.Read(ref _requests);

    /// <summary>The download base for answers of kind <paramref name="how"/>.</summary>
    public string Base(string how) => $"{BaseUrl}/{how}/song_";

    private static async Task Answer(HttpContext ctx, string how, int id)
    {
        var body = TestSongs.Bundle(id);
        var response = ctx.Response;
        switch (how)
        {
            case "good":
                response.ContentLength = body.Length;
                await response.Body.WriteAsync(body);
                break;
            case "chunked":
                // No length is set, and the flush sends the headers before the body is complete,
                // so the client cannot know the total.
                await response.Body.WriteAsync(body.AsMemory(0, body.Length / 2));
                await response.Body.FlushAsync();
                await response.Body.WriteAsync(body.AsMemory(body.Length / 2));
                break;
            case "slow":
                response.ContentLength = body.Length;
                // About 1.4 MB makes some 86 pieces, at least 1.3 s of real time with the pauses.
                // Math.Min shortens the last piece.
                for (var at = 0; at < body.Length; at += 16 * 1024)
                {
                    await response.Body.WriteAsync(body.AsMemory(at, Math.Min(16 * 1024, body.Length - at)));
                    await response.Body.FlushAsync();
                    await Task.Delay(15);
                }
                break;
            case "404":
            case "500":
                // The behaviour's name is itself the status code.
                response.StatusCode = int.Parse(how);
                await response.WriteAsync("<html>not here</html>");
                break;
            case "garbage":
                // The status stays 200, so only the content can reveal the failure.
                response.ContentType = "text/html";
                await response.WriteAsync("<html><body>Service temporarily unavailable</body></html>");
                break;
            case "damaged":
                var damaged = TestSongs.Damaged(id);
                response.ContentLength = damaged.Length;
                await response.Body.WriteAsync(damaged);
                break;
            case "cut":
                response.ContentLength = body.Length;
                await response.Body.WriteAsync(body.AsMemory(0, body.Length / 2));
                // The flush gets the first half on its way before the connection is broken.
                await response.Body.FlushAsync();
                ctx.Abort();
                break;
            case "longer":
                // Announces more than it sends, then closes.
                response.ContentLength = body.Length + 5000;
                await response.Body.WriteAsync(body);
                await response.Body.FlushAsync();
                ctx.Abort();
                break;
            case "shorter":
                // Announces less than the bundle: the client takes the announced bytes as the whole body.
                response.ContentLength = body.Length - 5000;
                await response.Body.WriteAsync(body.AsMemory(0, body.Length - 5000));
                break;
            case "huge":
                // Only the announced length, 209,715,200 bytes, is huge. What is sent is an
                // ordinary bundle, after which the connection is held open.
                response.ContentLength = 200L * 1024 * 1024;
                await response.Body.WriteAsync(body);
                await response.Body.FlushAsync();
                // The wait ends when the client disconnects. The empty continuation absorbs the
                // cancellation, so the handler returns normally.
                await Task.Delay(Timeout.Infinite, ctx.RequestAborted).ContinueWith(_ => { });
                break;
            case "stall":
                response.ContentLength = body.Length;
                await response.Body.WriteAsync(body.AsMemory(0, 1000));
                await response.Body.FlushAsync();
                await Task.Delay(Timeout.Infinite, ctx.RequestAborted).ContinueWith(_ => { });
                break;
            case "trickle":
                // A byte every 50 ms: never quiet long enough for the stall timer, far too slow to finish.
                response.ContentLength = body.Length;
                // At 50 ms a byte, 1.4 MB would take about 19 hours. The cancellation of the delay
                // is absorbed, so the loop must test for a departed client itself.
                for (var at = 0; at < body.Length && !ctx.RequestAborted.IsCancellationRequested; at++)
                {
                    await response.Body.WriteAsync(body.AsMemory(at, 1));
                    await response.Body.FlushAsync();
                    await Task.Delay(50, ctx.RequestAborted).ContinueWith(_ => { });
                }
                break;
            case "silent":
                // Not even headers are sent, unlike "stall", where the response has begun before
                // it goes quiet.
                await Task.Delay(Timeout.Infinite, ctx.RequestAborted).ContinueWith(_ => { });
                break;
            default:
                response.StatusCode = 400;
                break;
        }
    }

    public void Dispose() => _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
}
