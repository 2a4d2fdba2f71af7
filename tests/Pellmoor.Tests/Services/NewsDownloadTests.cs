/*
 * Drives clNewsManager through fetching a list and then the video that list names, with one server
 * behaviour per case. Arrange sets the routes for a named case and returns the path held behind
 * _gate with the expected Outcome. The theory steps frames while the gate is shut, opens it, lets
 * the manager settle, then compares files, state, data record and log. Cases with no held path end
 * by the client's time-out instead. The remaining tests cover an older list, leftovers of an
 * earlier run, address rules and destroying the manager mid-download.
 */
using Microsoft.AspNetCore.Http;
using Pellmoor.Engine;
using Pellmoor.Services;
using static Pellmoor.Services.clNewsManager;

namespace Pellmoor.Tests.Services;

/// <summary>
/// The feed against a real loopback server that misbehaves in the ways a network does. After each case what is
/// on disk is whole or absent, nothing temporary is left, and the frames went on while the answer was held back.
/// </summary>
public sealed class NewsDownloadTests : IDisposable
{
    /// <summary>
    /// Used both in the address inside the list and as the server route; the two must agree or the
    /// video is never found.
    /// </summary>
    private const string cVIDEO = "/v/1.mp4";
    /// <summary>
    /// The expected log lines spell out "within 0.6 s", so this value and those texts change
    /// together.
    /// </summary>
    private readonly NewsScope _s = new(timeoutSeconds: 0.6);
    /// <summary>
    /// Without the asynchronous option, SetResult could run the server's waiting handler on the
    /// test's own thread, the one that steps the frames.
    /// </summary>
    private readonly TaskCompletionSource _gate = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>
    /// Set by a server handler and read by the test once the manager has settled.
    /// </summary>
    private bool _gateTimedOut;

    public void Dispose()
    {
        // TrySetResult, because a test may already have opened the gate and a second SetResult
        // would throw. Opening it before the scope is disposed lets go of any handler still held
        // after an early failure.
        _gate.TrySetResult();
        _s.Dispose();
    }

    /// <summary>
    /// Built anew at each read, with the address of this test's server inside; equal inputs give
    /// equal bytes, so it also serves as the expected file content.
    /// </summary>
    private byte[] List => NewsList.Bytes(new NewsList.Entry(1, "One", _s.Url(cVIDEO), "", "market://details?id=a.b"));
    /// <summary>
    /// The cast keeps the low byte: index 9 gives 279, stored as 23. As 31 is odd, the pattern runs
    /// through all 256 values before it repeats, so most lost or shifted pieces show up in the
    /// comparison.
    /// </summary>
    private static readonly byte[] cVideoBytes = Enumerable.Range(0, 300_000).Select(i => (byte)(i * 31)).ToArray();

    // Holds the answer back until the test opens the gate (or 20 s pass, which the test then reports).
    private RequestDelegate Gated(RequestDelegate answer) => async ctx =>
    {
        // If a frame blocked on the network, the test could never reach the line that opens the
        // gate. The limit lets the answer go anyway, so that the test fails with a message instead
        // of hanging.
        try { await _gate.Task.WaitAsync(TimeSpan.FromSeconds(20)); }
        catch (TimeoutException) { _gateTimedOut = true; }
        await answer(ctx);
    };

    private static RequestDelegate Body(byte[] bytes) => async ctx =>
    {
        // Must be set before the first write, which sends the headers.
        ctx.Response.ContentLength = bytes.Length;
        await ctx.Response.Body.WriteAsync(bytes);
    };

    // Promises the whole body, sends part of it, then drops the connection.
    private static RequestDelegate CutAfter(byte[] bytes, int sent) => async ctx =>
    {
        ctx.Response.ContentLength = bytes.Length;
        await ctx.Response.Body.WriteAsync(bytes.AsMemory(0, sent));
        // Pushes the partial body out before the abort, so that the client has bytes in hand when
        // the connection drops.
        await ctx.Response.Body.FlushAsync();
        ctx.Abort();
    };

    // Sends part of the body, then says nothing more until the client gives up.
    private static RequestDelegate StallAfter(byte[] bytes, int sent) => async ctx =>
    {
        ctx.Response.ContentLength = bytes.Length;
        await ctx.Response.Body.WriteAsync(bytes.AsMemory(0, sent));
        await ctx.Response.Body.FlushAsync();
        // Far longer than the client's 0.6 s, so the client always gives up first; RequestAborted
        // then ends the delay early.
        try { await Task.Delay(TimeSpan.FromSeconds(10), ctx.RequestAborted); }
        catch (TaskCanceledException) { }
    };

    private static RequestDelegate Chunked(long total) => async ctx =>
    {
        // No ContentLength is set, so the client can learn the size only by counting. Whole 64 KiB
        // chunks are written, so a total that is not a multiple is overshot: one byte over a
        // multiple sends a full extra chunk.
        var chunk = new byte[64 * 1024];
        try
        {
            for (long sent = 0; sent < total; sent += chunk.Length) await ctx.Response.Body.WriteAsync(chunk, ctx.RequestAborted);
        }
        catch (OperationCanceledException) { }
        catch (IOException) { }
    };

    private static RequestDelegate Redirect(string to) => ctx =>
    {
        ctx.Response.StatusCode = 302;
        // Sent as given, so a case can use a full address, a path on the same server or another
        // scheme.
        ctx.Response.Headers.Location = to;
        return Task.CompletedTask;
    };

    private static RequestDelegate Status(int code) => ctx =>
    {
        ctx.Response.StatusCode = code;
        return Task.CompletedTask;
    };

    /// <summary>How a case ends: which files are whole on disk, the state, and a piece of the log line.</summary>
    private sealed record Outcome(bool List, bool Video, enPrgCtrl State, string Line);

    /// <summary>Sets the server up for a case; returns the path whose answer is held back, and the outcome.</summary>
    private (string held, Outcome outcome) Arrange(string name)
    {
        string list = NewsScope.cLIST;
        var listBytes = List;
        // Serves the proper content for a path; a case can then route the video differently.
        void Good(string path) => _s.Server.Route(path, path == cVIDEO ? Body(cVideoBytes) : Body(listBytes));
        switch (name)
        {
            case "good list and video":
                Good(list); _s.Server.Route(cVIDEO, Gated(Body(cVideoBytes)));
                // An empty Line means that no line starting with "NF: Error" may be logged.
                return (cVIDEO, new(true, true, enPrgCtrl.Ready, ""));
            case "list 404":
                _s.Server.Route(list, Gated(Status(404)));
                // A list that cannot be fetched still ends in Ready, with no files; only a list
                // that arrives and cannot be read ends in Null.
                return (list, new(false, false, enPrgCtrl.Ready, "NF: Error: HTTP/1.1 404 Not Found from " + _s.Url(list)));
            case "video 404":
                Good(list); _s.Server.Route(cVIDEO, Gated(Status(404)));
                return (cVIDEO, new(true, false, enPrgCtrl.Ready, "NF: Error: HTTP/1.1 404 Not Found"));
            case "video reset mid-body":
                // 100,000 of the 300,000 promised bytes arrive, so the part received must be
                // thrown away and not kept as the video.
                Good(list); _s.Server.Route(cVIDEO, Gated(CutAfter(cVideoBytes, 100_000)));
                return (cVIDEO, new(true, false, enPrgCtrl.Ready, "NF: Error: "));
            case "list reset mid-body":
                _s.Server.Route(list, Gated(CutAfter(listBytes, listBytes.Length / 2)));
                return (list, new(false, false, enPrgCtrl.Ready, "NF: Error: "));
            case "list slower than the time-out":
                // Sends nothing at all, so no gate is needed: the time-out ends the case, and the
                // empty path returned tells the test so.
                _s.Server.Route(list, async ctx =>
                {
                    try { await Task.Delay(TimeSpan.FromSeconds(10), ctx.RequestAborted); }
                    catch (TaskCanceledException) { }
                });
                return ("", new(false, false, enPrgCtrl.Ready, "NF: Error: no answer from 127.0.0.1 within 0.6 s"));
            case "video stalls mid-body":
                // The headers and 50,000 bytes arrive in time, so this shows that the time-out
                // also covers a body that goes quiet.
                Good(list); _s.Server.Route(cVIDEO, StallAfter(cVideoBytes, 50_000));
                return ("", new(true, false, enPrgCtrl.Ready, "NF: Error: no answer from 127.0.0.1 within 0.6 s"));
            case "truncated list":
                // The length header matches the shortened body, so the download itself succeeds
                // and the fault is found only when the list is read.
                _s.Server.Route(list, Gated(Body(listBytes[..^2])));
                return (list, new(false, false, enPrgCtrl.Null, "clNewsManager::mResolver -> Exception: "));
            case "list with absurd string lengths":
                // The list claims a string of 2147483647 bytes with a single byte behind it; the
                // length has to be checked against what is left in the file.
                _s.Server.Route(list, Gated(Body([1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0x07, (byte)'x'])));
                return (list, new(false, false, enPrgCtrl.Null, "is 2147483647 bytes long, past the end of the file"));
            case "video larger than allowed, said up front":
                Good(list);
                _s.Server.Route(cVIDEO, Gated(async ctx =>
                {
                    // Announces one byte too many but sends only 1 KiB and then waits, so the
                    // refusal has to come from the header and not from counting.
                    ctx.Response.ContentLength = cMAX_VIDEO_BYTES + 1;
                    await ctx.Response.Body.WriteAsync(new byte[1024]);
                    try { await Task.Delay(TimeSpan.FromSeconds(10), ctx.RequestAborted); }
                    catch (TaskCanceledException) { }
                }));
                return (cVIDEO, new(true, false, enPrgCtrl.Ready, $"is {cMAX_VIDEO_BYTES + 1} bytes, more than the {cMAX_VIDEO_BYTES} allowed"));
            case "video larger than allowed, streamed":
                // The same limit without an announced length: the client has to count as it reads
                // and stop once past it.
                Good(list); _s.Server.Route(cVIDEO, Gated(Chunked(cMAX_VIDEO_BYTES + 256 * 1024)));
                return (cVIDEO, new(true, false, enPrgCtrl.Ready, $"runs past the {cMAX_VIDEO_BYTES} bytes allowed"));
            case "list larger than allowed":
                _s.Server.Route(list, Gated(Chunked(cMAX_INFO_BYTES + 1)));
                return (list, new(false, false, enPrgCtrl.Ready, $"runs past the {cMAX_INFO_BYTES} bytes allowed"));
            case "list redirected to another scheme":
                _s.Server.Route(list, Gated(Redirect("ftp://127.0.0.1/newsinfo.dat")));
                return (list, new(false, false, enPrgCtrl.Ready, "to ftp://127.0.0.1/newsinfo.dat refused"));
            case "video redirected to a local file":
                Good(list); _s.Server.Route(cVIDEO, Gated(Redirect("file:///etc/passwd")));
                return (cVIDEO, new(true, false, enPrgCtrl.Ready, "to file:///etc/passwd refused"));
            case "list redirected in a loop":
                // Points at itself, so each hop gives another redirect until the client's limit of
                // 5 stops it. Only the first hop waits, as the gate stays open afterwards.
                _s.Server.Route(list, Gated(Redirect(list)));
                return (list, new(false, false, enPrgCtrl.Ready, "more than 5 redirects"));
            case "list redirected on the same server":
                // A path without a host, which the client has to resolve against the server it
                // asked. Only this first answer is held back.
                _s.Server.Route(list, Gated(Redirect("/newsfeed/moved.dat")));
                _s.Server.Route("/newsfeed/moved.dat", Body(listBytes));
                _s.Server.Route(cVIDEO, Body(cVideoBytes));
                return (list, new(true, true, enPrgCtrl.Ready, ""));
            default:
                // Makes a misspelt case name in the InlineData fail instead of passing with no
                // routes.
                throw new ArgumentException(name);
        }
    }

    [Theory]
    [InlineData("good list and video")]
    [InlineData("list 404")]
    [InlineData("video 404")]
    [InlineData("video reset mid-body")]
    [InlineData("list reset mid-body")]
    [InlineData("list slower than the time-out")]
    [InlineData("video stalls mid-body")]
    [InlineData("truncated list")]
    [InlineData("list with absurd string lengths")]
    [InlineData("video larger than allowed, said up front")]
    [InlineData("video larger than allowed, streamed")]
    [InlineData("list larger than allowed")]
    [InlineData("list redirected to another scheme")]
    [InlineData("video redirected to a local file")]
    [InlineData("list redirected in a loop")]
    [InlineData("list redirected on the same server")]
    public void After_each_answer_what_is_on_disk_is_whole_or_absent_and_the_frames_went_on(string name)
    {
        // The routes must be in place before the manager is created and begins to ask.
        var (held, outcome) = Arrange(name);
        var counter = new GameObject("Counter").AddComponent<FrameCounter>();
        var m = _s.Create();

        if (held != "")
        {
            // While the server holds its answer back, frames keep coming and the feed keeps waiting.
            Assert.True(_s.RunUntil(() => _s.Server.CountOf(held) > 0), "the request never reached the server");
            // Counted only once the request has reached the server, so the 30 frames that follow
            // run with an answer truly outstanding.
            int before = counter.updates;
            _s.Step(30);
            Assert.Equal(before + 30, counter.updates);
            Assert.True(m.mIsDownloading());
            _gate.SetResult();
        }
        else
        {
            // The client gives up after its time-out; every frame until then ran.
            Assert.True(_s.RunUntil(() => _s.Server.Requests.Length > 0));
            // Frames are counted from the first request on, so those run before it do not help to
            // pass the check.
            int first = _s.Frames;
            _s.Settle(m);
            Assert.True(_s.Frames - first > 30, $"only {_s.Frames - first} frames ran during the time-out");
        }
        _s.Settle(m);
        // Read after settling, when the held handler has either been released by the test or run
        // into its 20 s limit.
        Assert.False(_gateTimedOut, "a frame waited on the network");

        Assert.Equal(outcome.State, m.pPrgCtrl);
        string listFile = _s.File(cINFO_FILENAME), videoFile = _s.File(cVIDEO_FILENAME);
        Assert.Equal(outcome.List, File.Exists(listFile));
        if (outcome.List) Assert.Equal(List, File.ReadAllBytes(listFile));
        Assert.Equal(outcome.Video, File.Exists(videoFile));
        if (outcome.Video) Assert.Equal(cVideoBytes, File.ReadAllBytes(videoFile));
        Assert.Empty(_s.StrayFiles());
        // The saved record has to agree with the files: a flag set for a missing file would
        // mislead the next start.
        Assert.Equal(NewsScope.Record(0, info: outcome.List, video: outcome.Video, shown: false), _s.DataBytes());
        // The list alone is not enough to show anything; the video must be there too.
        Assert.Equal(outcome.Video, m.mCanShow());
        if (outcome.Line != "") Assert.Contains(_s.Log.Lines, l => l.Contains(outcome.Line, StringComparison.Ordinal));
        else Assert.DoesNotContain(_s.Log.Lines, l => l.StartsWith("NF: Error", StringComparison.Ordinal));

        // The game plays on.
        int after = counter.updates;
        _s.Step(60);
        Assert.Equal(after + 60, counter.updates);
    }

    [Fact]
    public void A_damaged_new_list_leaves_the_old_one_on_disk_as_it_was()
    {
        var old = NewsList.Bytes(new NewsList.Entry(9, "Old", _s.Url("/v/9.mp4"), "", "market://details?id=o.l"));
        File.WriteAllBytes(_s.File(cINFO_FILENAME), old);
        // One byte short, so it downloads in full and fails on reading. The old file must keep its
        // exact bytes, so the new list may not overwrite it before it has been read.
        _s.Server.Serve(NewsScope.cLIST, List[..^1]);
        var m = _s.Create();
        _s.Settle(m);
        Assert.Equal(enPrgCtrl.Null, m.pPrgCtrl);
        Assert.Equal(old, File.ReadAllBytes(_s.File(cINFO_FILENAME)));
        Assert.Empty(_s.StrayFiles());
    }

    [Fact]
    public void A_download_left_half_done_by_an_earlier_run_is_removed_at_start()
    {
        // Plants one leftover for each file the feed writes: video, list and data. No frame is
        // stepped after Create, so the removal has to happen during creation.
        File.WriteAllBytes(_s.File(cVIDEO_FILENAME + clNewsDownload.cPART_SUFFIX), new byte[100]);
        File.WriteAllBytes(_s.File(cINFO_FILENAME + ".new"), new byte[5]);
        File.WriteAllBytes(_s.File(cDATA_FILENAME + AtomicFile.cTEMPORARY_SUFFIX), new byte[3]);
        _s.Create();
        Assert.Empty(_s.StrayFiles());
    }

    [Theory]
    [InlineData("https://news.test/v.mp4", false, true)]
    [InlineData("http://news.test/v.mp4", false, false)]  // an https feed never steps down to plain http
    [InlineData("http://news.test/v.mp4", true, true)]    // unless the configured server is plain http itself
    [InlineData("ftp://news.test/v.mp4", true, false)]
    [InlineData("file:///etc/passwd", true, false)]
    [InlineData("market://details?id=a.b", true, false)]
    [InlineData("https:///v.mp4", true, false)]
    [InlineData("https://news.test/a b.mp4", true, false)]
    [InlineData("/v.mp4", true, false)]
    public void Only_web_addresses_of_the_servers_kind_are_fetched(string address, bool plainHttpServer, bool allowed)
    {
        // Rows refused with plainHttpServer true show that the cause is the address itself:
        // another scheme, no host, a space or no scheme at all.
        Assert.Equal(allowed, clNewsDownload.IsAllowed(address, plainHttpServer, out _));
    }

    [Fact]
    public void A_destroyed_manager_stops_its_download_and_leaves_no_part_file()
    {
        _s.Server.Serve(NewsScope.cLIST, List);
        _s.Server.Route(cVIDEO, StallAfter(cVideoBytes, 100_000));
        var m = _s.Create();
        // Waits until some video bytes have arrived, so that the manager is destroyed in the
        // middle of a transfer and not before it.
        Assert.True(_s.RunUntil(() => m.pDownType == enDownType.Video && m.mDownloadedBytes() > 0));
        SceneObject.Destroy(m.gameObject);
        _s.Step();
        // Polls for up to 5 s because the download may need a moment after the frame to stop and
        // delete its part file.
        Assert.True(SpinWait.SpinUntil(() => _s.StrayFiles().Length == 0, TimeSpan.FromSeconds(5)), string.Join(", ", _s.StrayFiles()));
        Assert.False(File.Exists(_s.File(cVIDEO_FILENAME)));
    }

    /// <summary>
    /// Adds one per frame run, which lets the theory compare frames asked for with frames that
    /// really happened, such as 30 while the answer is held and 60 afterwards.
    /// </summary>
    private sealed class FrameCounter : Behaviour
    {
        public int updates;
        protected override void Update() => updates++;
    }
}
