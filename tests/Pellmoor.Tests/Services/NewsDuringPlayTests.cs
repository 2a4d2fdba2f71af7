/*
 * Checks that a level can be played to its end while the news feed waits for a video. The test
 * steps frames itself, which moves both the feed and the game, while a gate holds the server's
 * answer back until the level is over. Once the gate opens, the same stepping completes the
 * download and the stored file is compared with the bytes served.
 */
using System.Diagnostics;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Services;
using Pellmoor.Tests.Gameplay;
using static Pellmoor.Maze.clNode;
using static Pellmoor.Snake.clSnakeBall;

namespace Pellmoor.Tests.Services;

public sealed class NewsDuringPlayTests
{
    [Fact]
    public void A_level_is_played_to_its_end_while_the_video_download_is_held_back()
    {
        using var server = new NewsServer();
        using var g = new GameplayScope();
        // Without asynchronous continuations, SetResult could run the waiting handler inline on
        // the test's thread.
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        try
        {
            // The 30 s timeout outlasts the handler's 20 s wait, so the feed does not give up
            // first.
            clSettings.Current = clSettings.Defaults with { pNewsServer = server.BaseAddress, pNewsTimeoutSeconds = 30 };
            var video = Enumerable.Range(0, 2_000_000).Select(i => (byte)i).ToArray();
            server.Serve(NewsScope.cLIST, NewsList.Bytes(new NewsList.Entry(2, "Two", server.Url("/v.mp4"), "", "market://details?id=t.w")));
            server.Route("/v.mp4", async ctx =>
            {
                await gate.Task.WaitAsync(TimeSpan.FromSeconds(20));
                ctx.Response.ContentLength = video.Length;
                await ctx.Response.Body.WriteAsync(video);
            });
            var news = new GameObject("NewsManager").AddComponent<clNewsManager>();
            var watch = Stopwatch.StartNew();
            // Play starts only after the video request has reached the server; otherwise the level
            // could end before any download began.
            while (server.CountOf("/v.mp4") == 0 && watch.Elapsed < TimeSpan.FromSeconds(15))
            {
                g.Host.Step();
                Thread.Sleep(1);
            }
            Assert.Equal(1, server.CountOf("/v.mp4"));

            // One swipe wins: R,R at A take the red ball at B.
            g.Hardcoded(0, new TestPiece()
                .Node("Z", 0, -3).Node("A", 0, 0).Node("B", 0, 1).Node("C", 0, 2)
                .Link("Z", eNodeDirection.cDIR_UP, "A").Link("A", eNodeDirection.cDIR_UP, "B").Link("B", eNodeDirection.cDIR_UP, "C")
                .Idle("B", eBALL_TYPE.cBALL_TYPE_RED).Snake("A", "Z", eBALL_TYPE.cBALL_TYPE_RED, eBALL_TYPE.cBALL_TYPE_RED));
            g.StartPlaying(0);
            g.Move(eNodeDirection.cDIR_UP);
            Assert.True(g.RunToEnd());
            Assert.Equal(1, g.GameOverEvents);
            Assert.True(news.mIsDownloading(), "the level ended while the answer was still held back");
            Assert.Equal(0, news.pData.pEntryIdx); // the game end came before anything was shown

            gate.SetResult();
            watch.Restart();
            while ((news.mIsDownloading() || !news.mItsReady()) && watch.Elapsed < TimeSpan.FromSeconds(15))
            {
                g.Host.Step();
                Thread.Sleep(1);
            }
            Assert.True(news.mCanShow());
            Assert.Equal(video, File.ReadAllBytes(news.mGetVideoFilePath()));
        }
        finally
        {
            // TrySetResult tolerates a gate that is already open. After a failed assertion it
            // frees the handler before the server is disposed.
            gate.TrySetResult();
            clSettings.ResetToDefaults();
        }
    }
}
