/*
 * Runs a small Kestrel server inside the test process, with one route per way a reply can behave.
 * xUnit awaits InitializeAsync before the tests of the class and DisposeAsync after them, so
 * BaseUrl is filled in by the time a test reads it. Paused replies and tests meet through named
 * gates: the handler sends half and waits, and the test calls Release to let it go on. The
 * stalling routes end when the client hangs up.
 */
using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Tilefall.Platform.Tests;

/// <summary>
/// A web server on 127.0.0.1 with replies for every way a download can go: whole,
/// in two halves with a pause the test controls, unannounced length, error statuses,
/// cut short, and stalled.
/// </summary>
public sealed class LoopbackServer : IAsyncLifetime
{
    /// <summary>
    /// Filled by whichever side comes first, the handler or Release, so an early release is not
    /// lost. A gate stays open once released, so a name pauses replies just until then.
    /// </summary>
    private readonly ConcurrentDictionary<string, TaskCompletionSource> _gates = new();
    private WebApplication? _app;

    public string BaseUrl { get; private set; } = "";

    /// <summary>The body every /ok, /half and /chunked reply of that size sends.</summary>
    public static byte[] Body(int size) => Enumerable.Range(0, size).Select(i => (byte)(i * 7 + 3)).ToArray();

    /// <summary>Lets a paused /half or /chunked reply send its second half.</summary>
    public void Release(string gate) => Gate(gate).TrySetResult();

    /// <summary>
    /// Continuations run asynchronously so that the handler's second half does not run inside the
    /// test's call to Release.
    /// </summary>
    private TaskCompletionSource Gate(string name) => _gates.GetOrAdd(name, _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 takes any free port; the real one is known after the start and is read from
        // app.Urls below.
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();

        app.MapGet("/ok/{size:int}", async (HttpContext ctx, int size) =>
        {
            var body = Body(size);
            ctx.Response.ContentLength = size;
            // Flushing each piece lets the client see the body grow. For 300000 bytes that makes
            // 73 full pieces and a last one of 992.
            for (var at = 0; at < size; at += 4096)
            {
                await ctx.Response.Body.WriteAsync(body.AsMemory(at, Math.Min(4096, size - at)));
                await ctx.Response.Body.FlushAsync();
            }
        });
        app.MapGet("/half/{size:int}/{gate}", (HttpContext ctx, int size, string gate) => Halves(ctx, size, gate, announce: true));
        app.MapGet("/chunked/{size:int}/{gate}", (HttpContext ctx, int size, string gate) => Halves(ctx, size, gate, announce: false));
        app.MapGet("/status/{code:int}", (HttpContext ctx, int code) =>
        {
            ctx.Response.StatusCode = code;
            return ctx.Response.WriteAsync("<html>error page</html>");
        });
        app.MapGet("/truncated", async ctx =>
        {
            ctx.Response.ContentLength = 10_000;
            await ctx.Response.Body.WriteAsync(Body(1000));
            // Sends the first 1000 bytes on their way before the abort, so the client sees a body
            // that breaks off short of its 10000.
            await ctx.Response.Body.FlushAsync();
            ctx.Abort();
        });
        app.MapGet("/stall-body", async ctx =>
        {
            ctx.Response.ContentLength = 10_000;
            await ctx.Response.Body.WriteAsync(Body(100));
            await ctx.Response.Body.FlushAsync();
            // Waits until the client goes away. The empty continuation swallows the cancellation,
            // so the handler ends without an exception.
            await Task.Delay(Timeout.Infinite, ctx.RequestAborted).ContinueWith(_ => { });
        });
        // A body of 1 MB sent a few bytes at a time, steadily: the stall timer never fires.
        app.MapGet("/trickle/{bytes:int}/{ms:int}", async (HttpContext ctx, int bytes, int ms) =>
        {
            const int size = 1 << 20;
            ctx.Response.ContentLength = size;
            var body = Body(size);
            // The abort is tested here because the delay below hides its cancellation. The step
            // must be above zero, or the loop would never advance.
            for (var at = 0; at < size && !ctx.RequestAborted.IsCancellationRequested; at += bytes)
            {
                await ctx.Response.Body.WriteAsync(body.AsMemory(at, Math.Min(bytes, size - at)));
                await ctx.Response.Body.FlushAsync();
                await Task.Delay(ms, ctx.RequestAborted).ContinueWith(_ => { });
            }
        });
        // Nothing is written before the wait, so not even the status line goes out.
        app.MapGet("/stall-headers", async ctx => await Task.Delay(Timeout.Infinite, ctx.RequestAborted).ContinueWith(_ => { }));

        await app.StartAsync();
        _app = app;
        BaseUrl = app.Urls.First().TrimEnd('/');
    }

    /// <summary>
    /// Sends size / 2 bytes, waits for the gate and sends the rest; with an odd size the second
    /// part is one byte longer. Without an announced length Kestrel falls back to chunked encoding
    /// on HTTP/1.1.
    /// </summary>
    private async Task Halves(HttpContext ctx, int size, string gate, bool announce)
    {
        var body = Body(size);
        if (announce) ctx.Response.ContentLength = size;
        await ctx.Response.Body.WriteAsync(body.AsMemory(0, size / 2));
        // Without the flush the first half could stay in the buffer, and a test waiting for it
        // would not get to Release.
        await ctx.Response.Body.FlushAsync();
        // Also ends when the client disconnects, so a test that fails before its Release does not
        // leave the handler waiting.
        await Gate(gate).Task.WaitAsync(ctx.RequestAborted);
        await ctx.Response.Body.WriteAsync(body.AsMemory(size / 2));
    }

    public async Task DisposeAsync()
    {
        // Opens the remaining gates first, so that handlers still paused can finish before the
        // host goes down.
        foreach (var gate in _gates.Values) gate.TrySetResult();
        // Stays null when the start failed, as the field is set after StartAsync.
        if (_app != null) await _app.DisposeAsync();
    }
}
