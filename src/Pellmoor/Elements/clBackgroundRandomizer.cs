/*
 * Scatters copies of one template over a grid when the object starts, parenting them to its
 * transform, while a static reference tracks the object that woke last.
 */
using System.Numerics;
using Pellmoor.Engine;

namespace Pellmoor.Elements;

/// <summary>Fills a grid behind the level with one randomly chosen template, three cells in four, at random heights.</summary>
public sealed class clBackgroundRandomizer : Behaviour
{
    public static clBackgroundRandomizer? instance;

    public Template?[] templates = [];
    public int rowCount = 10, columnCount = 10;
    public float columnSpace = 10f, rowSpace = 10f;
    public Vector3 matrixOrig = new(-50f, -25f, -5f);

    public static void ResetStatic() => instance = null;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // A newer object may already have replaced this one in Awake, and its reference must
        // survive.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Start() => RandomizeBg();

    public void RandomizeBg()
    {
        if (templates.Length == 0) return;
        var template = templates[Rng.Range(0, templates.Length)];
        // An empty slot, if drawn, leaves the whole background bare; there is no second draw.
        if (template is null) return;
        for (int i = 0; i < rowCount; i++)
            for (int j = 0; j < columnCount; j++)
            {
                if (Rng.Range(0, 4) == 0) continue;
                var go = template.Instantiate(transform);
                // Rows run along x and columns along z: by default row 9 sits at x = -50 + 90 =
                // 40, with y between -125 and 25.
                go.transform.position = matrixOrig + new Vector3(rowSpace * i, Rng.Range(-100f, 50f), columnSpace * j);
                go.transform.rotation = Quaternion.Identity;
            }
    }
}
