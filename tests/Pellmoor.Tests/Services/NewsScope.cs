using System.Diagnostics;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Services;
using Pellmoor.Tests.Game;
using Pellmoor.Tests.Support;

namespace Pellmoor.Tests.Services;

/// <summary>
/// A fresh save folder, world and loopback news server, with the settings pointing the feed at the server.
/// Frames are stepped with a short sleep between them so the downloads (real HTTP off the main thread) move on.
/// </summary>
public sealed class NewsScope : IDisposable
{
    public const string cLIST = "/newsfeed/newsinfo.dat";

    public TempDataDir Dir { get; } = new();
    public GameTestScope Game { get; }
    public NewsServer Server { get; } = new();
    public LogCapture Log { get; }
    public RecordingUrlOpener Opener { get; } = new();

    /// <summary>Frames stepped so far.</summary>
    public int Frames { get; private set; }

    public NewsScope(double timeoutSeconds = 5)
    {
        Game = new GameTestScope();
        clSettings.Current = clSettings.Defaults with { pNewsServer = Server.BaseAddress, pNewsTimeoutSeconds = timeoutSeconds };
        Application.urlOpener = Opener;
        Log = Pellmoor.Engine.Log.Capture();
    }

    public string File(string name) => Dir.File(name);
    public string Url(string path) => Server.Url(path);

    public clNewsManager Create() => new GameObject("NewsManager").AddComponent<clNewsManager>();

    public static bool Settled(clNewsManager m) => !m.mIsDownloading() && m.pPrgCtrl is clNewsManager.enPrgCtrl.Ready or clNewsManager.enPrgCtrl.Null;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Game.Host.Step();
            Frames++;
        }
    }

    /// <summary>Steps frames until the condition holds; false when it has not after <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 15)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > maxSeconds) return false;
            Step();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Steps at least one frame (the feed starts in its first), then until the feed is at rest.</summary>
    public void Settle(clNewsManager m)
    {
        Step();
        Assert.True(RunUntil(() => Settled(m)), $"the feed did not settle (state {m.pPrgCtrl})");
    }

    public byte[] DataBytes() => System.IO.File.ReadAllBytes(File(clNewsManager.cDATA_FILENAME));

    /// <summary>The progress record as the test expects it on disk: version 1, index, three flags.</summary>
    public static byte[] Record(int index, bool info, bool video, bool shown) =>
        [1, 0, 0, 0, (byte)index, (byte)(index >> 8), (byte)(index >> 16), (byte)(index >> 24), info ? (byte)1 : (byte)0, video ? (byte)1 : (byte)0, shown ? (byte)1 : (byte)0];

    /// <summary>Files of the feed's folder other than the feed's own three (what a failed download could leave).</summary>
    public string[] StrayFiles() =>
        Directory.GetFiles(Dir.Path).Select(Path.GetFileName).Where(n => n is not (clNewsManager.cDATA_FILENAME or clNewsManager.cINFO_FILENAME or clNewsManager.cVIDEO_FILENAME)).ToArray()!;

    public void Dispose()
    {
        Log.Dispose();
        Game.Dispose();
        Server.Dispose();
        Dir.Dispose();
    }
}
