using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Engine;

namespace Pellmoor.Elements;

/// <summary>
/// A marker that stands over the place of the best score: switched on at a given spot, its text fades in, and
/// after 10 s it switches itself off again. Tutorial play shows none.
/// </summary>
public sealed class clBestScoreLocator : Behaviour
{
    public const float cLIFT = 1.2f;
    public const float cSHOW_SECONDS = 10f;

    public TextMesh? txtBestScore;
    public UI.clMenuColorFader? faderText;
    public float elapsedTime;
    public bool isActive;
    public bool hasDoneNewBestSound;

    protected override void Awake()
    {
        isActive = false;
        faderText?.SetFadedOut();
        gameObject.SetActive(false);
    }

    public void Activate(Transform t)
    {
        if (clEngine.tutorialModeActive || t is null) return;
        transform.SetPositionAndRotation(t.position, t.rotation);
        transform.position += transform.up * cLIFT;
        elapsedTime = 0f;   // a second call starts the 10 s over
        gameObject.SetActive(true);
        faderText?.FadeIn(false);
        isActive = true;
    }

    public void DoBestScoreSoundCheck() { }

    protected override void Update()
    {
        if (!isActive) return;
        elapsedTime += Time.deltaTime;
        if (elapsedTime < cSHOW_SECONDS) return;
        isActive = false;
        gameObject.SetActive(false);
    }
}
