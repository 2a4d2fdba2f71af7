/*
 * Drives the small pool of floating profit texts in a headless scene. TryInform hands a text to a
 * free element, which holds it, lets it rise and fade, then parks itself and lowers the informer's
 * count so that its place can be used again. The informer is also reachable through a static
 * instance, which Dispose clears for the next test.
 */
using System.Numerics;
using Pellmoor.Content;
using Pellmoor.Engine;
using Pellmoor.Progression;
using Pellmoor.Tests.Game;

namespace Pellmoor.Tests.Progression;

public sealed class ProfitInformerTests : IDisposable
{
    /// <summary>
    /// Frames of 0.1 s let the tests count time in frames: Run(5) is half a second.
    /// </summary>
    private readonly GameTestScope _scope = new(frameSeconds: 0.1f);

    public void Dispose()
    {
        clProfitInformer.ResetStatic();
        _scope.Dispose();
    }

    private static clProfitInformer Build(int elements) =>
        ServiceTemplates.BuildProfitInformer(new GameObject("Informer"), elements);

    [Fact]
    public void Texts_stack_upwards_and_back_take_their_grade_colour_and_stop_when_all_are_busy()
    {
        var informer = Build(2);
        Assert.Same(informer, clProfitInformer.instance);
        Assert.All(informer.elements, e => Assert.Equal(clProfitInformerElement.cPARKED, e.transform.localPosition));

        informer.TryInform("+120", clProfitInformer.cGRADE_HIGH, new Vector3(1f, 2f, 3f));
        informer.TryInform("+5", 7, Vector3.Zero); // outside the four grades: grade 0
        var (a, b) = (informer.elements[0], informer.elements[1]);
        // The first element is offset by (0.5, 0.4, 2.01) from the given point. The second goes
        // 0.4 higher and 0.01 further in Z, so the zero point gives (0.5, 0.8, 2.02).
        Assert.Equal(new Vector3(1.5f, 2.4f, 5.01f), a.transform.localPosition);
        Assert.Equal(new Vector3(0.5f, 0.8f, 2.02f), b.transform.localPosition);
        Assert.Equal(("+120", informer.colorGrades[3]), (a.txtInfo!.text, a.txtInfo.color));
        Assert.Equal(informer.colorGrades[0], b.txtInfo!.color);

        // Both elements are busy, so this text is dropped and does not replace an older one.
        informer.TryInform("+1", 0, Vector3.Zero);
        Assert.Equal(2, informer.activeElementCount);
        Assert.Equal("+5", b.txtInfo.text);
    }

    [Fact]
    public void An_element_holds_half_a_second_then_rises_and_fades_then_parks_and_frees_its_place()
    {
        var informer = Build(1);
        var e = informer.elements[0];
        informer.TryInform("+9", 1, Vector3.Zero);
        var start = e.transform.localPosition;

        _scope.Host.Run(5); // 0.5 s shown
        Assert.Equal(clProfitInformerElement.STATE_RISE, e.currentState);
        Assert.Equal(start, e.transform.localPosition);

        _scope.Host.Run(3); // 0.3 s into the rise
        Assert.Equal(start.Y + 10f * 0.3f, e.transform.localPosition.Y, 3);
        Assert.Equal(start.Z + 2f * 0.3f, e.transform.localPosition.Z, 3);
        // Alpha falls by 2 per second: 0.4 is left after 0.3 s.
        Assert.Equal(1f - 0.3f * 2f, e.txtInfo!.color.a, 3);

        // This brings the rise to 0.6 s, past the 0.5 s at which alpha reaches 0.
        _scope.Host.Run(3);
        Assert.Equal(clProfitInformerElement.STATE_IDLE, e.currentState);
        Assert.Equal(("", clProfitInformerElement.cPARKED, 0), (e.txtInfo.text, e.transform.localPosition, informer.activeElementCount));
        informer.ElementFinished();
        Assert.Equal(0, informer.activeElementCount); // never below 0
    }
}
