using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Pellmoor.Tests.Game;

/// <summary>
/// A Kestrel server on 127.0.0.1 (a free port) for tests that make real web requests:
/// "/status/{code}" answers with that status, "/slow" answers only after 10 s (or when the client gives up).
/// </summary>
public sealed class LoopbackWebServer : IDisposable
{
    private readonly WebApplication _app;

    public string BaseAddress { get; }

    public LoopbackWebServer()
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        _app = builder.Build();
        _app.MapGet("/status/{code:int}", (int code) => Results.StatusCode(code));
        _app.MapGet("/slow", async (HttpContext ctx) =>
        {
            try { await Task.Delay(TimeSpan.FromSeconds(10), ctx.RequestAborted); }
            catch (TaskCanceledException) { /* the client gave up, as intended */ }
            return Results.Ok();
        });
        _app.Start();
        BaseAddress = _app.Urls.Single().TrimEnd('/');
        if (!BaseAddress.StartsWith("http://127.0.0.1:", StringComparison.Ordinal))
            throw new InvalidOperationException("Loopback server bound to " + BaseAddress);
    }

    public string Url(string path) => BaseAddress + path;

    public void Dispose()
    {
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(3));
        try { _app.StopAsync(cts.Token).GetAwaiter().GetResult(); }
        catch (OperationCanceledException) { }
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
