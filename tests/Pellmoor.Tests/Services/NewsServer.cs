using System.Collections.Concurrent;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Pellmoor.Tests.Services;

/// <summary>
/// A Kestrel news server on 127.0.0.1 (a free port) whose answers each test sets per path: a body, a status,
/// or any handler (cut connections, slow answers, redirects). Unknown paths answer 404. Requests are recorded.
/// </summary>
public sealed class NewsServer : IDisposable
{
    private readonly WebApplication _app;
    private readonly ConcurrentDictionary<string, RequestDelegate> _routes = new();
    private readonly ConcurrentQueue<string> _requests = new();

    public string BaseAddress { get; }

    public NewsServer()
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.WebHost.ConfigureKestrel(k => k.Limits.MinResponseDataRate = null);
        _app = builder.Build();
        _app.Run(async ctx =>
        {
            string path = ctx.Request.Path.Value ?? "";
            _requests.Enqueue(path);
            if (_routes.TryGetValue(path, out var handler)) await handler(ctx);
            else ctx.Response.StatusCode = 404;
        });
        _app.Start();
        BaseAddress = _app.Urls.Single().TrimEnd('/');
    }

    public string Url(string path) => BaseAddress + path;

    /// <summary>Paths asked for so far, in order.</summary>
    public string[] Requests => _requests.ToArray();

    public int CountOf(string path) => _requests.Count(p => p == path);

    public void Route(string path, RequestDelegate handler) => _routes[path] = handler;

    /// <summary>Answers <paramref name="path"/> with <paramref name="body"/> and its length.</summary>
    public void Serve(string path, byte[] body) => Route(path, async ctx =>
    {
        ctx.Response.ContentLength = body.Length;
        await ctx.Response.Body.WriteAsync(body);
    });

    public void Dispose()
    {
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(3));
        try { _app.StopAsync(cts.Token).GetAwaiter().GetResult(); }
        catch (OperationCanceledException) { }
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}

/// <summary>Builds "newsinfo.dat" bytes with the runtime's own writer of 7-bit length-prefixed UTF-8 strings.</summary>
public static class NewsList
{
    public readonly record struct Entry(int Id, string Name, string Url, string Ios, string Android);

    public static byte[] Bytes(params Entry[] entries)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, new UTF8Encoding(false), leaveOpen: true))
        {
            foreach (var e in entries)
            {
                w.Write(e.Id);
                w.Write(e.Name);
                w.Write(e.Url);
                w.Write(e.Ios);
                w.Write(e.Android);
            }
        }
        return ms.ToArray();
    }
}
