using System.Numerics;
using Pellmoor.Engine;

namespace Pellmoor.Progression;

/// <summary>
/// Short floating texts for earned amounts: each takes the first idle element, stacks a little above and
/// behind the ones already showing, and is coloured by its grade.
/// </summary>
public sealed class clProfitInformer : Behaviour
{
    public const int cGRADE_BAD = 0;
    public const int cGRADE_LOW = 1;
    public const int cGRADE_MEDIUM = 2;
    public const int cGRADE_HIGH = 3;

    /// <summary>The elements, set in the template.</summary>
    public clProfitInformerElement[] elements = [];
    /// <summary>Text colour per grade, set in the template.</summary>
    public Color[] colorGrades = [];
    public float sortZ;
    public int activeElementCount;

    public static clProfitInformer? instance;

    public static void ResetStatic() => instance = null;

    protected override void Awake()
    {
        instance = this;
        foreach (var e in elements)
            if (e is not null) e.pInformer = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Shows <paramref name="txt"/> near <paramref name="pos"/>; nothing when every element is busy.</summary>
    public void TryInform(string txt, int grade, Vector3 pos)
    {
        clProfitInformerElement? element = null;
        for (int i = 0; i < elements.Length; i++)
        {
            if (elements[i] is { currentState: clProfitInformerElement.STATE_IDLE } idle)
            {
                element = idle;
                break;
            }
        }
        if (element is null) return;
        if ((uint)grade >= (uint)colorGrades.Length) grade = 0;
        Color color = colorGrades.Length > 0 ? colorGrades[grade] : Color.white;
        int n = ++activeElementCount;
        element.Inform(txt, new Vector3(pos.X + 0.5f, pos.Y + n * 0.4f, pos.Z + 2f + n * 0.01f), color);
    }

    public void ElementFinished()
    {
        if (activeElementCount > 0) activeElementCount--;
    }
}
