namespace Pellmoor.Engine.RaylibBackend;

/// <summary>A camera's viewport in the window, GL pixels (origin bottom left).</summary>
internal readonly record struct GlViewport(int X, int Y, int Width, int Height);
