namespace Pellmoor;

/// <summary>Marker for the game assembly (tests and tools find content and types through it).</summary>
public static class GameAssembly
{
    public static System.Reflection.Assembly Instance => typeof(GameAssembly).Assembly;
}
