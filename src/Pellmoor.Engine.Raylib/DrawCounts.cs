namespace Pellmoor.Engine.RaylibBackend;

/// <summary>
/// What the window renderer drew, added up over every frame since it started: the figures <c>--stats</c>
/// prints and the frame-cost benchmark gives its bare loop, so both draw the same number of meshes.
/// </summary>
public struct DrawCounts
{
    public long frames;
    /// <summary>Mesh instances drawn (opaque and transparent).</summary>
    public long meshInstances;
    /// <summary>Instanced draw calls those instances took.</summary>
    public long meshDraws;
    /// <summary>Sprites, texts, lines, trails, particle systems and video cards.</summary>
    public long otherItems;
    /// <summary>Gradient backgrounds.</summary>
    public long backgrounds;

    public readonly double PerFrame(long total) => frames > 0 ? (double)total / frames : 0;
}
