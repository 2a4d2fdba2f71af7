using Pellmoor.Engine;

namespace Pellmoor.Util;

/// <summary>When it first runs, gives every direct child with a mesh renderer its own random colour.</summary>
public sealed class RandomColor : Behaviour
{
    public const string cMAIN_COLOR = "_MainColor";
    /// <summary>The shader's property name, spelled as the shader spells it.</summary>
    public const string cAMBIENT_COLOR = "_AmbinetColor";

    protected override void Start()
    {
        var block = new MaterialPropertyBlock();
        for (int i = 0; i < transform.childCount; i++)
        {
            var renderer = transform.GetChild(i).gameObject.GetComponent<MeshRenderer>();
            if (renderer is null) continue;
            var color = new Color(Rng.value, Rng.value, Rng.value, 1f);
            renderer.GetPropertyBlock(block);
            block.SetColor(cMAIN_COLOR, color);
            block.SetColor(cAMBIENT_COLOR, color);
            renderer.SetPropertyBlock(block);
            block.Clear();
        }
    }
}
