using System.Numerics;
using Pellmoor.Engine;

namespace Pellmoor.Maze;

/// <summary>
/// The ways of a piece as polylines, each once: links are one-way, so A→B and B→A usually describe the same
/// track; they are told apart by their points, so two different routes between the same nodes both show.
/// </summary>
internal static class clMazeViewWays
{
    /// <summary>Points closer than this are the same point (authoring rounding).</summary>
    private const float cSAME_POINT = 0.05f;

    /// <summary>One way to draw: the node it starts at, its points in the view's space (both nodes included).</summary>
    public readonly record struct Way(clNode from, clNode to, Vector3[] points);

    /// <summary>
    /// Every way leaving a node of <paramref name="nodes"/>, without repeats. A way to a node of another piece
    /// is drawn by one of the two pieces only: the one with the lower platform index when both sides list it.
    /// </summary>
    public static List<Way> Collect(clPlatformBase platform, clNode[] nodes, Transform space)
    {
        var own = new HashSet<clNode>(nodes);
        var ways = new List<Way>();
        for (int n = 0; n < nodes.Length; n++)
        {
            var a = nodes[n];
            var entries = a.neighbours;
            for (int d = 0; d < entries.Length; d++)
            {
                var b = entries[d].neighbour;
                if (b is null || b.IsDestroyed) continue;
                var points = Points(a, entries[d].path, b, space);
                if (!own.Contains(b) && HasWayBack(b, a, points, space) && !DrawsSharedWay(platform, b.platform)) continue;
                if (Contains(ways, points)) continue;
                ways.Add(new Way(a, b, points));
            }
        }
        return ways;
    }

    private static Vector3[] Points(clNode a, Transform[]? path, clNode b, Transform space)
    {
        int count = 2;
        if (path is not null)
            for (int i = 0; i < path.Length; i++) if (path[i] is not null) count++;
        var points = new Vector3[count];
        int k = 0;
        points[k++] = space.InverseTransformPoint(a.transform.position);
        if (path is not null)
            for (int i = 0; i < path.Length; i++)
                if (path[i] is not null) points[k++] = space.InverseTransformPoint(path[i].position);
        points[k] = space.InverseTransformPoint(b.transform.position);
        return points;
    }

    private static bool HasWayBack(clNode b, clNode a, Vector3[] points, Transform space)
    {
        var entries = b.neighbours;
        for (int d = 0; d < entries.Length; d++)
            if (ReferenceEquals(entries[d].neighbour, a) && Same(Points(b, entries[d].path, a, space), points)) return true;
        return false;
    }

    /// <summary>Of two pieces listing the same way, the one with the lower index draws it (name breaks a tie).</summary>
    private static bool DrawsSharedWay(clPlatformBase self, clPlatformBase? other)
    {
        if (other is null || other.IsDestroyed) return true;
        if (self.platformID != other.platformID) return self.platformID < other.platformID;
        return string.CompareOrdinal(self.gameObject.name, other.gameObject.name) <= 0;
    }

    private static bool Contains(List<Way> ways, Vector3[] points)
    {
        for (int i = 0; i < ways.Count; i++) if (Same(ways[i].points, points)) return true;
        return false;
    }

    /// <summary>The same polyline, in either direction.</summary>
    public static bool Same(Vector3[] p, Vector3[] q)
    {
        if (p.Length != q.Length) return false;
        bool forward = true, backward = true;
        int last = p.Length - 1;
        for (int i = 0; i <= last && (forward || backward); i++)
        {
            if (forward && Vector3.DistanceSquared(p[i], q[i]) > cSAME_POINT * cSAME_POINT) forward = false;
            if (backward && Vector3.DistanceSquared(p[i], q[last - i]) > cSAME_POINT * cSAME_POINT) backward = false;
        }
        return forward || backward;
    }
}
