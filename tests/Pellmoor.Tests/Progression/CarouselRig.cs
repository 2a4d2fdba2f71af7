using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Progression;
using Pellmoor.Tests.UI;
using Pellmoor.UI;

namespace Pellmoor.Tests.Progression;

/// <summary>
/// A carousel under the menu camera (768 × 1024, 100 pixels a unit) built from a template as a scene would
/// have it: blocks of width 1 with a gap of 0.2 in a row by default, its collider 7.68 × 2 units over the
/// screen's middle. The mouse drives it through the scripted input, as a finger would.
/// </summary>
public sealed class CarouselRig : IDisposable
{
    public const string cPATH = "Test/Carousel";

    public UiTestScope Ui { get; }
    public clSwipeControl Carousel { get; }
    public HeadlessHost Host => Ui.Host;
    public ScriptedInput Input => Ui.Host.Input;

    public CarouselRig(int count = 10, Action<clSwipeControl>? configure = null, float frameSeconds = 1f / 60f, bool vertical = false)
    {
        Ui = new UiTestScope(frameSeconds);
        clGameLayers.Define();
        Resources.Register(cPATH, go =>
        {
            go.layer = clMenuCamera.Layer;
            go.AddComponent<BoxCollider2D>().size = vertical ? new Vector2(2f, 10.24f) : new Vector2(7.68f, 2f);
            var c = go.AddComponent<clSwipeControl>();
            c.verticalControl = vertical;
            c.blockSize = new Vector2(1f, 1f);
            c.blockSpacing = new Vector2(0.2f, 0.2f);
            for (int i = 0; i < count; i++)
                c.blocks.Add(clUiKit.Node(go.transform, "Block " + i, Vector3.Zero).AddComponent<clSwipeControlBlock>());
            configure?.Invoke(c);
        });
        Carousel = Resources.Load(cPATH)!.Instantiate(Ui.Manager.transform).GetComponent<clSwipeControl>()!;
    }

    public void Step(int frames = 1) => Ui.Step(frames);

    /// <summary>The cursor's position along the carousel's axis.</summary>
    public float Cursor => Carousel.verticalControl ? Carousel.cursor!.localPosition.Y : Carousel.cursor!.localPosition.X;

    /// <summary>The screen pixel of the carousel's centre, plus an offset in pixels.</summary>
    public Vector2 Centre(float dx = 0f, float dy = 0f) => Ui.Screen(Carousel.transform.position) + new Vector2(dx, dy);

    /// <summary>Steps until the glide has come to rest (at most <paramref name="limit"/> frames); the frames it took.</summary>
    public int SettleFrames(int limit = 600)
    {
        for (int i = 1; i <= limit; i++)
        {
            Step();
            if (Carousel.cursorAutoControl && Carousel.isIdle) return i;
        }
        throw new Xunit.Sdk.XunitException($"the carousel did not come to rest within {limit} frames");
    }

    public void Dispose()
    {
        Resources.Unregister(cPATH);
        Ui.Dispose();
    }
}
