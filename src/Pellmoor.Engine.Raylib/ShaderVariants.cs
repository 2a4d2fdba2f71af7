namespace Pellmoor.Engine.RaylibBackend;

/// <summary>
/// The mesh shader's variants, each compiled the first time a material needs it. A variant the driver cannot
/// compile is replaced by the simplest one (flat colour), said once in one line; when even that one fails,
/// <see cref="Get"/> gives null and the caller draws with raylib's own shader.
/// </summary>
internal sealed class ShaderVariants<T> : IDisposable where T : class
{
    private const int Count = 8; // every combination of MeshFeatures
    private readonly T?[] _built = new T?[Count];
    private readonly bool[] _tried = new bool[Count];
    private readonly Func<MeshFeatures, T?> _compile;
    private readonly Action<T> _release;

    /// <param name="compile">Builds a variant; null when the driver refused it (the caller releases the failed one).</param>
    public ShaderVariants(Func<MeshFeatures, T?> compile, Action<T> release)
    {
        _compile = compile;
        _release = release;
    }

    public T? Get(MeshFeatures features)
    {
        int i = (int)features & (Count - 1);
        if (!_tried[i])
        {
            _tried[i] = true;
            _built[i] = _compile(features);
            if (_built[i] is null)
            {
                if (features == MeshFeatures.None) Log.Error("ERROR: the mesh shader did not compile; meshes are drawn with raylib's default shader");
                else Log.Warning($"WARNING: the {MeshShader.Name(features)} mesh shader did not compile; its meshes are drawn with the flat one");
            }
        }
        return _built[i] ?? (features == MeshFeatures.None ? null : Get(MeshFeatures.None));
    }

    public void Dispose()
    {
        for (int i = 0; i < Count; i++)
        {
            if (_built[i] is T v) _release(v);
            _built[i] = null;
            _tried[i] = false;
        }
    }
}
