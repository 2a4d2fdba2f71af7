namespace Pellmoor.Engine;

/// <summary>
/// Draws the world. The window backend draws with the GPU; the headless host records what would be drawn.
/// Called once per frame, in order: <see cref="BeginFrame"/>, <see cref="DrawCameras"/> (game camera, then
/// the menu camera), then the overlay pass runs <c>OnGUI</c>, then <see cref="DrawOverlay"/> and <see cref="EndFrame"/>.
/// </summary>
public interface IRenderer
{
    void BeginFrame(World world);
    void DrawCameras(World world);
    void DrawOverlay(World world);
    void EndFrame(World world);
}
