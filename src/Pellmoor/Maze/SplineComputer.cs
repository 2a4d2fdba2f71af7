using System.Numerics;
using Pellmoor.Engine;

namespace Pellmoor.Maze;

/// <summary>
/// The visual curve of one way between two nodes: a line through its control points, rebuilt when the node
/// starts. Drawing only; the snake travels the node's own path points, never this curve.
/// </summary>
public sealed class SplineComputer : Behaviour
{
    /// <summary>Control points in world space, in travel order.</summary>
    public Vector3[] points = [];
    /// <summary>Times the curve was rebuilt (a rebuild is cheap; the count lets checks see it happened).</summary>
    public int rebuildCount;

    /// <summary>Copies the control points into the line renderer on the same object, if there is one.</summary>
    public void RebuildImmediate()
    {
        rebuildCount++;
        var line = GetComponent<LineRenderer>();
        if (line is null) return;
        line.positionCount = points.Length;
        for (int i = 0; i < points.Length; i++) line.SetPosition(i, points[i]);
    }
}
