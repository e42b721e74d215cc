using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Tilefall.Platform;

namespace Tilefall.Server;

/// <summary>
/// The web stack behind <see cref="ContentServer"/>: Kestrel serving the song files and
/// nothing else. Kept apart so that a game that never serves a request never loads it.
/// </summary>
internal static class SongWebApp
{
    public static async Task<WebApplication> StartAsync(IReadOnlyList<string> folders, IPEndPoint endPoint, Socket? preBound)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        // The host's console lifetime would take SIGTERM and SIGINT for itself and stop only the
        // web server, leaving the program running; the program handles them.
        builder.Services.AddSingleton<IHostLifetime, SignalFreeLifetime>();
        if (preBound != null) builder.WebHost.UseSockets(o => o.CreateBoundListenSocket = _ => preBound);
        builder.WebHost.UseKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Listen(endPoint);
        });
        var app = builder.Build();

        var roots = folders.Where(Directory.Exists).Select(Path.GetFullPath).ToArray();
        var providers = roots.Select(f => (IFileProvider)new PhysicalFileProvider(f)).ToArray();
        // Only songs: a folder given to the stand-alone server may hold other files.
        app.Use((context, next) =>
        {
            var path = context.Request.Path.Value ?? "";
            if (!path.StartsWith('/') || ServedFile.Find(roots, path[1..]) == null)
            {
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                return Task.CompletedTask;
            }
            return next(context);
        });
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new CompositeFileProvider(providers),
            ContentTypeProvider = new NoTypes(),
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
        });
        await app.StartAsync().ConfigureAwait(false);
        return app;
    }

    // Song files have no extension; every one is the same kind of archive.
    private sealed class NoTypes : IContentTypeProvider
    {
        public bool TryGetContentType(string subpath, out string contentType)
        {
            contentType = "application/octet-stream";
            return true;
        }
    }
}
